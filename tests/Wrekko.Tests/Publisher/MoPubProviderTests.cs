using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Services.Ads;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.Publisher;

public class MoPubProviderTests
{
    [Fact]
    public void Failed_loads_are_retried_after_zero_two_then_four_seconds_and_a_success_resets_the_wait()
    {
        using var f = new ServicesFixture();
        // No load can succeed, so each attempt fails and the retry waits become visible.
        HouseAdSettings.FillRate = 0f;
        ORVEX.StartORVEX();
        var p = ORVEX.Provider()!;
        var fails = new List<double> { f.Engine.Time.UnscaledTime }; // the first load failed while starting
        p.VideoCachedFailEvent += () => fails.Add(f.Engine.Time.UnscaledTime);
        int cached = 0;
        p.VideoCachedSuccessfulEvent += () => cached++;
        // Failures fall at about 0, 0, 2 and 6 s, so seven seconds hold the four needed for three
        // gaps.
        f.Host.RunSeconds(7f);
        Assert.True(fails.Count >= 4, $"{fails.Count} failed loads");
        // Pairs each failure with the next one and rounds the difference, since a retry starts on
        // a frame and not exactly on the second.
        var gaps = fails.Zip(fails.Skip(1), (a, b) => Math.Round(b - a)).Take(3).ToArray();
        Assert.Equal([0.0, 2.0, 4.0], gaps);
        HouseAdSettings.FillRate = 1f;
        // Long enough for the retry already waiting to run. A single success in that time also
        // shows that a cached video is not loaded again.
        f.Host.RunSeconds(8f);
        Assert.Equal(1, cached);
        Assert.Equal(0, p.videoFailCount);
        Assert.True(ORVEX.IsRewardedReady("COINS_MULTIPLIER_ON_SUMMARY"));
    }

    [Fact]
    public void Asking_whether_a_video_is_ready_allocates_nothing_once_the_mediation_runs()
    {
        // the summary asks at every payout; a handler's capture made on each call cost a small object each time
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        f.Host.RunSeconds(1f);
        // The first call is made before measuring, so one-time work such as compiling the method
        // is not counted. The counter covers this thread alone, so other threads cannot disturb
        // it.
        bool ready = ORVEX.IsRewardedReady("COINS_MULTIPLIER_ON_SUMMARY");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) ready = ORVEX.IsRewardedReady("COINS_MULTIPLIER_ON_SUMMARY") && ORVEX.Provider() is not null;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_video_closed_early_is_cancelled_a_second_later_and_counted()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        var p = ORVEX.Provider()!;
        var seen = new List<string>();
        p.VideoCaneceledEvent += real => seen.Add("cancel " + real);
        p.VideoSuccessEvent += real => seen.Add("success " + real);
        p.ShowVideo("TRY_NEW_SKIN");
        f.Host.RunSeconds(1f);
        // Closed without being watched to the end, so the outcome is a cancel. It is held back for
        // a second: nothing after 0.9 s, reported by 1.2 s.
        HouseAds.Current!.Close();
        f.Host.RunSeconds(0.9f);
        Assert.Empty(seen);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(["cancel True"], seen);
        // A video that was shown and then cancelled counts in both keys.
        Assert.Equal(1, f.Prefs.GetInt(MoPubProvider.ShowedVideoKey, 0));
        Assert.Equal(1, f.Prefs.GetInt(MoPubProvider.CanceledVideoKey, 0));
        // the next video is loaded at once after the close
        Assert.True(p.IsVideoAvailable("TRY_NEW_SKIN"));
    }

    [Fact]
    public void A_video_that_cannot_play_takes_back_its_count_and_fails()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        var p = ORVEX.Provider()!;
        var fails = new List<string>();
        p.VideoFailEvent += (placement, real) => fails.Add($"{placement} {real}");
        ORVEX.ShowInterstitial("INTERSTITIAL_ON_END_SCREEN"); // an ad on screen: the video cannot play
        p.ShowVideo("GEMS_IN_STORE_VIDEO");
        f.Host.RunFrames(3);
        Assert.Equal(["GEMS_IN_STORE_VIDEO True"], fails);
        // The count is back at zero, unlike for a video that really played, so failed attempts do
        // not inflate the number of videos shown. The failure arrives within three frames, without
        // the one-second wait of a cancel.
        Assert.Equal(0, f.Prefs.GetInt(MoPubProvider.ShowedVideoKey, 0));
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    [InlineData("", false)]
    public void A_failed_video_can_be_stood_in_for_by_an_interstitial(string flag, bool standIn)
    {
        using var f = new ServicesFixture();
        // The long load time creates the gap the test needs: after one video is used up, the next
        // is five seconds away while the interstitial loaded earlier is still unused.
        HouseAdSettings.LoadSeconds = 5f;
        ORVEX.StartORVEX();
        FirebaseRemoteConfig.instance!.remoteConfigs["ORVEX_SHOW_INTERSTITIAL_WHEN_VIDEO_FAIL"] = flag;
        var p = ORVEX.Provider()!;
        f.Host.RunSeconds(5.2f); // both kinds loaded
        p.ShowVideo("COINS_MULTIPLIER_ON_SUMMARY");
        f.Host.Step();
        HouseAds.Current!.WatchToEnd();
        f.Host.RunSeconds(1.2f); // the next video needs five seconds to load; the interstitial is there
        // Handlers are attached after the first video has finished, so the lists hold the events
        // of the second request alone.
        var seen = new List<string>();
        p.VideoDisplayEvent += (pl, real) => seen.Add($"display {pl} {real}");
        p.VideoSuccessEvent += real => seen.Add($"success {real}");
        p.VideoFailEvent += (pl, real) => seen.Add($"fail {pl} {real}");
        p.InterstitialDisplayEvent += pl => seen.Add("interstitial " + pl);
        using var facade = new FacadeEvents();

        p.ShowVideo("COINS_MULTIPLIER_ON_SUMMARY");
        f.Host.RunFrames(3);
        if (standIn)
        {
            Assert.Equal(HouseAdKind.Interstitial, HouseAds.Current.Showing);
            Assert.Equal("COINS_MULTIPLIER_ON_SUMMARY_interstitial", HouseAds.Current.Placement);
            HouseAds.Current.Close();
            f.Host.Step();
            Assert.Equal(["display COINS_MULTIPLIER_ON_SUMMARY False", "success False"], seen);
            Assert.Equal(["success"], facade.Seen);
        }
        else
        {
            Assert.False(HouseAds.Current.IsShowing);
            Assert.Equal(["fail COINS_MULTIPLIER_ON_SUMMARY True"], seen);
            Assert.Equal(["fail"], facade.Seen);
        }
    }

    [Fact]
    public void Every_impression_goes_to_analytics_and_to_the_tracker()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        var p = ORVEX.Provider()!;
        p.ShowVideo("TRY_NEW_SKIN");
        // The impression is reported when the ad appears, so two frames are enough and the video
        // need not finish.
        f.Host.RunFrames(2);
        var e = Assert.Single(AnalyticsLog.Recent, r => r.Name == "ad_impression");
        Assert.True(e.Direct);
        var ps = e.Parameters!;
        Assert.Equal(("MoPub", "HouseAds", "Rewarded Video", "TRY_NEW_SKIN", "USD"),
            (ps["ad_platform"], ps["ad_source"], ps["ad_format"], ps["ad_unit_name"], ps["currency"]));
        Assert.Equal(HouseAds.RewardedRevenue, ps["value"]);
        var stored = Assert.Single(p.impressionTracker!.impressionList);
        Assert.Equal("MoPub", stored["ad_mediation"]);
        // The same amount must reach the tracker's running total; it is compared to nine decimals
        // because the total is a floating-point sum.
        Assert.Equal(HouseAds.RewardedRevenue, p.impressionTracker.GetLifetimeRevenue(), 9);
    }

    [Fact]
    public void The_banner_loads_when_first_wanted_and_a_hide_while_loading_keeps_it_hidden()
    {
        using var f = new ServicesFixture();
        HouseAdSettings.LoadSeconds = 1f;
        ORVEX.StartORVEX();
        var p = ORVEX.Provider()!;
        ORVEX.ShowBanner();
        ORVEX.HideBanner();
        // The load finishes after a second, but the later hide wins over the earlier show. The
        // banner stays cached, so the next ShowBanner makes it visible at once, without another
        // host step.
        f.Host.RunSeconds(1.5f);
        Assert.False(HouseAds.Current!.BannerVisible);
        Assert.True(p.isBannerCached);
        ORVEX.ShowBanner();
        Assert.True(HouseAds.Current.BannerVisible);
    }

    /// <summary>The facade's rewarded events while it lives.</summary>
    private sealed class FacadeEvents : IDisposable
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Kept in fields because unsubscribing needs the same delegates that were subscribed; a
        /// new lambda with the same body would remove nothing.
        /// </summary>
        private readonly Action _s, _c, _f;
        public FacadeEvents()
        {
            _s = () => Seen.Add("success"); _c = () => Seen.Add("cancel"); _f = () => Seen.Add("fail");
            ORVEX.VideoSuccessEvent += _s; ORVEX.VideoCancelEvent += _c; ORVEX.VideoFailEvent += _f;
        }
        /// <summary>
        /// The events are static and would otherwise keep calling this object from later tests.
        /// </summary>
        public void Dispose() { ORVEX.VideoSuccessEvent -= _s; ORVEX.VideoCancelEvent -= _c; ORVEX.VideoFailEvent -= _f; }
    }
}
