using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The publisher facade: rewarded videos, interstitials, banners, analytics and local settings.</summary>
/// <remarks>
/// On the desktop the ads are the game's own house promos (<see cref="HouseAds"/>), analytics go to
/// <see cref="AnalyticsLog"/>, and remote values come through <see cref="FirebaseRemoteConfig"/>. Every event is
/// raised on the main thread, never from inside the call that asked for the ad.
/// </remarks>
public static class ORVEX
{
    public const string AppInstanceIdKey = "APP_INSTANCE_ID";

    public static event Action? VideoSuccessEvent;
    public static event Action? VideoCancelEvent;
    public static event Action? VideoFailEvent;
    public static event Action? InterstitialDisplayEvent;
    public static event Action? InterstitialClickEvent;
    public static event Action? InterstitialCloseEvent;
    public static event Action? InterstitialFailEvent;

    /// <summary>Whether start-up asks for the consents still undecided (the first-start privacy dialog).</summary>
    public static bool AskConsentAtStart { get; set; } = true;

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
        if (AskConsentAtStart && ConsentService.Instance is { } consent)
        {
            var undecided = ConsentType.None;
            if (consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Unknown) undecided |= ConsentType.Analytics;
            if (consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Unknown) undecided |= ConsentType.AdvertisingIdentifier;
            if (undecided != ConsentType.None) _ = consent.AskForConsentAsync(undecided);
        }
    }

    private static string InstallAppInstanceId(IPreferencesStore prefs)
    {
        var id = prefs.GetString(AppInstanceIdKey, "");
        if (id.Length == 32) return id;
        id = Guid.NewGuid().ToString("N");
        prefs.SetString(AppInstanceIdKey, id);
        return id;
    }

    public static bool IsRewardedReady(string placement) => HouseAds.Ensure()?.IsRewardedReady(placement) ?? false;

    public static void ShowRewarded(string placement)
    {
        var ads = HouseAds.Ensure();
        if (ads is null) { Log.Warning("ORVEX: no engine runs; the video fails."); Raise(HouseAdOutcome.VideoFail); return; }
        ads.ShowRewarded(placement);
    }

    public static void ShowInterstitial(string placement)
    {
        var ads = HouseAds.Ensure();
        if (ads is null) { Log.Warning("ORVEX: no engine runs; the interstitial fails."); Raise(HouseAdOutcome.InterstitialFail); return; }
        ads.ShowInterstitial(placement);
    }

    public static void ShowBanner() => HouseAds.Ensure()?.ShowBanner();
    public static void HideBanner() => HouseAds.Ensure()?.HideBanner();

    public static void SendEvent(string name) => AnalyticsLog.Append(name, null, direct: false);
    public static void SendEvent(string name, IReadOnlyDictionary<string, object> parameters) => AnalyticsLog.Append(name, parameters, direct: false);

    public static string GetLocalParameter(string key) => LocalSettings.Get(key);

    internal static void Raise(HouseAdOutcome outcome)
    {
        switch (outcome)
        {
            case HouseAdOutcome.VideoSuccess: VideoSuccessEvent?.Invoke(); break;
            case HouseAdOutcome.VideoCancel: VideoCancelEvent?.Invoke(); break;
            case HouseAdOutcome.VideoFail: VideoFailEvent?.Invoke(); break;
            case HouseAdOutcome.InterstitialDisplay: InterstitialDisplayEvent?.Invoke(); break;
            case HouseAdOutcome.InterstitialClick: InterstitialClickEvent?.Invoke(); break;
            case HouseAdOutcome.InterstitialClose: InterstitialCloseEvent?.Invoke(); break;
            case HouseAdOutcome.InterstitialFail: InterstitialFailEvent?.Invoke(); break;
        }
    }

    internal static void RaiseAllForStub()
    {
        VideoSuccessEvent?.Invoke(); VideoCancelEvent?.Invoke(); VideoFailEvent?.Invoke();
        InterstitialDisplayEvent?.Invoke(); InterstitialClickEvent?.Invoke(); InterstitialCloseEvent?.Invoke(); InterstitialFailEvent?.Invoke();
    }
}
