using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Platform;
using Wrekko.Game.Services.Ads;
using Wrekko.Game.Services.Attribution;
using Wrekko.Game.Services.Consent;

namespace Wrekko.Game.Services;

/// <summary>The publisher facade: rewarded videos, interstitials, banners, analytics and local settings.</summary>
/// <remarks>
/// On the desktop the ads are the game's own house promos (<see cref="HouseAds"/>) behind the mediation
/// (<see cref="MoPubProvider"/>), analytics go to
/// <see cref="AnalyticsLog"/>, and remote values come through <see cref="FirebaseRemoteConfig"/>. Every event is
/// raised on the main thread, never from inside the call that asked for the ad.
/// </remarks>
public static class ORVEX
{
    public const string AppInstanceIdKey = "APP_INSTANCE_ID";

    public static event Action? VideoSuccessEvent { add => VideoSuccessEventLocal.Value += value; remove => VideoSuccessEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> VideoSuccessEventLocal = new();
    public static event Action? VideoCancelEvent { add => VideoCancelEventLocal.Value += value; remove => VideoCancelEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> VideoCancelEventLocal = new();
    public static event Action? VideoFailEvent { add => VideoFailEventLocal.Value += value; remove => VideoFailEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> VideoFailEventLocal = new();
    public static event Action? InterstitialDisplayEvent { add => InterstitialDisplayEventLocal.Value += value; remove => InterstitialDisplayEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> InterstitialDisplayEventLocal = new();
    public static event Action? InterstitialClickEvent { add => InterstitialClickEventLocal.Value += value; remove => InterstitialClickEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> InterstitialClickEventLocal = new();
    public static event Action? InterstitialCloseEvent { add => InterstitialCloseEventLocal.Value += value; remove => InterstitialCloseEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> InterstitialCloseEventLocal = new();
    public static event Action? InterstitialFailEvent { add => InterstitialFailEventLocal.Value += value; remove => InterstitialFailEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> InterstitialFailEventLocal = new();

    /// <summary>Whether the game asks for undecided consents on its own: the first-start privacy dialog and the advertising-id prompt.</summary>
    public static bool AskConsentAtStart { get => AskConsentAtStartLocal.Value; set => AskConsentAtStartLocal.Value = value; }
    private static readonly EngineLocal<bool> AskConsentAtStartLocal = new(() => true);

    /// <summary>The install's advertising identifier, zeros unless the player allows it.</summary>
    public static string AdvertisingId => AdvertisingIdentifier.Value;

    public static void StartORVEX()
    {
        var engine = GameEngine.Current;
        if (engine is null) return;
        var host = ServicesHost.Ensure(engine);
        ConsentService.Instance ??= new DesktopConsentService();
        Nimbral.Log.UseLogFile(ServiceFolders.DataDirectory);
        Localization.EnsureLoaded();
        host?.GetComponent<FirebaseManager>()?.AppInstanceIdReceived(InstallAppInstanceId(engine.Preferences));
        _ = AdvertisingIdentifier.Stored;
        FirebaseRemoteConfig.Initialize();
        _ = Provider();
        if (host is not null) StartAttribution(host);
        if (AskConsentAtStart && ConsentService.Instance is { } consent)
        {
            var undecided = ConsentType.None;
            if (consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Unknown) undecided |= ConsentType.Analytics;
            // a remote variant asks for the advertising identifier in its own time; without one the dialog asks now
            if (IDFAManager.Parse(RemoteValues.Text("IDFA_VARIANT")).Variant == IDFAVariant.none
                && consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Unknown) undecided |= ConsentType.AdvertisingIdentifier;
            if (undecided != ConsentType.None) _ = consent.AskForConsentAsync(undecided);
        }
    }

    /// <summary>Both attribution providers, once per engine, following the player's analytics consent.</summary>
    private static void StartAttribution(GameObject host)
    {
        if (host.GetComponent<AppsFlyerProvider>() is not null) return;
        var consent = ConsentService.Instance;
        bool granted = consent?.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted;
        var appsFlyer = host.AddComponent<AppsFlyerProvider>();
        var tenjin = host.AddComponent<TenjinProvider>();
        appsFlyer.SetConsent(granted);
        tenjin.SetConsent(granted);
        if (consent is not null)
            consent.ConsentStatusChanged += (type, status) =>
            {
                if (type != ConsentType.Analytics || appsFlyer.IsDestroyed) return;
                appsFlyer.ChangeConsent(status == ConsentStatus.Granted);
                tenjin.ChangeConsent(status == ConsentStatus.Granted);
            };
        appsFlyer.Initialize(GetLocalParameter("appId"), GetLocalParameter("appsFlyerDevKey"));
        tenjin.Initialize(GetLocalParameter("tenjinApiKey"));
    }

    private static string InstallAppInstanceId(IPreferencesStore prefs)
    {
        var id = prefs.GetString(AppInstanceIdKey, "");
        if (id.Length == 32) return id;
        id = Guid.NewGuid().ToString("N");
        prefs.SetString(AppInstanceIdKey, id);
        return id;
    }

    /// <summary>The mediation of the running engine, started on the services' object when there is none.</summary>
    internal static MoPubProvider? Provider()
    {
        var engine = GameEngine.Current;
        if (engine is null) return null;
        var host = ServicesHost.Ensure(engine);
        if (host is null) return null;
        return host.GetComponent<MoPubProvider>() ?? StartProvider(host);
    }

    // apart from the lookup above: the consent handler's capture would otherwise be made on every call, found or not
    private static MoPubProvider StartProvider(GameObject host)
    {
        var p = host.AddComponent<MoPubProvider>();
        var consent = ConsentService.Instance;
        p.SetConsent(consent?.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted);
        if (consent is not null)
            consent.ConsentStatusChanged += (type, status) =>
            {
                if (type == ConsentType.AdvertisingIdentifier && !p.IsDestroyed) p.SetConsent(status == ConsentStatus.Granted);
            };
        Wire(p);
        p.Initialize(["house-rewarded", "house-interstitial", "house-banner"], autoInterstitialCaching: true);
        return p;
    }

    private static void Wire(MoPubProvider p)
    {
        p.VideoSuccessEvent += _ => VideoSuccessEventLocal.Value?.Invoke();
        p.VideoCaneceledEvent += _ => VideoCancelEventLocal.Value?.Invoke();
        p.VideoFailEvent += (_, _) => VideoFailEventLocal.Value?.Invoke();
        p.InterstitialDisplayEvent += _ => { _interstitialClicked = false; InterstitialDisplayEventLocal.Value?.Invoke(); };
        // one end per interstitial: a click is its end, the dismissal after it is not told again
        p.InterstitialClickedEvent += () => { _interstitialClicked = true; InterstitialClickEventLocal.Value?.Invoke(); };
        p.EndOfAdEvent += () => { if (!_interstitialClicked) InterstitialCloseEventLocal.Value?.Invoke(); _interstitialClicked = false; };
        p.AdFailEvent += () => InterstitialFailEventLocal.Value?.Invoke();
    }

    private static bool _interstitialClicked { get => InterstitialClickedLocal.Value; set => InterstitialClickedLocal.Value = value; }
    private static readonly EngineLocal<bool> InterstitialClickedLocal = new();

    public static bool IsRewardedReady(string placement)
    {
        var p = Provider();
        if (p is null || p.IsVideoShowed() || HouseAds.Current is { IsShowing: true }) return false;
        return p.IsVideoAvailable(placement);
    }

    public static void ShowRewarded(string placement)
    {
        var p = Provider();
        if (p is null) { Log.Warning("ORVEX: no engine runs; the video fails."); VideoFailEventLocal.Value?.Invoke(); return; }
        p.ShowVideo(placement);
    }

    public static void ShowInterstitial(string placement)
    {
        var p = Provider();
        if (p is null) { Log.Warning("ORVEX: no engine runs; the interstitial fails."); InterstitialFailEventLocal.Value?.Invoke(); return; }
        if (p.isAdShow || !p.IsInterstitialReady(placement))
        {
            // nothing to show: the caller still hears the end, on the next frame as always
            p.StartCoroutine(FailNextFrame());
            return;
        }
        p.ShowAdWithLocation(placement);
    }

    private static System.Collections.IEnumerator FailNextFrame()
    {
        yield return null;
        InterstitialFailEventLocal.Value?.Invoke();
    }

    public static void ShowBanner() => Provider()?.ShowBanner();
    public static void HideBanner() => Provider()?.HideBanner();

    public static void SendEvent(string name) => AnalyticsLog.Append(name, null, direct: false);
    public static void SendEvent(string name, IReadOnlyDictionary<string, object> parameters) => AnalyticsLog.Append(name, parameters, direct: false);

    public static string GetLocalParameter(string key) => LocalSettings.Get(key);
}
