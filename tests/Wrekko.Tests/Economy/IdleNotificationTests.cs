/*
 * Checks the notice that tells the player the income for time away is full: it is scheduled as the
 * window goes away, cancelled on return, and shown by the desktop or else inside the game. InMenu
 * swaps in a presenter that records each notice and answers whether the desktop could show it. The
 * tests move the wall clock and then run frames, because a due notice is noticed only while the
 * host runs. The schedule lives in the preferences, which is how it outlasts a restart.
 */
using Wrekko.Desktop.Platform;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Platform;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Economy;

public class IdleNotificationTests
{
    private static IdleRig InMenu(List<LocalNotification>? shown = null, bool desktopWorks = true)
    {
        var rig = new IdleRig();
        // Set after the rig's constructor, which clears the presenter. The returned value decides
        // whether the game goes on to show the notice itself.
        if (shown is not null) LocalNotifications.Presenter = n => { shown.Add(n); return desktopWorks; };
        rig.Host.RunSeconds(3.5f);
        return rig;
    }

    /// <summary>
    /// Looks the instance up at each use, so after a restart the tests see the centre of the game
    /// now running.
    /// </summary>
    private static NotificationCenter Center => NotificationCenter.instance!;

    [Fact]
    public void Sending_the_window_away_schedules_the_notice_for_the_full_income_and_it_shows_once_when_due()
    {
        var shown = new List<LocalNotification>();
        using var rig = InMenu(shown);
        rig.Engine.SetPaused(true);
        rig.Host.Step();
        var scheduled = LocalNotifications.Scheduled!;
        Assert.Equal(("WREKKO!", "YOU'VE REACHED MAXIMUM INCOME WHILE YOU'RE AWAY!", "icon_0"), (scheduled.Title, scheduled.Text, scheduled.LargeIcon));
        Assert.Equal(rig.Wall.GetLocalNow().DateTime.AddMinutes(480), scheduled.FireTime);

        // The notice is due at 480 minutes, the most time that is paid. The clock stops at 479 and
        // then at 481, so the checks lie on either side of it.
        rig.Wall.Advance(TimeSpan.FromMinutes(479));
        rig.Host.RunSeconds(2f);
        Assert.Empty(shown);
        rig.Wall.Advance(TimeSpan.FromMinutes(2));
        rig.Host.RunSeconds(2f);
        // Runs on well past the showing, so that a second one would be recorded too.
        rig.Host.RunSeconds(5f);
        Assert.Single(shown);
        Assert.Null(LocalNotifications.Scheduled);
        Assert.Null(Center.Notice); // the desktop showed it; the game does not repeat it
    }

    [Fact]
    public void Coming_back_before_it_is_due_cancels_the_notice()
    {
        var shown = new List<LocalNotification>();
        using var rig = InMenu(shown);
        rig.Away(TimeSpan.FromMinutes(60));
        rig.Host.Step();
        Assert.Null(LocalNotifications.Scheduled);
        // Goes far beyond the 480 minutes, so a notice that had survived the return would have
        // shown.
        rig.Wall.Advance(TimeSpan.FromHours(10));
        rig.Host.RunSeconds(2f);
        Assert.Empty(shown);
    }

    [Fact]
    public void With_notifications_switched_off_nothing_is_scheduled_or_shown()
    {
        var shown = new List<LocalNotification>();
        using var rig = InMenu(shown);
        // Switched off before the window goes away, since that is the moment the notice would be
        // scheduled.
        LocalNotifications.Enabled = false;
        rig.Engine.SetPaused(true);
        rig.Host.Step();
        Assert.Null(LocalNotifications.Scheduled);
        rig.Wall.Advance(TimeSpan.FromHours(9));
        rig.Host.RunSeconds(2f);
        Assert.Empty(shown);
        Assert.Null(Center.Notice);
    }

    /// <summary>
    /// The presenter answers false, so the notice passes to the game after a single try. It waits
    /// as long as the window is away, opens on return and is gone seven seconds later. The panel is
    /// shown and hidden by its scale, one or zero.
    /// </summary>
    [Fact]
    public void Without_a_desktop_notification_service_the_notice_shows_in_the_game_once_the_player_looks()
    {
        var shown = new List<LocalNotification>();
        using var rig = InMenu(shown, desktopWorks: false);
        rig.Engine.SetPaused(true);
        rig.Host.Step();
        rig.Wall.Advance(TimeSpan.FromMinutes(481));
        rig.Host.RunSeconds(2f);
        Assert.Single(shown); // tried once
        Assert.NotNull(Center.Notice);
        rig.Host.RunSeconds(30f); // nobody is looking: it waits
        Assert.NotNull(Center.Notice);
        rig.Engine.SetPaused(false);
        rig.Host.Step();
        Assert.Equal(System.Numerics.Vector3.One, Center.noticeRect!.LocalScale);
        Assert.Equal("WREKKO!", Center.noticeTitle!.Value);
        rig.Host.RunSeconds(7f);
        Assert.Null(Center.Notice);
        Assert.Equal(System.Numerics.Vector3.Zero, Center.noticeRect.LocalScale);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_notice_that_fell_due_while_the_game_was_closed_shows_at_the_next_start(bool enabled, bool noticed)
    {
        var prefs = new MemoryPreferences();
        using (var rig = new IdleRig(prefs, playedBefore: true))
        {
            rig.Host.RunSeconds(3.5f);
            LocalNotifications.Enabled = true;
            rig.Offer.SendNotification();
            LocalNotifications.Enabled = enabled;
            // Writes the due time by hand, so the next start meets a due notice with notifications
            // off, whatever switching them off did to the schedule.
            if (!enabled) prefs.SetString("NOTIFICATION_DUE", LocalTime.Format(rig.Wall.GetLocalNow().DateTime.AddMinutes(480)));
        }
        // Nine hours after the start is one hour past the due time. The second rig gets the same
        // preferences, and with them the schedule.
        var wall = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(IdleRig.Start.AddHours(9));
        using var next = new IdleRig(prefs, wall: wall);
        Assert.Equal(noticed, Center.Notice is not null);
        Assert.Null(LocalNotifications.Scheduled);
    }

    [Fact]
    public void An_unreadable_schedule_is_dropped_rather_than_shown()
    {
        using var rig = InMenu();
        rig.Prefs.SetString("NOTIFICATION_DUE", "whenever");
        // No frame runs in between, so it is reading Scheduled that finds the bad time and removes
        // its key.
        Assert.Null(LocalNotifications.Scheduled);
        Assert.False(rig.Prefs.HasKey("NOTIFICATION_DUE"));
    }

    /// <summary>
    /// The "--" ends the options, so a title such as "-u critical" is taken as text and not as a
    /// setting. Each text is one argument and reaches the list unchanged, shell characters
    /// included. Without an icon path the icon option is left out altogether.
    /// </summary>
    [Theory]
    [InlineData("WREKKO!", "Full", null, new[] { "--app-name=Wrekko", "--urgency=normal", "--", "WREKKO!", "Full" })]
    [InlineData("-u critical", "$(rm -rf ~)", "/tmp/i.png", new[] { "--app-name=Wrekko", "--urgency=normal", "--icon=/tmp/i.png", "--", "-u critical", "$(rm -rf ~)" })]
    public void Notify_send_gets_the_texts_as_plain_arguments_after_the_options(string title, string text, string? icon, string[] expected)
    {
        Assert.Equal(expected, NotifySend.Arguments(new LocalNotification(title, text, "icon_0", DateTime.MinValue), icon));
    }
}
