/*
 * Paces interstitials, banners and cross-promotion videos from remote settings, play time and
 * event counts. Start subscribes to the session, the menu panels, the boosts and the remote
 * configuration, and OnDestroy undoes this. Interstitial requests compare the running time_ with
 * tmpTimeSpan, the pause currently in force, while upgrade-driven ones go by their own counter and
 * skip that check. Sound is turned off while an interstitial shows and restored when it ends.
 */
using System.Collections;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services.CrossPromo;
using Wrekko.Game.Session;

namespace Wrekko.Game.Services;

/// <summary>
/// When ads may appear: the bottom banner in the menu, the pause between interstitials (longer after a rewarded
/// video, none in the install's first session unless allowed, one after every N coin upgrades), and the runs counted
/// between cross-promotion videos in the menu.
/// </summary>
public sealed class BannersManager : Component, IInterstitialPacer
{
    /// <summary>The session whose requests this follows, handed over by the map's builder.</summary>
    public GameManager? gameManager;
    /// <summary>
    /// The object Start subscribed to, kept apart from the public field so that OnDestroy
    /// unsubscribes from the same one even if the field has changed since.
    /// </summary>
    private GameManager? _requests;
    /// <summary>The menu's panels, whose cross-promotion requests this follows; handed over by the builder.</summary>
    public UIAnimationsManager? uiAnimations;
    private UIAnimationsManager? _panels;
    /// <summary>The boosts, whose coin upgrades count towards an interstitial.</summary>
    public BoostsManager? boosts;
    private BoostsManager? _upgrades;

    public const string FirstSessionKey = "IS_FIRST_SESSION";

    public static BannersManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<BannersManager?> InstanceLocal = new();

    /// <summary>
    /// Runs started since the last cross-promotion video; raised on each change to driving and
    /// cleared when a video is requested.
    /// </summary>
    public int counter;
    public float time_;
    public bool isFirstSession = true;
    public bool firstDelay = true;
    public int zephylDelayStart = 4;
    public int zephylInterval = 5;
    public bool showInterstitialsOnFirstSession = true;
    /// <summary>
    /// The pause in force, in seconds: the first-session span, the regular one, or the regular one
    /// plus the extra after a video.
    /// </summary>
    public float tmpTimeSpan = 50f;
    public float timeSpan = 50f;
    public float timeSpanAddedAfterVideo = 45f;
    public float firstTimeSpan = 120f;
    public int upgradesSpan;
    public int upgradesCounter;
    public bool interstitialReset;
    public bool showBannersOnFirstSession;
    public bool zephylActive = true;
    /// <summary>Stored only; the placement's own reset key decides.</summary>
    public bool interstitialFreqVideoReset;
    /// <summary>Stored only; nothing depends on it.</summary>
    public bool rateMePopupActive;

    /// <summary>
    /// Keeps the first answer for the engine's lifetime, because Start sets the stored key and a
    /// later read would deny that this is the first session.
    /// </summary>
    private static readonly EngineLocal<bool?> FirstSessionOfEngine = new();

    private IConsentService? _consent;
    private bool _consentHandled;
    private SessionLink _session;
    private bool _interstitialSubscribed;

    protected override void Awake()
    {
        instance = this;
        GameManager.Interstitials = this;
        _consent = ConsentService.Instance;
        // the desktop consent service is ready as soon as it exists
        if (_consent is not null) HandleConsent();
        else _consentHandled = true;
    }

    protected override void Start()
    {
        // a map loaded later in the same session is still the first session
        FirstSessionOfEngine.Value ??= PlayerPrefs.GetInt(FirstSessionKey, 0) == 0;
        isFirstSession = FirstSessionOfEngine.Value.Value;
        // Must follow the read above; from the next launch on, the stored 1 marks the session as
        // not the first.
        PlayerPrefs.SetInt(FirstSessionKey, 1);
        _session.Attach(null, HandleStateChanged);
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += RetrieveDataFromConfig;
        _requests = gameManager;
        if (_requests is not null) _requests.RemoteSettingsReloadRequested += GetConfig;
        _panels = uiAnimations;
        if (_panels is not null) _panels.CrossPromoShowRequested += TryToShowZephyl;
        _upgrades = boosts;
        if (_upgrades is not null) _upgrades.UpgradeBought += HandleUpgradeBought;
        // Fetched after the handler is attached, so a completion raised during the call is heard.
        // Settings that are already available are read directly, and the delayed routine reads
        // them once more after 1.5 seconds.
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        if (FirebaseRemoteConfig.FirebaseConfigReady) RetrieveDataFromConfig();
        StartCoroutine(ReadConfigLater());
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= RetrieveDataFromConfig;
        if (_requests is not null) _requests.RemoteSettingsReloadRequested -= GetConfig;
        if (_panels is not null) _panels.CrossPromoShowRequested -= TryToShowZephyl;
        if (_upgrades is not null) _upgrades.UpgradeBought -= HandleUpgradeBought;
        SubscribeInterstitial(false);
        if (_consent is not null) _consent.ConsentStatusChanged -= HandleConsentChanged;
        // Cleared only while it still points here, so a newer manager's registration survives the
        // destruction of this one.
        if (ReferenceEquals(GameManager.Interstitials, this)) GameManager.Interstitials = null;
        if (instance == this) instance = null;
    }

    private void HandleConsentChanged(ConsentType type, ConsentStatus status) => HandleConsent();

    private void HandleConsent()
    {
        if (_consentHandled) return;
        _consentHandled = true;
        if (_consent is not null) _consent.ConsentStatusChanged -= HandleConsentChanged;
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        if (FirebaseRemoteConfig.FirebaseConfigReady) RetrieveDataFromConfig();
    }

    private IEnumerator ReadConfigLater()
    {
        yield return WaitForSeconds.Of(1.5f);
        RetrieveDataFromConfig();
    }

    protected override void Update() => time_ += Time.DeltaTime;

    private void HandleStateChanged(gameState state)
    {
        if (state == gameState.driving)
        {
            counter++;
            ZephylVideoAdController.instance?.HideZephyl();
        }
        else if (state == gameState.inMenu) ShowBanner();
    }

    private void HandleUpgradeBought() => TryToShowInterstitialBasedOnUpgradesCounter("INTERSTITIAL_ON_UPGRADE");

    /// <summary>Re-reads the remote settings (the session asks after its first return to the menu).</summary>
    public void GetConfig() => RetrieveDataFromConfig();

    public void RetrieveDataFromConfig()
    {
        firstTimeSpan = RemoteValues.Float("INTERSTITIAL_FIRST_SHOW_AFTER_X_SEC", 120f);
        // The negated test also catches NaN, which a plain "at most zero" comparison would let
        // through.
        if (!(firstTimeSpan > 0f)) firstTimeSpan = 120f;
        timeSpan = ReadTimeSpan();
        timeSpanAddedAfterVideo = ReadAddedAfterVideo();
        showInterstitialsOnFirstSession = RemoteValues.FlagTrue("INTERSTITIAL_FIRST_SESSION");
        showBannersOnFirstSession = RemoteValues.FlagTrue("BANNERS_FIRST_SESSION");
        zephylActive = RemoteValues.FlagNotFalse("ZEPHYL_ACTIVE");
        upgradesSpan = RemoteValues.Int("INTERSTITIAL_UPGRADES_INTERVAL", 0);
        zephylInterval = RemoteValues.Int("ZEPHYL_SHOW_INTERVAL", 5);
        interstitialFreqVideoReset = RemoteValues.FlagTrue("INTERSTITIAL_FREQ_VIDEO_RESET");
        rateMePopupActive = RemoteValues.FlagTrue("RATE_ME_POPUP_ACTIVE");
        // Outside the first session one run is enough for the first cross-promotion video; in it,
        // the remote delay applies, 4 by default.
        zephylDelayStart = PlayerPrefs.HasKey(FirstSessionKey) && !isFirstSession ? 1 : RemoteValues.Int("ZEPHYL_FIRST_SHOW_DELAY", 4);
        // Each re-read sets the pause anew, so an extension made by TryToResetTime lasts only
        // until the next one.
        tmpTimeSpan = isFirstSession ? firstTimeSpan : timeSpan;
        ShowBanner();
    }

    private static float ReadTimeSpan()
    {
        var v = RemoteValues.Float("INTERSTITIAL_FREQ_SECONDS", 50f);
        // Values under one second, NaN and infinity fall back to 50: 0.5 gives 50, while 1 stays
        // 1.
        return v >= 1f && float.IsFinite(v) ? v : 50f;
    }

    private static float ReadAddedAfterVideo()
    {
        var v = RemoteValues.Float("INTERSTITIAL_BONUS_TIME_AFTER_VIDEO", 45f);
        // A negative extra counts as none, so it cannot shorten the regular pause; NaN and
        // infinity give 45.
        return float.IsFinite(v) ? Math.Max(0f, v) : 45f;
    }

    public void ShowBanner()
    {
        if (isFirstSession && !showBannersOnFirstSession) return;
        ORVEX.ShowBanner();
    }

    public void TryToShowInterstitial(string placement)
    {
        // A request that comes too early leaves the clock untouched, so asking often does not
        // postpone the next ad.
        if (time_ >= tmpTimeSpan) ShowInterstitial(placement);
    }

    private void ShowInterstitial(string placement)
    {
        timeSpan = ReadTimeSpan();
        // The regular pause takes over here even if the first-session rule below stops the ad; in
        // that case time_ runs on.
        tmpTimeSpan = timeSpan;
        if (isFirstSession && !showInterstitialsOnFirstSession) return;
        time_ = 0f;
        // Subscribed before the ad is requested, so that events raised during the call reach the
        // handlers.
        SubscribeInterstitial(true);
        ORVEX.ShowInterstitial(placement);
    }

    public void TryToShowInterstitialBasedOnUpgradesCounter(string placement)
    {
        upgradesCounter++;
        upgradesSpan = RemoteValues.Int("INTERSTITIAL_UPGRADES_INTERVAL", 0);
        // With an interval of 3, the third upgrade shows an ad and the count starts again. An
        // interval of zero or less turns this off, though upgrades are still counted.
        if (upgradesSpan <= 0 || upgradesCounter < upgradesSpan) return;
        upgradesCounter = 0;
        ShowInterstitial(placement);
    }

    public void TryToResetTime(string key)
    {
        timeSpan = ReadTimeSpan();
        timeSpanAddedAfterVideo = ReadAddedAfterVideo();
        // With the defaults this gives 50 + 45 = 95 seconds. The clock restarts only if the flag
        // under the given key is true; otherwise 60 seconds already elapsed leave 35 to wait.
        tmpTimeSpan = timeSpan + timeSpanAddedAfterVideo;
        if (RemoteValues.FlagTrue(key)) time_ = 0f;
    }

    public void TryToShowZephyl()
    {
        if (!RemoteValues.FlagNotFalse("ZEPHYL_ACTIVE")) return;
        // The first video waits for the start delay and later ones for the interval. A refused
        // request keeps the count, so the next one can succeed after further runs.
        if (counter < (firstDelay ? zephylDelayStart : zephylInterval)) return;
        counter = 0;
        firstDelay = false;
        ZephylVideoAdController.instance?.ShowZephyl();
    }

    public void HideZephyl() => ZephylVideoAdController.instance?.HideZephyl();

    private void SubscribeInterstitial(bool on)
    {
        // Old handlers are removed even when subscribing, so a second ad requested before the
        // first has ended does not attach them twice.
        if (_interstitialSubscribed)
        {
            ORVEX.InterstitialDisplayEvent -= HandleInterstitialDisplay;
            ORVEX.InterstitialClickEvent -= HandleInterstitialEnd;
            ORVEX.InterstitialCloseEvent -= HandleInterstitialEnd;
            ORVEX.InterstitialFailEvent -= HandleInterstitialEnd;
            _interstitialSubscribed = false;
        }
        if (!on) return;
        ORVEX.InterstitialDisplayEvent += HandleInterstitialDisplay;
        ORVEX.InterstitialClickEvent += HandleInterstitialEnd;
        ORVEX.InterstitialCloseEvent += HandleInterstitialEnd;
        ORVEX.InterstitialFailEvent += HandleInterstitialEnd;
        _interstitialSubscribed = true;
    }

    private void HandleInterstitialDisplay() => SoundManager.instance?.TurnOffVolumeOnVideo();

    private void HandleInterstitialEnd()
    {
        // Click, close and fail all lead here; the first to arrive detaches the handlers, so the
        // sound is restored once per ad.
        SubscribeInterstitial(false);
        SoundManager.instance?.SetSoundActiveDependOnPlayerSetBeforeVideo();
    }
}
