
namespace Wrekko.Game.Session;

/// <summary>Decides whether an interstitial may show now (the banner manager).</summary>
public interface IInterstitialPacer
{
    void TryToShowInterstitial(string placement);
    void TryToResetTime(string key);
}
