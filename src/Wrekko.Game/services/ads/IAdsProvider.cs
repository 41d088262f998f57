/*
 * Sets the contract between a publisher facade and an ad mediation: calls go in to load, query and
 * show interstitials, rewarded videos and banners, and outcomes come back as events. The show
 * methods return nothing, so a caller subscribes first to learn of display, failure, cancel or
 * reward.
 */
namespace Wrekko.Game.Services.Ads;

/// <summary>A mediation behind the publisher facade: keeps ads loaded, shows them and reports what happened.</summary>
public interface IAdsProvider
{
    event Action? AdFailEvent;
    event Action? EndOfAdEvent;
    event Action? InterstitialCachedSuccessfulEvent;
    event Action? InterstitialCachedFailEvent;
    event Action<string>? InterstitialDisplayEvent;
    event Action? InterstitialClickedEvent;
    event Action? GetInterstitialRequestEvent;
    event Action? VideoCachedSuccessfulEvent;
    event Action? VideoCachedFailEvent;
    /// <summary>
    /// In the video events the bool is true for a rewarded video and false for an interstitial
    /// shown in its place.
    /// </summary>
    event Action<string, bool>? VideoDisplayEvent;
    event Action<bool>? VideoSuccessEvent;
    event Action<string, bool>? VideoFailEvent;
    event Action<bool>? VideoCaneceledEvent;
    event Action<bool>? VideoClickEvent;
    event Action? GetVideoRequestEvent;
    event Action? BannerShowEvent;
    event Action? BannerHideEvent;
    event Action? BannerIsNotShownEvent;
    event Action<string>? ClickOnBannerEvent;

    void Initialize(string[] ids, bool autoInterstitialCaching);
    void SetConsent(bool hasConsent);
    void StartCachingInterstitial();
    bool IsInterstitialReady(string placement);
    void ShowAdWithLocation(string placement);
    bool IsVideoAvailable(string placement);
    bool IsVideoShowed();
    void ShowVideo(string placement);
    void ShowBanner();
    void HideBanner();
}
