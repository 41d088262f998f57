/*
 * Checks when an entry into the cannon mode is free, what a paid entry costs and how the countdown
 * to the next free one is kept. A test builds a CannonRig, runs its host for 1.5 seconds so the
 * manager and panel singletons exist, then calls the entry methods and reads the wallet, the
 * preferences and the panel. CannonEndGameBehaviour.instance turning non-null is the sign that the
 * cannon scene has loaded. Tests that span a restart hand the same preferences and fake clock to a
 * second rig after the first is disposed.
 */
using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Cannon;
using Wrekko.Game.Platform;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Cannon;

public class CannonEntryTests
{
    /// <summary>
    /// Looked up again at every use, so after a restart it gives the manager of the rig now
    /// running. A missing manager stops the test with a clear message.
    /// </summary>
    private static CannonModeManager Entries => CannonModeManager.instance ?? throw new InvalidOperationException("no cannon-mode manager");

    /// <summary>
    /// Below an hour the text has two-digit hours, from 60 on the hour loses its padding: 125 is 2
    /// * 60 + 5, shown as "2:05".
    /// </summary>
    [Theory]
    [InlineData(7, "00:07")]
    [InlineData(45, "00:45")]
    [InlineData(59, "00:59")]
    [InlineData(60, "1:00")]
    [InlineData(61, "1:01")]
    [InlineData(125, "2:05")]
    [InlineData(479, "7:59")]
    [InlineData(480, "8:00")]
    public void The_countdown_reads_hours_and_minutes(int minutes, string shown) =>
        Assert.Equal(shown, CannonModeUIPanel.Countdown(minutes));

    [Fact]
    public void The_first_start_stamps_a_whole_interval_and_still_offers_the_first_entry_free()
    {
        using var rig = new CannonRig();
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(480, Entries.minutesToGetAvailability);
        Assert.True(LocalTime.TryParse(rig.Prefs.GetString(CannonModeManager.LastEnteredKey, ""), out _));
        var panel = CannonModeUIPanel.instance!;
        Assert.Equal("8:00", panel.countDownText!.Value);
        Assert.True(panel.cannonFreeButton!.ActiveSelf);
        Assert.True(panel.cannonFreeButtonOnInformationPopup!.ActiveSelf);

        // Entering sets both flags. With the first entry used up and 480 minutes still to wait,
        // FreeEntryOpen turns false.
        Entries.EnterCannonModeForFree();
        Assert.Equal(1, rig.Prefs.GetInt(CannonModeManager.FirstEntryKey, 0));
        Assert.Equal(1, rig.Prefs.GetInt(CannonModeManager.PopupShowedKey, 0));
        Assert.Contains(AnalyticsLog.Recent, r => r.Name == "CANNON_ENTERED_FOR_FREE");
        Assert.True(rig.RunUntil(() => CannonEndGameBehaviour.instance is not null, 2f), "the cannon scene never loaded");
        Assert.Equal(480, Entries.minutesToGetAvailability);
        Assert.False(Entries.FreeEntryOpen);
    }

    [Fact]
    public void Time_away_and_a_restart_recompute_the_countdown_and_ticks_never_push_it_below_zero()
    {
        var prefs = new MemoryPreferences();
        var wall = new FakeTimeProvider(CannonRig.Start);
        using (var first = new CannonRig(prefs: prefs, wall: wall))
        {
            first.Host.RunSeconds(1.5f);
            // One minute tick takes the counter from 480 to 479 without the wall clock being
            // advanced by hand.
            TimeManager.instance!.Advance(TimeManager.SecondsPerMinuteTick);
            Assert.Equal(479, Entries.minutesToGetAvailability);
            // away for 600 minutes: the resume recomputes from the stamp
            wall.Advance(TimeSpan.FromMinutes(600));
            // Resuming recomputes from the stored stamp: 480 - 600 = -120. The minute ticked off
            // earlier is not subtracted a second time, which would give -121.
            first.Host.Engine.SetPaused(true);
            first.Host.Engine.SetPaused(false);
            Assert.Equal(-120, Entries.minutesToGetAvailability);
            // Below zero the ticks stop counting, so three of them leave -120. Recomputing from
            // the stamp is what may go lower.
            for (int i = 0; i < 3; i++) TimeManager.instance!.Advance(TimeManager.SecondsPerMinuteTick);
            Assert.Equal(-120, Entries.minutesToGetAvailability);
            Assert.True(Entries.FreeEntryOpen);
        }
        // the next start an hour later counts from the same stamp
        wall.Advance(TimeSpan.FromMinutes(60));
        // The stamp lives in the shared preferences and is now 600 + 60 minutes old, so the new
        // manager starts at 480 - 660 = -180.
        using var second = new CannonRig(prefs: prefs, wall: wall);
        second.Host.RunSeconds(1.5f);
        Assert.Equal(-180, Entries.minutesToGetAvailability);
    }

    [Fact]
    public void A_stamp_that_cannot_be_read_or_lies_ahead_counts_as_a_fresh_interval()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(CannonModeManager.LastEnteredKey, "next tuesday");
        using (var rig = new CannonRig(prefs: prefs))
        {
            rig.Host.RunSeconds(1.5f);
            Assert.Equal(480, Entries.minutesToGetAvailability);
        }
        // Counted plainly, a stamp 30 days ahead would add 43200 minutes to the wait; the expected
        // 480 shows it is treated like the unreadable text above.
        prefs.SetString(CannonModeManager.LastEnteredKey, LocalTime.Format(CannonRig.Start.LocalDateTime.AddDays(30)));
        using var ahead = new CannonRig(prefs: prefs);
        ahead.Host.RunSeconds(1.5f);
        Assert.Equal(480, Entries.minutesToGetAvailability);
    }

    public enum Way { Gems, Coins, Video }

    /// <summary>
    /// The rows sit on both sides of the prices, 20 gems and 5000 coins: one short leaves the
    /// wallet as it was. The video row starts with 3 gems and 7 coins to show that neither is
    /// touched.
    /// </summary>
    [Theory]
    [InlineData(Way.Gems, 20, 0, true, 0, 0)]
    [InlineData(Way.Gems, 19, 0, false, 19, 0)]
    [InlineData(Way.Coins, 0, 5000, true, 0, 0)]
    [InlineData(Way.Coins, 0, 4999, false, 0, 4999)]
    [InlineData(Way.Video, 3, 7, true, 3, 7)]
    public void Each_paid_entry_charges_exactly_once_and_nothing_when_the_wallet_cannot_cover_it(Way way, int gems, int coins, bool enters, int gemsAfter, int coinsAfter)
    {
        using var rig = new CannonRig(gems: gems, coins: coins);
        rig.Host.RunSeconds(1.5f);
        void Press()
        {
            switch (way)
            {
                case Way.Gems: Entries.EnterWithGems(); break;
                case Way.Coins: Entries.EnterWithCoins(); break;
                case Way.Video: Entries.TryToEnterCannonModeForVideo(); break;
            }
        }
        Press();
        // A video entry waits for its answer, so the video is watched before the second press is
        // made.
        if (way == Way.Video) rig.AnswerVideo(watch: true);
        Press(); // a second press while the scene loads
        rig.Host.RunFrames(2);
        Assert.Equal(gemsAfter, rig.Wallet.GetPlayerGems());
        Assert.Equal(coinsAfter, rig.Wallet.GetPlayerCoins());
        // The wallet is compared both before and after the scene has had time to load, so a late
        // second charge would show too.
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(enters, CannonEndGameBehaviour.instance is not null);
        Assert.Equal(gemsAfter, rig.Wallet.GetPlayerGems());
        Assert.Equal(coinsAfter, rig.Wallet.GetPlayerCoins());
    }

    [Fact]
    public void A_closed_entry_video_enters_nothing_and_a_later_one_still_can()
    {
        using var rig = new CannonRig();
        rig.Host.RunSeconds(1.5f);
        Entries.TryToEnterCannonModeForVideo();
        rig.AnswerVideo(watch: false);
        rig.Host.RunSeconds(1.5f);
        // A refused video must also leave the manager ready to ask again, which the second attempt
        // proves.
        Assert.Null(CannonEndGameBehaviour.instance);
        Entries.TryToEnterCannonModeForVideo();
        rig.AnswerVideo(watch: true);
        Assert.True(rig.RunUntil(() => CannonEndGameBehaviour.instance is not null, 1.5f), "the watched video did not enter");
    }

    [Fact]
    public void The_gem_button_follows_the_remote_switch_and_lights_up_when_the_player_can_pay()
    {
        using var rig = new CannonRig(gems: 25, remote: new() { ["TURN_ON_CANNON_MODE"] = "FALSE" });
        rig.Host.RunSeconds(1.5f);
        var panel = CannonModeUIPanel.instance!;
        Assert.False(panel.cannonGemsButton!.ActiveSelf);
        Assert.True(panel.cannonFreeButton!.ActiveSelf); // the first entry is free whatever the switch says
        Assert.True(panel.cannonGemsActiveButton!.ActiveSelf);
        // 25 - 10 leaves 15 gems, below the price of 20. The button goes dark with no frame run in
        // between, so the panel has to react to the wallet change itself.
        rig.Wallet.DecreaseGems(10);
        Assert.False(panel.cannonGemsActiveButton.ActiveSelf);
    }
}
