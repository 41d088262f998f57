namespace Wrekko.Game.Platform;

/// <summary>What the house-ad network reports to the mediation in front of it; always on the main thread.</summary>
public interface IHouseAdListener
{
    void OnLoaded(HouseAdKind kind);
    void OnLoadFailed(HouseAdKind kind, string reason);
    void OnShown(HouseAdKind kind);
    void OnRewarded();
    void OnClosed(HouseAdKind kind);
    void OnPlayFailed(HouseAdKind kind, string reason);
    void OnClicked(HouseAdKind kind);
    void OnImpression(IReadOnlyDictionary<string, object> impression, double? revenue);
    void OnBannerLoaded();
    void OnBannerFailed(string reason);
    void OnBannerClicked();
}
