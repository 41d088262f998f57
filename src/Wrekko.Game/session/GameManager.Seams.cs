namespace Wrekko.Game;

/// <summary>The idle-income offer as the session asks it (the popup itself comes with the idle-income screen).</summary>
public interface IIdleIncomeOffer
{
    bool CanShowPopup();
    void TryToShowPopupOnStartMenu();
}

/// <summary>Decides whether an interstitial may show now (the banner manager).</summary>
public interface IInterstitialPacer
{
    void TryToShowInterstitial(string placement);
    void TryToResetTime(string key);
}

public sealed partial class GameManager
{
    /// <summary>The idle-income offer, when the scene has one.</summary>
    public static IIdleIncomeOffer? IdleIncomeOffer { get; set; }

    /// <summary>The gems and banner managers re-read their remote settings on this.</summary>
    public static event Action? RemoteSettingsReloadRequested;
    /// <summary>The cross-promotion video hides on this.</summary>
    public static event Action? CrossPromoHideRequested;
    public static void RequestCrossPromoHide() => CrossPromoHideRequested?.Invoke();
    /// <summary>The advertising-id manager decides on its start-up prompt on this.</summary>
    public static event Action? AdvertisingIdPromptRequested;
    /// <summary>The rate-us popup decides on this (total runs, new record).</summary>
    public static event Action<int, bool>? RateUsRequested;
    /// <summary>The interstitial pacing, when the scene has one; without it no interstitial is asked for.</summary>
    public static IInterstitialPacer? Interstitials { get; set; }
}
