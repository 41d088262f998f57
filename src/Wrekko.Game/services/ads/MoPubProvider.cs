/*
 * Drives a HouseAds component on the same GameObject and turns its listener callbacks into the
 * events of IAdsProvider. Initialize must run first, because loads, shows and readiness checks do
 * nothing until IsInitialized holds. Each ad kind then cycles through load, show and close, with
 * the public flags recording which step it is in. A rewarded video that can't play may be replaced
 * by an interstitial, and useInterstitialAsVideo then routes that interstitial's callbacks to the
 * video events. Coroutines delay retries, failure reports and the reward check.
 */
using System.Collections;
using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services.Ads;

/// <summary>
/// The mediation between the publisher facade and the house-ad network: one ad of each kind kept loaded, failed
/// loads retried after a growing wait, an interstitial in place of a rewarded video that failed (when allowed),
/// shown and cancelled videos counted, and every impression reported to analytics and the impression tracker.
/// </summary>
public sealed class MoPubProvider : Component, IAdsProvider, IHouseAdListener
{
    public const string MediationName = "MoPub";
    public const string ShowedVideoKey = "orvex_showed_video";
    public const string CanceledVideoKey = "orvex_canceled_video";

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string, bool>? VideoDisplayEvent;
    public event Action<bool>? VideoSuccessEvent;
    public event Action<string, bool>? VideoFailEvent;
    public event Action<bool>? VideoCaneceledEvent;
    public event Action<bool>? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;

    /// <summary>
    /// The two "while...Caching" flags and isBannerCaching mean a load is in flight; isAdShow means
    /// an interstitial is on show; bannerShowed is the wish for a banner, while isBannerVisible is
    /// its state.
    /// </summary>
    public bool wasRewarded, isVideoShowed, isBannerVisible, isBannerCached, bannerShowed, isBannerCaching, consent,
        autoInterstitialCaching, isAdShow, whileCachingInterstitial, useInterstitialAsVideo, whileVideoCaching;
    public string lastInterstitialPlacement = "", lastRewardedPlacement = "";
    /// <summary>
    /// Failures since the last successful load of each kind; they set the length of the next retry
    /// wait.
    /// </summary>
    public int videoFailCount, interstitialFailCoint;
    public string rewardedId = "", interstitialId = "", bannerId = "";
    public AdImpressionTracker? impressionTracker;

    private HouseAds? _network;
    private bool _sdkInitialized;

    /// <summary>Whether the network behind answered that it is ready.</summary>
    public bool IsInitialized => _sdkInitialized && _network is { IsDestroyed: false };

    public void Initialize(string[] ids, bool autoInterstitialCaching)
    {
        Log.Info("START Init MoPub");
        var trackerObject = new GameObject("AdImpressionTracker", GameObject.Transform);
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        // The ids are read by position: rewarded, interstitial, banner. A short array leaves the
        // rest empty, so two ids give bannerId "", but the array itself must not be null.
        rewardedId = ids.Length > 0 ? ids[0] : "";
        interstitialId = ids.Length > 1 ? ids[1] : "";
        bannerId = ids.Length > 2 ? ids[2] : "";
        this.autoInterstitialCaching = autoInterstitialCaching;
        _network = GameObject.GetComponent<HouseAds>() ?? GameObject.AddComponent<HouseAds>();
        // Must be set before OnSdkInitialized starts the first loads, since their answers arrive
        // through this listener.
        _network.Listener = this;
        Log.Info("END Init MoPub");
        OnSdkInitialized();
    }

    private void OnSdkInitialized()
    {
        // Comes before the loads, which return at once while IsInitialized is false.
        _sdkInitialized = true;
        Log.Info("MoPubProvider :: OnSdkInitializedEvent :: " + consent);
        // at once rather than a frame later: an interstitial asked for in the first frame finds one ready
        if (autoInterstitialCaching) LoadInterstitial();
        LoadRewarded();
    }

    public void SetConsent(bool hasConsent) => consent = hasConsent;

    /// <summary>
    /// Takes the action out of the current call stack: ShowVideo, for one, has returned to its
    /// caller before VideoFailPath raises anything.
    /// </summary>
    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    private static IEnumerator After(float realSeconds, Action then)
    {
        yield return WaitForSecondsRealtime.Of(realSeconds);
        then();
    }

    // loading with retry

    private void LoadRewarded()
    {
        // At most one rewarded load is in flight. The flag is set before Load, so that an answer
        // given inside the call clears it rather than being overwritten; OnLoaded and OnLoadFailed
        // clear it.
        if (!IsInitialized || whileVideoCaching) return;
        whileVideoCaching = true;
        _network!.Load(HouseAdKind.Rewarded);
    }

    private void LoadInterstitial()
    {
        if (!IsInitialized || whileCachingInterstitial) return;
        whileCachingInterstitial = true;
        // Raised for each interstitial load that starts, retries included, whereas
        // GetVideoRequestEvent is raised when a video is shown, not when it is loaded.
        GetInterstitialRequestEvent?.Invoke();
        _network!.Load(HouseAdKind.Interstitial);
    }

    void IHouseAdListener.OnLoaded(HouseAdKind kind)
    {
        if (kind == HouseAdKind.Rewarded)
        {
            // State is reset before the event, so a handler that asks for another ad sees the load
            // as finished.
            videoFailCount = 0;
            whileVideoCaching = false;
            VideoCachedSuccessfulEvent?.Invoke();
        }
        else
        {
            interstitialFailCoint = 0;
            whileCachingInterstitial = false;
            InterstitialCachedSuccessfulEvent?.Invoke();
        }
    }

    void IHouseAdListener.OnLoadFailed(HouseAdKind kind, string reason)
    {
        if (kind == HouseAdKind.Rewarded)
        {
            whileVideoCaching = false;
            VideoCachedFailEvent?.Invoke();
            // The wait is worked out now and the count grows only after it, so failures in a row
            // wait 0 s, 2 s, 4 s and so on, without an upper limit. The wait binds this retry
            // alone: IsVideoAvailable can start a load sooner.
            StartCoroutine(After(2f * videoFailCount, () => { videoFailCount++; LoadRewarded(); }));
        }
        else InterstitialLoadFailed();
    }

    /// <summary>
    /// Serves failed loads and also play failures reported while no interstitial is on show; the
    /// wait grows as for rewarded videos, but on its own counter.
    /// </summary>
    private void InterstitialLoadFailed()
    {
        whileCachingInterstitial = false;
        InterstitialCachedFailEvent?.Invoke();
        StartCoroutine(After(2f * interstitialFailCoint, () => { interstitialFailCoint++; LoadInterstitial(); }));
    }

    /// <summary>Real seconds before the next rewarded load after the failures so far.</summary>
    public float NextVideoRetrySeconds => 2f * videoFailCount;

    // readiness

    public bool IsVideoAvailable(string placement)
    {
        // Asking has a side effect: when no video is loaded, the query starts a load, unless one
        // is still on show. A false answer can therefore become true on a later call.
        if (!IsInitialized) return false;
        if (_network!.IsLoaded(HouseAdKind.Rewarded)) return true;
        if (!isVideoShowed) LoadRewarded();
        return false;
    }

    public bool IsInterstitialReady(string placement)
    {
        if (!IsInitialized) return false;
        if (_network!.IsLoaded(HouseAdKind.Interstitial)) return true;
        LoadInterstitial();
        return false;
    }

    public void StartCachingInterstitial()
    {
        if (IsInitialized && !_network!.IsLoaded(HouseAdKind.Interstitial)) LoadInterstitial();
    }

    public bool IsVideoShowed() => IsInitialized && isVideoShowed;

    // rewarded video

    public void ShowVideo(string placement)
    {
        if (!IsInitialized) return;
        // Stored before the loaded check because VideoFailPath reads it a frame later, when the
        // argument is gone.
        lastRewardedPlacement = placement ?? "";
        if (!_network!.IsLoaded(HouseAdKind.Rewarded))
        {
            StartCoroutine(NextFrame(VideoFailPath));
            return;
        }
        // The flags and the count are settled before Show, so a callback raised from inside it
        // finds them ready. Clearing wasRewarded keeps the reward of an earlier video from
        // counting for this one.
        isVideoShowed = true;
        GetVideoRequestEvent?.Invoke();
        wasRewarded = false;
        AddToCount(ShowedVideoKey, 1);
        _network.Show(HouseAdKind.Rewarded, lastRewardedPlacement);
    }

    /// <summary>
    /// Adds to a stored counter that starts at 0; a negative amount takes a count back. Without a
    /// current engine nothing is stored.
    /// </summary>
    private static void AddToCount(string key, int by)
    {
        var prefs = GameEngine.Current?.Preferences;
        prefs?.SetInt(key, prefs.GetInt(key, 0) + by);
    }

    private void VideoFailPath()
    {
        // The remote flag is tested first, so when it is off no interstitial load is started by
        // the readiness check.
        if (RemoteValues.FlagTrue("ORVEX_SHOW_INTERSTITIAL_WHEN_VIDEO_FAIL") && IsInterstitialReady(lastRewardedPlacement))
        {
            // Set before the show because OnShown picks its event by this flag. For placement
            // "shop" the network gets "shop_interstitial", while lastRewardedPlacement stays
            // "shop" for the display event.
            useInterstitialAsVideo = true;
            ShowAdWithLocation(lastRewardedPlacement + "_interstitial");
            return;
        }
        VideoFailEvent?.Invoke(lastRewardedPlacement, true);
    }

    /// <summary>
    /// Runs about a second after the video closed, so a reward reported shortly after the close
    /// still counts as success instead of a cancel.
    /// </summary>
    private void VideoEndCheck()
    {
        if (wasRewarded) VideoSuccessEvent?.Invoke(true);
        else
        {
            AddToCount(CanceledVideoKey, 1);
            VideoCaneceledEvent?.Invoke(true);
        }
    }

    // interstitial

    public void ShowAdWithLocation(string placement)
    {
        if (!IsInitialized) return;
        if (isAdShow) { useInterstitialAsVideo = false; return; }
        if (_network!.IsLoaded(HouseAdKind.Interstitial))
        {
            isAdShow = true;
            lastInterstitialPlacement = placement ?? "";
            _network.Show(HouseAdKind.Interstitial, lastInterstitialPlacement);
            return;
        }
        // With nothing loaded the request is dropped, not queued: only a load starts, and the
        // caller has to ask again.
        useInterstitialAsVideo = false;
        LoadInterstitial();
        isAdShow = false;
    }

    // network callbacks of shown ads

    void IHouseAdListener.OnShown(HouseAdKind kind)
    {
        // Rewarded videos report true; an interstitial standing in reports false with the video's
        // placement, and an ordinary one goes to the interstitial event.
        if (kind == HouseAdKind.Rewarded) { VideoDisplayEvent?.Invoke(lastRewardedPlacement, true); return; }
        if (useInterstitialAsVideo) VideoDisplayEvent?.Invoke(lastRewardedPlacement, false);
        else InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);
    }

    void IHouseAdListener.OnRewarded() => wasRewarded = true;

    void IHouseAdListener.OnClicked(HouseAdKind kind)
    {
        // Clicks on rewarded videos raise no event.
        if (kind != HouseAdKind.Interstitial) return;
        if (useInterstitialAsVideo) VideoClickEvent?.Invoke(false);
        else InterstitialClickedEvent?.Invoke();
    }

    void IHouseAdListener.OnClosed(HouseAdKind kind)
    {
        if (kind == HouseAdKind.Rewarded)
        {
            isVideoShowed = false;
            StartCoroutine(NextFrame(() =>
            {
                // The outcome check and the next load are started independently, so a new video
                // can be loading before success or cancel is reported.
                StartCoroutine(After(1f, VideoEndCheck));
                LoadRewarded();
            }));
            return;
        }
        if (isAdShow)
        {
            isAdShow = false;
            if (useInterstitialAsVideo) { useInterstitialAsVideo = false; VideoSuccessEvent?.Invoke(false); }
            else EndOfAdEvent?.Invoke();
            LoadInterstitial();
        }
        else
        {
            // A close without an interstitial on show is reported as a failed load and schedules
            // no retry.
            whileCachingInterstitial = false;
            InterstitialCachedFailEvent?.Invoke();
        }
    }

    void IHouseAdListener.OnPlayFailed(HouseAdKind kind, string reason)
    {
        if (kind == HouseAdKind.Rewarded)
        {
            isVideoShowed = false;
            // Takes back the count ShowVideo added: 4 became 5 at the show and is 4 again.
            AddToCount(ShowedVideoKey, -1);
            StartCoroutine(NextFrame(VideoFailPath));
            return;
        }
        if (isAdShow)
        {
            isAdShow = false;
            if (useInterstitialAsVideo) { useInterstitialAsVideo = false; VideoFailEvent?.Invoke(lastRewardedPlacement + "_interstitial", false); }
            else AdFailEvent?.Invoke();
            LoadInterstitial();
        }
        else InterstitialLoadFailed();
    }

    // banner

    public void ShowBanner()
    {
        // The first call only starts a load, and OnBannerLoaded does the showing; once cached, the
        // banner is shown directly.
        if (!IsInitialized || isBannerCaching) return;
        bannerShowed = true;
        if (!isBannerCached) { LoadBanner(); return; }
        isBannerVisible = true;
        BannerShowEvent?.Invoke();
        _network!.ShowBanner();
    }

    private void LoadBanner()
    {
        isBannerCached = false;
        isBannerCaching = true;
        _network!.LoadBanner();
    }

    void IHouseAdListener.OnBannerLoaded()
    {
        BannerShowEvent?.Invoke();
        isBannerCaching = false;
        isBannerVisible = true;
        isBannerCached = true;
        // HideBanner was called during the load: the banner stays cached but hidden, so the next
        // ShowBanner needs no load.
        if (!bannerShowed)
        {
            isBannerVisible = false;
            _network!.HideBanner();
            StartCoroutine(NextFrame(() => BannerHideEvent?.Invoke()));
            return;
        }
        _network!.ShowBanner();
        BannerShowEvent?.Invoke();
    }

    void IHouseAdListener.OnBannerFailed(string reason)
    {
        _network!.DestroyBanner();
        isBannerCaching = false;
        isBannerVisible = false;
        isBannerCached = false;
        BannerIsNotShownEvent?.Invoke();
        // A ShowBanner call during the waiting frame may already have started a load, hence the
        // second look at isBannerCaching.
        if (bannerShowed) StartCoroutine(NextFrame(() => { if (bannerShowed && !isBannerCaching) LoadBanner(); }));
    }

    public void HideBanner()
    {
        if (!IsInitialized) return;
        // A running load is not stopped; withdrawing the wish makes OnBannerLoaded hide the
        // result.
        if (isBannerCaching) { bannerShowed = false; return; }
        if (!isBannerCached) return;
        isBannerVisible = false;
        _network!.HideBanner();
        BannerHideEvent?.Invoke();
    }

    void IHouseAdListener.OnBannerClicked() => ClickOnBannerEvent?.Invoke(MediationName);

    // impressions

    void IHouseAdListener.OnImpression(IReadOnlyDictionary<string, object> impression, double? revenue)
    {
        // The tracker gets its own copy, so changes to it do not reach the fields read below.
        var map = new Dictionary<string, object>(impression, StringComparer.Ordinal);
        impressionTracker?.TrackImpression(map, MediationName, revenue);
        // A missing field becomes "", and numbers are written the same way on every system locale.
        string Field(string k) => impression.TryGetValue(k, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";
        AnalyticsService.LogEvent("ad_impression", new Dictionary<string, object>
        {
            ["ad_platform"] = MediationName,
            ["ad_source"] = Field("network_name"),
            ["ad_format"] = Field("adunit_format"),
            ["ad_unit_name"] = Field("adunit_name"),
            ["currency"] = Field("currency"),
            ["value"] = revenue ?? 0d,
        });
    }
}
