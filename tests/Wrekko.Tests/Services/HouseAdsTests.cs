/*
 * Exercises the advertising and services facade ORVEX together with the HouseAds promos that play
 * behind it. A typical test builds a ServicesFixture, calls StartORVEX, adjusts HouseAdSettings,
 * requests an ad and then moves the fixture's host clock, because outcomes arrive in later frames
 * and not inside the request. FacadeLog records the order in which the facade's events fire, while
 * VideoCaller imitates game code that listens for a single outcome. The facade, its events and the
 * settings are static, so they are shared by whatever runs in the process; listeners must be
 * removed and settings must be in place before the request that depends on them. The remaining
 * tests cover remote settings, the banner, the advertising identifier, local parameters and
 * repeated starts.
 */
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class HouseAdsTests
{
    /// <summary>A caller in the game's pattern: subscribe right before showing, unsubscribe all on any outcome.</summary>
    private sealed class VideoCaller
    {
        public readonly List<string> Seen = new();
        public void Show(string placement)
        {
            // The handlers go on before the request, so no outcome can be missed. All three are
            // needed because only one of the events will come, and whichever comes removes the
            // whole set.
            ORVEX.VideoSuccessEvent += OnSuccess;
            ORVEX.VideoCancelEvent += OnCancelOrFail;
            ORVEX.VideoFailEvent += OnCancelOrFail;
            ORVEX.ShowRewarded(placement);
        }
        private void OnSuccess() { Seen.Add("success"); Unsubscribe(); }
        private void OnCancelOrFail() { Seen.Add("cancel-or-fail"); Unsubscribe(); }
        private void Unsubscribe()
        {
            ORVEX.VideoSuccessEvent -= OnSuccess;
            ORVEX.VideoCancelEvent -= OnCancelOrFail;
            ORVEX.VideoFailEvent -= OnCancelOrFail;
        }
    }

    /// <summary>Every facade event while it lives.</summary>
    private sealed class FacadeLog : IDisposable
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// An event can't be stored as a value, so each entry holds a lambda that does the removal,
        /// paired with the handler it was added with.
        /// </summary>
        private readonly (Action<Action?> remove, Action handler)[] _subs;
        public FacadeLog()
        {
            // Each call returns a new delegate that captures its own name. The delegates are kept
            // in locals because removal needs the same instance that was added.
            Action Add(string name) => () => Seen.Add(name);
            var s = Add("success"); var c = Add("cancel"); var fl = Add("fail");
            var d = Add("display"); var k = Add("click"); var cl = Add("close"); var ifl = Add("ifail");
            ORVEX.VideoSuccessEvent += s; ORVEX.VideoCancelEvent += c; ORVEX.VideoFailEvent += fl;
            ORVEX.InterstitialDisplayEvent += d; ORVEX.InterstitialClickEvent += k; ORVEX.InterstitialCloseEvent += cl; ORVEX.InterstitialFailEvent += ifl;
            _subs = [(_ => ORVEX.VideoSuccessEvent -= s, s), (_ => ORVEX.VideoCancelEvent -= c, c), (_ => ORVEX.VideoFailEvent -= fl, fl),
                (_ => ORVEX.InterstitialDisplayEvent -= d, d), (_ => ORVEX.InterstitialClickEvent -= k, k),
                (_ => ORVEX.InterstitialCloseEvent -= cl, cl), (_ => ORVEX.InterstitialFailEvent -= ifl, ifl)];
        }
        /// <summary>
        /// The events are static and would otherwise keep calling this log after its test. The
        /// lambdas use their captured handler and ignore the argument passed here.
        /// </summary>
        public void Dispose() { foreach (var (remove, h) in _subs) remove(h); }
    }

    /// <summary>
    /// The first three ways start a video and end it; the last three stop it from being shown at
    /// all.
    /// </summary>
    public enum Path { WatchedToEnd, ClosedEarly, ClosedByButton, NoFill, Offline, NoNetwork }

    /// <summary>
    /// Runs one rewarded request per way of ending and checks that exactly one event follows, both
    /// shortly after the end and after ten more seconds.
    /// </summary>
    [Theory]
    [InlineData(Path.WatchedToEnd, "success")]
    [InlineData(Path.ClosedEarly, "cancel")]
    [InlineData(Path.ClosedByButton, "cancel")]
    [InlineData(Path.NoFill, "fail")]
    [InlineData(Path.Offline, "fail")]
    [InlineData(Path.NoNetwork, "fail")]
    public void A_rewarded_video_ends_in_exactly_one_outcome(Path path, string expected)
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        HouseAdSettings.VideoSeconds = 5f;
        // These switches are thrown after StartORVEX and with no frame in between, so the
        // readiness check and the request below must see them at once.
        if (path == Path.NoFill) HouseAdSettings.FillRate = 0f;
        if (path == Path.Offline) HouseAdSettings.Offline = true;
        if (path == Path.NoNetwork) Application.InternetReachable = false;
        using var log = new FacadeLog();
        var caller = new VideoCaller();

        // Readiness has to agree with the outcome: true for the paths that end in success or
        // cancel, false for the three that fail.
        Assert.Equal(expected != "fail", ORVEX.IsRewardedReady("COINS_MULTIPLIER_ON_SUMMARY"));
        caller.Show("COINS_MULTIPLIER_ON_SUMMARY");
        Assert.Empty(log.Seen); // never from inside the call

        switch (path)
        {
            // Five seconds is the whole VideoSeconds set above, so the countdown runs out by
            // itself; the next two cases stop at 2 s and 1 s and must give a cancel.
            case Path.WatchedToEnd: f.Host.RunSeconds(5f); break;
            case Path.ClosedEarly: f.Host.RunSeconds(2f); HouseAds.Current!.Close(); break;
            case Path.ClosedByButton:
                f.Host.RunSeconds(1f);
                HouseAds.Current!.PromoObject!.Transform.Find("Backdrop")!.Find("Close")!.GameObject.GetComponent<Button>()!.Click();
                break;
            // A request that can't be filled shows nothing, so one frame is enough to deliver its
            // failure.
            default: f.Host.Step(); break;
        }
        // the mediation tells the end of a closed video a second later
        f.Host.RunSeconds(1.2f);
        Assert.Equal([expected], log.Seen);

        // nothing more comes later, and the caller let go of the events
        f.Host.RunSeconds(10f);
        // Closing when nothing is showing must not raise a second outcome.
        HouseAds.Current!.Close();
        Assert.Equal([expected], log.Seen);
        // VideoCaller has one handler for cancel and fail, so both are expected under the same
        // name.
        Assert.Equal([expected == "success" ? "success" : "cancel-or-fail"], caller.Seen);
        Assert.False(HouseAds.Current.IsShowing);
        // The promo object may be null when no promo was shown, as on the failing paths, and that
        // counts as hidden.
        Assert.False(HouseAds.Current.PromoObject?.ActiveSelf ?? false);

        // Undoes the conditions of this case, so the next request isn't turned down because of
        // them.
        Application.InternetReachable = true; HouseAdSettings.Reset();
        ORVEX.ShowRewarded("GEMS_IN_STORE_VIDEO");
        HouseAds.Current.Close();
        Assert.Single(caller.Seen);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_even_when_the_game_is_stopped()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        HouseAdSettings.VideoSeconds = 3f;
        using var log = new FacadeLog();
        // A stopped game must not hold up the ad: with scaled time the countdown would stay at 3 s
        // and the reward would never come.
        Time.TimeScale = 0f;

        ORVEX.ShowRewarded("TRY_NEW_SKIN");
        var promo = HouseAds.Current!.PromoObject!;
        Assert.True(promo.ActiveSelf);
        // The promo has to draw above the game's own canvases, so its order may not fall below
        // PromoSortOrder.
        Assert.True(promo.GetComponent<Canvas>()!.SortOrder >= HouseAds.PromoSortOrder);
        Assert.Equal(HouseAdKind.Rewarded, HouseAds.Current.Showing);
        Assert.Equal("TRY_NEW_SKIN", HouseAds.Current.Placement);

        f.Host.RunSeconds(2.5f);
        Assert.Empty(log.Seen);
        // 3 s minus 2.5 s leaves about 0.5 s; the range leaves room for frame steps. The label
        // rounds up, so half a second still reads as 1 s.
        Assert.InRange(HouseAds.Current.SecondsLeft, 0.4f, 0.6f);
        Assert.Equal("Reward in 1 s", promo.Transform.Find("Backdrop")!.Find("Countdown")!.GameObject.GetComponent<Text>()!.Value);

        f.Host.RunSeconds(0.5f);
        // The countdown is over at 3 s, but the result is reported about a second later, so the
        // log stays empty here and holds the success by 4.1 s.
        Assert.Empty(log.Seen);
        f.Host.RunSeconds(1.1f);
        Assert.Equal(["success"], log.Seen);
    }

    [Fact]
    public void A_second_request_while_a_promo_shows_fails_alone()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        using var log = new FacadeLog();
        ORVEX.ShowRewarded("COINS_MULTIPLIER_ON_SUMMARY");
        // The showing promo occupies the facade, so even the same placement isn't ready until it
        // ends.
        Assert.False(ORVEX.IsRewardedReady("COINS_MULTIPLIER_ON_SUMMARY"));
        ORVEX.ShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        ORVEX.ShowRewarded("COINS_MULTIPLIER_ON_SUMMARY");
        f.Host.Step();
        // Both refused requests fail in the next frame, in the order they were made, and the
        // running video gets no event from them.
        Assert.Equal(["ifail", "fail"], log.Seen);
        // Ends the video without waiting for its countdown; its own success must still arrive
        // after the two failures.
        HouseAds.Current!.WatchToEnd();
        f.Host.RunSeconds(1.2f);
        Assert.Equal(["ifail", "fail", "success"], log.Seen);
    }

    public enum Ending { Close, Click, CloseButtonAfterSkip }

    [Theory]
    [InlineData(Ending.Close, "close")]
    [InlineData(Ending.Click, "click")]
    [InlineData(Ending.CloseButtonAfterSkip, "close")]
    public void An_interstitial_reports_its_display_then_its_end(Ending ending, string last)
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        HouseAdSettings.InterstitialSkipSeconds = 2f;
        using var log = new FacadeLog();

        ORVEX.ShowInterstitial("INTERSTITIAL_ON_COINS_BUTTON");
        Assert.Empty(log.Seen);
        f.Host.Step();
        Assert.Equal(["display"], log.Seen);
        // CanClose stays false until the 2 s skip time has passed. The Close case below calls
        // Close() directly during that time and still expects a close event, so CanClose doesn't
        // hold back that call.
        Assert.False(HouseAds.Current!.CanClose);

        switch (ending)
        {
            case Ending.Close: HouseAds.Current.Close(); break;
            case Ending.Click: HouseAds.Current.Click(); break;
            case Ending.CloseButtonAfterSkip:
                f.Host.RunSeconds(2f);
                Assert.True(HouseAds.Current.CanClose);
                HouseAds.Current.PromoObject!.Transform.Find("Backdrop")!.Find("Close")!.GameObject.GetComponent<Button>()!.Click();
                break;
        }
        // Three more seconds would reveal a surplus event, such as a close following a click.
        f.Host.RunSeconds(3f);
        Assert.Equal(["display", last], log.Seen);
    }

    [Fact]
    public void An_interstitial_closed_in_its_first_frame_still_reports_display_first()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        using var log = new FacadeLog();
        ORVEX.ShowInterstitial("INTERSTITIAL_ON_UPGRADE");
        // No frame has run yet, so the display event is still pending; it must be delivered before
        // the close, since listeners rely on that order.
        HouseAds.Current!.Close();
        f.Host.RunSeconds(1f);
        Assert.Equal(["display", "close"], log.Seen);
    }

    [Fact]
    public void An_unfilled_interstitial_fails_next_frame_without_display()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        HouseAdSettings.FillRate = 0f;
        using var log = new FacadeLog();
        ORVEX.ShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
        Assert.Empty(log.Seen);
        f.Host.Step();
        Assert.Equal(["ifail"], log.Seen);
    }

    /// <summary>
    /// Records twelve readiness answers from a fresh fixture with the given seed. The settings are
    /// made before StartORVEX so that the first load already uses them.
    /// </summary>
    private static List<bool> FillSequence(int seed)
    {
        using var f = new ServicesFixture(seed);
        HouseAdSettings.FillRate = 0.5f;
        HouseAdSettings.VideoSeconds = 1f;
        HouseAdSettings.LoadSeconds = 0.1f;
        ORVEX.StartORVEX();
        // Twice the 0.1 s load time, so the first load is finished before the first question.
        f.Host.RunSeconds(0.2f);
        var seen = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            var ready = ORVEX.IsRewardedReady("GEMS_IN_STORE_VIDEO");
            // asking again gives the same answer until the fill is used or retried
            Assert.Equal(ready, ORVEX.IsRewardedReady("GEMS_IN_STORE_VIDEO"));
            seen.Add(ready);
            // A fill is used up by showing it, and 1.2 s covers the delayed report and the next
            // load. Without a fill, 0.2 s is enough for another try, so each turn of the loop asks
            // about a new draw.
            if (ready) { ORVEX.ShowRewarded("GEMS_IN_STORE_VIDEO"); f.Host.Step(); HouseAds.Current!.WatchToEnd(); f.Host.RunSeconds(1.2f); }
            else f.Host.RunSeconds(0.2f);
        }
        return seen;
    }

    [Fact]
    public void Fill_draws_follow_the_engine_seed()
    {
        var a = FillSequence(7);
        Assert.Equal(a, FillSequence(7));
        // Both answers must occur, because a sequence of only true or only false would equal its
        // repeat whatever the seed did.
        Assert.Contains(true, a);
        Assert.Contains(false, a);
    }

    [Fact]
    public void Fill_rate_and_offline_can_come_from_remote_values_and_set_values_win()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        // Remote values arrive as strings. "0" and "true" are taken over, while "abc" is no number
        // and leaves VideoSeconds at 15.
        FirebaseRemoteConfig.instance!.ConfigJsonReceiver("""{"HOUSE_ADS_FILL_RATE":"0","HOUSE_ADS_VIDEO_SECONDS":"abc","HOUSE_ADS_OFFLINE":"true"}""");
        Assert.Equal(0f, HouseAdSettings.FillRate);
        Assert.Equal(15f, HouseAdSettings.VideoSeconds);
        Assert.True(HouseAdSettings.Offline);
        HouseAdSettings.FillRate = 1f;
        HouseAdSettings.Offline = false;
        // Ready only if the values set in code outrank the remote ones, which still say offline
        // with a fill rate of 0.
        Assert.True(ORVEX.IsRewardedReady("COINS_MULTIPLIER_ON_IDLE_INCOME"));
    }

    [Fact]
    public void The_banner_is_a_bottom_strip_that_shows_and_hides()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        ORVEX.ShowBanner();
        f.Host.Step(); // the banner loads
        var ads = HouseAds.Current!;
        Assert.True(ads.BannerVisible);
        var strip = ads.BannerObject!.Transform.Find("Strip")!.GameObject.GetComponent<RectTransform>()!;
        // With both vertical anchors at 0 the strip is tied to the bottom edge and doesn't stretch
        // with the height.
        Assert.Equal(0f, strip.AnchorMin.Y);
        Assert.Equal(0f, strip.AnchorMax.Y);
        ORVEX.HideBanner();
        Assert.False(ads.BannerVisible);
    }

    [Fact]
    public void The_promo_survives_a_scene_load()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        using var log = new FacadeLog();
        HouseAdSettings.VideoSeconds = 2f;
        ORVEX.ShowRewarded("COINS_MULTIPLIER_ON_SUMMARY");
        // The scene changes while the video is showing. The 2 s countdown and the report a second
        // later must both outlive it, which 3.2 s allows for.
        f.Engine.Scenes.LoadNow("Test");
        f.Host.RunSeconds(3.2f);
        Assert.Equal(["success"], log.Seen);
    }

    [Fact]
    public void The_advertising_identifier_is_per_install_and_zeros_without_consent()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        Assert.Equal(AdvertisingIdentifier.Zeros, ORVEX.AdvertisingId);
        f.Consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        var id = ORVEX.AdvertisingId;
        Assert.NotEqual(AdvertisingIdentifier.Zeros, id);
        // The granted identifier is written to the preferences, so later reads return the same
        // one; withdrawing consent hides it again.
        Assert.Equal(id, f.Prefs.GetString(AdvertisingIdentifier.PrefKey));
        Assert.Equal(id, ORVEX.AdvertisingId);
        f.Consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Assert.Equal(AdvertisingIdentifier.Zeros, ORVEX.AdvertisingId);
    }

    /// <summary>
    /// Builds no fixture and doesn't call StartORVEX, so the lookup may not depend on this test
    /// having started the services.
    /// </summary>
    [Theory]
    [InlineData("appId", "com.wrekko.desktop")]
    [InlineData("nope", "")]
    public void Local_parameters_come_from_the_local_table(string key, string expected) =>
        Assert.Equal(expected, ORVEX.GetLocalParameter(key));

    [Fact]
    public void Start_keeps_one_services_object_and_an_app_instance_id_per_install()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        var id = FirebaseManager.AppInstanceId;
        ORVEX.StartORVEX();
        // The second start must reuse the persistent root object and leave the instance id read
        // before it unchanged.
        Assert.Single(f.Engine.Scenes.Persistent.RootObjects, o => o.Name == "ORVEX");
        Assert.Equal(32, id.Length);
        Assert.Equal(id, FirebaseManager.AppInstanceId);
    }
}
