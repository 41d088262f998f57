/*
 * Checks when the rating prompt opens, waits, stays away or asks again, and what it stores, logs
 * and opens. Tests get a game at the menu from Game, call RateUsPopup directly or through the
 * game's OnRestart, then read Shown, Sent and the preferences. Tests that span two launches pass
 * one MemoryPreferences to two games in turn, which plays the part of the same install. The
 * helpers Shown and Sent read static state, so they follow the latest game and the log since it
 * was last cleared.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class RateUsTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so this starts empty, but it is shared by
    /// the games that one test starts in turn.
    /// </summary>
    private readonly List<string> _opened = new();

    public RateUsTests() => AnalyticsLog.ClearRecent();

    /// <summary>The game with the desktop's opener replaced by one that only notes the address.</summary>
    private GameFixture Game(MemoryPreferences? prefs = null)
    {
        var g = new GameFixture(prefs: prefs);
        // Set before the menu is reached, so that no step of a test can open a real browser.
        g.Engine.UrlOpener = _opened.Add;
        return g.ToMenu();
    }

    private static bool Shown => UIAnimationsManager.IsOpen(UIAnimationsManager.instance!.RateUsPopup_);
    private static int Sent(string name) => AnalyticsLog.Recent.Count(e => e.Name == name);

    /// <summary>
    /// Both conditions must hold: six runs are too few even with a record, and forty do not make up
    /// for a missing one.
    /// </summary>
    [Theory]
    [InlineData(6, true, false)]
    [InlineData(7, true, true)]
    [InlineData(7, false, false)]
    [InlineData(40, false, false)]
    public void The_first_prompt_needs_a_record_once_enough_runs_are_played(int runs, bool record, bool shown)
    {
        using var g = Game();
        RateUsPopup.instance!.ShowRateUsPopup(runs, record);
        Assert.Equal(shown, Shown);
        Assert.Equal(shown ? 1 : 0, Sent("RATE_US_SHOWED"));
    }

    [Fact]
    public void The_return_to_the_menu_after_a_payout_offers_the_prompt_with_the_runs_and_the_record()
    {
        using var g = Game();
        g.Game.gamesCountTotal = 7;
        g.Game.hasNewHighscore = true;
        g.Game.OnRestart(false); // a return without a payout never asks
        Assert.False(Shown);
        // Set again so that the second return has a record to offer, whatever the first one did
        // with the flag.
        g.Game.hasNewHighscore = true;
        g.Game.OnRestart(true);
        Assert.True(Shown);
    }

    // the cannon news and the question once opened together on the first return after a record, one over the other
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_prompt_waits_for_the_popup_on_screen_and_is_dropped_when_a_run_starts_meanwhile(bool runStarts)
    {
        using var g = Game();
        var ui = UIAnimationsManager.instance!;
        ui.ShowPanel(ui.informationPopup);
        RateUsPopup.instance!.ShowRateUsPopup(7, true);
        // Gives a prompt that does not wait properly a full second to appear over the other popup.
        g.Host.RunSeconds(1f);
        Assert.False(Shown);
        ui.HidePanel(ui.informationPopup);
        // A run begins after the screen is free but before the waiting prompt has had a frame to
        // open, so it has to notice the run and give up.
        if (runStarts) g.Game.OnButtonBackgroundClick();
        g.Host.RunSeconds(1f);
        Assert.Equal(!runStarts, Shown);
    }

    [Fact]
    public void A_refusal_is_stored_and_the_twentieth_offer_after_it_asks_again_record_or_not()
    {
        var prefs = new MemoryPreferences();
        using (var g = Game(prefs))
        {
            var p = RateUsPopup.instance!;
            p.ShowRateUsPopup(7, true);
            p.CloseRateUs();
            Assert.False(Shown);
            // The default of 0 means not refused, so only a stored refusal passes.
            Assert.Equal(1, prefs.GetInt("REJECTED_RATE_US", 0));
            Assert.Equal(1, Sent("RATE_US_REJECTED"));
            // Nineteen offers, each with enough runs and a record, must all stay silent. The next
            // call is the twentieth and has no record, which shows that after a refusal only the
            // count matters; it then starts again from 0.
            for (int i = 1; i < 20; i++) p.ShowRateUsPopup(8 + i, true);
            Assert.False(Shown);
            p.ShowRateUsPopup(30, false);
            Assert.True(Shown);
            Assert.Equal(0, p.interval);
        }
        // the refusal survives a restart
        using (var g = Game(prefs))
        {
            // Fifty runs and a record would satisfy the first-prompt rule, so it is the stored
            // refusal that keeps the popup closed.
            RateUsPopup.instance!.ShowRateUsPopup(50, true);
            Assert.False(Shown);
            Assert.True(RateUsPopup.instance.playerRejected);
        }
    }

    [Fact]
    public void Rating_opens_the_store_page_once_and_the_popup_never_shows_again_though_the_event_still_goes_out()
    {
        var prefs = new MemoryPreferences();
        using (var g = Game(prefs))
        {
            var p = RateUsPopup.instance!;
            p.ShowRateUsPopup(7, true);
            p.RateUs();
            Assert.False(Shown);
            Assert.Equal(new[] { "https://flathub.org/apps/com.wrekko.app" }, _opened);
            Assert.Equal(1, prefs.GetInt("RATED", 0));
            Assert.Equal(1, Sent("RATE_US_ENTERED"));
        }
        // Leaves only the second launch's events to count; the list of opened addresses is kept on
        // purpose, so that one entry means no second opening.
        AnalyticsLog.ClearRecent();
        using (var g = Game(prefs))
        {
            RateUsPopup.instance!.ShowRateUsPopup(9, true);
            Assert.False(Shown);
            Assert.Equal(1, Sent("RATE_US_SHOWED"));
            Assert.Single(_opened);
        }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", true)]
    [InlineData("FALSE", false)]
    public void Only_a_remote_FALSE_blocks_the_prompt(string value, bool shown)
    {
        using var g = Game();
        // Written after the game has started, so the popup has to read the value when it is asked
        // to show. The comparison is case-sensitive: "false" does not block.
        FirebaseRemoteConfig.instance!.remoteConfigs["SHOW_RATE_US"] = value;
        RateUsPopup.instance!.ShowRateUsPopup(7, true);
        Assert.Equal(shown, Shown);
    }

    [Fact]
    public void The_runs_before_the_first_prompt_and_the_interval_come_from_remote_configuration()
    {
        using var g = Game();
        var config = FirebaseRemoteConfig.instance!.remoteConfigs;
        config["RATE_US_SHOW_AFTER_X_GAMES"] = "3";
        // A value that is no number falls back to the interval of 20, while the valid 3 above
        // replaces the usual seven runs.
        config["RATE_US_INTERVAL"] = "not a number";
        var p = RateUsPopup.instance!;
        p.ShowRateUsPopup(3, true);
        Assert.True(Shown);
        Assert.Equal(20, p.showRateUsInterval);
    }

    [Theory]
    [InlineData("https://flathub.org/apps/com.wrekko.app", true)]
    [InlineData("http://example.com/wrekko", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/wrekko", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_opener(string url, bool opened)
    {
        // OpenStorePage is static and needs only a current engine with an opener, so no game is
        // started.
        using var f = new Wrekko.Tests.Engine.EngineFixture();
        f.Engine.UrlOpener = _opened.Add;
        Assert.Equal(opened, RateUsPopup.OpenStorePage(url));
        // The result and the opener must agree: a rejected address returns false and is never
        // handed on.
        Assert.Equal(opened ? 1 : 0, _opened.Count);
    }
}
