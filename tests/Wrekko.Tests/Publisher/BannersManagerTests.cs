/*
 * Checks when BannersManager lets interstitials, the menu banner and cross-promotion videos
 * appear, given remote values, the first-session flag and the time played. Start writes the remote
 * values, starts ORVEX and creates the manager; a test then moves host time forward, calls one of
 * the manager's TryTo methods and looks at HouseAds.Current or the video controller. Remote values
 * and the first-session key must be in place before the manager exists, which is why Start does
 * everything in a fixed order. Times are chosen a few seconds either side of a limit, since host
 * time advances in frames.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Services.CrossPromo;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.Publisher;

public class BannersManagerTests
{
    private static BannersManager Start(ServicesFixture f, string remote, bool firstSession)
    {
        // the data folder's layer, so the manager's own fetches keep it
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", "{}");
        f.WriteFile(RemoteConfigSources.FileName, remote);
        ORVEX.StartORVEX();
        f.Host.Step();
        // A stored 1 makes the manager treat this as a later session. For a first session the key
        // is left alone. It has to be set before the component is added.
        if (!firstSession) f.Prefs.SetInt(BannersManager.FirstSessionKey, 1);
        var m = new GameObject("Banners").AddComponent<BannersManager>();
        f.Host.Step();
        return m;
    }

    /// <summary>
    /// The pattern is also false when there is no current ad object, so no null check is needed.
    /// </summary>
    private static bool InterstitialShows => HouseAds.Current is { Showing: HouseAdKind.Interstitial };

    /// <summary>
    /// The two seconds run on the same host clock as the manager's pause, so they count towards the
    /// wait for the next interstitial.
    /// </summary>
    private static void CloseAd(ServicesFixture f) { HouseAds.Current?.Close(); f.Host.RunSeconds(2f); }

    /// <summary>
    /// The cases bracket the pauses: 118 and 121 s around 120 in the first session, 48 and 51 s
    /// around 50 later on. With "0.5", 30 s would be plenty if the value were used, so the missing
    /// ad shows the fallback to 50.
    /// </summary>
    public static TheoryData<string, bool, float, bool> Gaps => new()
    {
        // remote values, first session, seconds played, interstitial expected
        { "{}", true, 300f, false },                                            // never in the first session by default
        { """{"INTERSTITIAL_FIRST_SESSION":"TRUE"}""", true, 118f, false },     // the first pause is 120 s
        { """{"INTERSTITIAL_FIRST_SESSION":"TRUE"}""", true, 121f, true },
        { """{"INTERSTITIAL_FIRST_SESSION":"true"}""", true, 300f, false },     // the flag is exact
        { "{}", false, 48f, false },
        { "{}", false, 51f, true },
        { """{"INTERSTITIAL_FREQ_SECONDS":"0.5"}""", false, 30f, false },       // below 1 becomes 50
        { """{"INTERSTITIAL_FREQ_SECONDS":"20"}""", false, 21f, true },
    };

    [Theory, MemberData(nameof(Gaps))]
    public void An_interstitial_waits_for_its_pause(string remote, bool firstSession, float seconds, bool expected)
    {
        using var f = new ServicesFixture();
        var m = Start(f, remote, firstSession);
        f.Host.RunSeconds(seconds);
        m.TryToShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        f.Host.Step();
        Assert.Equal(expected, InterstitialShows);
    }

    [Fact]
    public void After_a_rewarded_video_with_its_reset_switch_the_next_interstitial_waits_95_seconds()
    {
        using var f = new ServicesFixture();
        var m = Start(f, """{"INTERSTITIAL_END_SCREEN_VIDEO_RESET":"TRUE"}""", firstSession: false);
        // Far beyond any pause, so an ad would be due now. The reset then restarts the timer: 93 s
        // is over the plain 50 but under 95, and three more seconds make 96.
        f.Host.RunSeconds(200f);
        m.TryToResetTime("INTERSTITIAL_END_SCREEN_VIDEO_RESET");
        f.Host.RunSeconds(93f);
        m.TryToShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        f.Host.Step();
        Assert.False(InterstitialShows);
        f.Host.RunSeconds(3f);
        m.TryToShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        f.Host.Step();
        Assert.True(InterstitialShows);
        // Closing takes 2 s and the next wait is 51 s. These 53 s pass the plain pause but would
        // fall well short of 95.
        CloseAd(f);
        // a shown interstitial brings back the plain pause
        f.Host.RunSeconds(51f);
        m.TryToShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        f.Host.Step();
        Assert.True(InterstitialShows);
    }

    [Fact]
    public void A_reset_key_that_is_off_keeps_the_timer_but_lengthens_the_pause()
    {
        using var f = new ServicesFixture();
        var m = Start(f, "{}", firstSession: false);
        f.Host.RunSeconds(60f);
        m.TryToResetTime("INTERSTITIAL_UPGRADE_RESET");
        // The elapsed 60 s are kept, so 60 + 36 = 96 passes even the 95-second pause. Had the
        // timer been restarted, it would stand at 36 and no ad would show.
        f.Host.RunSeconds(36f);
        m.TryToShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        f.Host.Step();
        Assert.True(InterstitialShows);
    }

    /// <summary>
    /// Calls are a frame apart, or about two seconds after an ad, far less than the 50-second
    /// pause, so the counter alone decides. An interval of 3 gives calls 3 and 6 out of seven; zero
    /// or unreadable text switches the feature off.
    /// </summary>
    [Theory]
    [InlineData("3", new[] { 3, 6 })]
    [InlineData("0", new int[0])]
    [InlineData("x", new int[0])]
    public void Coin_upgrades_show_an_interstitial_every_n_regardless_of_the_timer(string interval, int[] expected)
    {
        using var f = new ServicesFixture();
        var m = Start(f, $$"""{"INTERSTITIAL_UPGRADES_INTERVAL":"{{interval}}"}""", firstSession: false);
        var shown = new List<int>();
        for (int i = 1; i <= 7; i++)
        {
            m.TryToShowInterstitialBasedOnUpgradesCounter("INTERSTITIAL_ON_UPGRADE");
            f.Host.Step();
            // The ad must be closed before the next call, or it would still be on screen and be
            // recorded again for the following number.
            if (InterstitialShows) { shown.Add(i); CloseAd(f); }
        }
        Assert.Equal(expected, shown);
    }

    [Theory]
    [InlineData("{}", true, false)]
    [InlineData("""{"BANNERS_FIRST_SESSION":"TRUE"}""", true, true)]
    [InlineData("{}", false, true)]
    public void The_banner_shows_in_the_menu_except_in_the_first_session(string remote, bool firstSession, bool expected)
    {
        using var f = new ServicesFixture();
        Start(f, remote, firstSession);
        // The test itself never asks for a banner; it has to appear on its own within these two
        // seconds.
        f.Host.RunSeconds(2f);
        Assert.Equal(expected, HouseAds.Current!.BannerVisible);
    }

    /// <summary>
    /// In the first session the delay sets the first run and the interval the rest: 2, then 5 and
    /// 8. In later sessions the delay is ignored and the count starts at run 1: 1, 4, 7. The off
    /// switch matches "FALSE" exactly, so "false" leaves the videos on.
    /// </summary>
    [Theory]
    [InlineData("""{"ZEPHYL_FIRST_SHOW_DELAY":"2","ZEPHYL_SHOW_INTERVAL":"3"}""", true, new[] { 2, 5, 8 })]
    [InlineData("""{"ZEPHYL_FIRST_SHOW_DELAY":"2","ZEPHYL_SHOW_INTERVAL":"3"}""", false, new[] { 1, 4, 7 })]
    [InlineData("""{"ZEPHYL_ACTIVE":"false","ZEPHYL_FIRST_SHOW_DELAY":"1","ZEPHYL_SHOW_INTERVAL":"2"}""", true, new[] { 1, 3, 5, 7 })]
    [InlineData("""{"ZEPHYL_ACTIVE":"FALSE","ZEPHYL_FIRST_SHOW_DELAY":"1"}""", true, new int[0])]
    public void Cross_promotion_videos_are_paced_by_runs(string remote, bool firstSession, int[] expected)
    {
        using var f = new ServicesFixture();
        var m = Start(f, remote, firstSession);
        var video = new GameObject("Video").AddComponent<ZephylVideoAdController>();
        video.hostGameObject = new GameObject("Host");
        // Supplies one playable entry by hand, so that a run without a video is explained by the
        // pacing or the switch and not by an empty list.
        CrossPromoLibrary.Current!.Controller(CrossPromoAdUnit.EmbeddedSquare).SetWaterfalls(
            [new WaterfallEntry("other.game", "default", null, new Dictionary<string, string> { ["video"] = "https://example.com/v.mp4" }, "https://example.com/", "Other Game", "v", "video")]);
        f.Host.Step();
        var shownAfterRun = new List<int>();
        for (int run = 1; run <= 8; run++)
        {
            m.counter++; // a run started
            // Clears the previous video first, so IsShowing tells what this run's call did. The
            // counter is raised before the call because the pacing reads it there.
            video.HideZephyl();
            m.TryToShowZephyl(); // back in the menu
            if (video.IsShowing) shownAfterRun.Add(run);
        }
        Assert.Equal(expected, shownAfterRun);
    }

    [Fact]
    public void A_map_loaded_later_in_the_first_session_is_still_the_first_session()
    {
        using var f = new ServicesFixture();
        var first = Start(f, "{}", firstSession: true);
        Assert.True(first.isFirstSession);
        // The step after Destroy lets the first manager go before the second starts. The key ends
        // at 1, the value Start uses to fake a later session, yet the second manager must still
        // report a first session.
        GameObject.Destroy(first.GameObject);
        f.Host.Step();
        var second = new GameObject("Banners2").AddComponent<BannersManager>();
        f.Host.Step();
        Assert.True(second.isFirstSession);
        Assert.Equal(1, f.Prefs.GetInt(BannersManager.FirstSessionKey, 0));
    }
}
