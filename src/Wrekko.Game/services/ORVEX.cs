namespace Wrekko.Game;

/// <summary>The publisher facade: rewarded videos, interstitials, banners, analytics and local settings.</summary>
public static class ORVEX
{
    public static event Action? VideoSuccessEvent;
    public static event Action? VideoCancelEvent;
    public static event Action? VideoFailEvent;
    public static event Action? InterstitialDisplayEvent;
    public static event Action? InterstitialClickEvent;
    public static event Action? InterstitialCloseEvent;
    public static event Action? InterstitialFailEvent;

    public static void StartORVEX() { }
    public static bool IsRewardedReady(string placement) => false;
    public static void ShowRewarded(string placement) { }
    public static void ShowInterstitial(string placement) { }
    public static void ShowBanner() { }
    public static void HideBanner() { }
    public static void SendEvent(string name) { }
    public static void SendEvent(string name, IReadOnlyDictionary<string, object> parameters) { }
    public static string GetLocalParameter(string key) => "";

    internal static void RaiseAllForStub()
    {
        VideoSuccessEvent?.Invoke(); VideoCancelEvent?.Invoke(); VideoFailEvent?.Invoke();
        InterstitialDisplayEvent?.Invoke(); InterstitialClickEvent?.Invoke(); InterstitialCloseEvent?.Invoke(); InterstitialFailEvent?.Invoke();
    }
}
