using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Session;

public sealed partial class GameManager
{
    /// <summary>The idle-income offer, when the scene has one.</summary>
    public static IIdleIncomeOffer? IdleIncomeOffer { get => IdleIncomeOfferLocal.Value; set => IdleIncomeOfferLocal.Value = value; }
    private static readonly EngineLocal<IIdleIncomeOffer?> IdleIncomeOfferLocal = new();

    /// <summary>The gems and banner managers re-read their remote settings on this.</summary>
    public event Action? RemoteSettingsReloadRequested;
    /// <summary>The cross-promotion video hides on this.</summary>
    public event Action? CrossPromoHideRequested;
    public static void RequestCrossPromoHide() => Instance?.HideCrossPromo();
    internal void HideCrossPromo() => CrossPromoHideRequested?.Invoke();
    /// <summary>The advertising-id manager decides on its start-up prompt on this.</summary>
    public event Action? AdvertisingIdPromptRequested;
    /// <summary>The rate-us popup decides on this (total runs, new record).</summary>
    public event Action<int, bool>? RateUsRequested;
    /// <summary>The interstitial pacing, when the scene has one; without it no interstitial is asked for.</summary>
    public static IInterstitialPacer? Interstitials { get => InterstitialsLocal.Value; set => InterstitialsLocal.Value = value; }
    private static readonly EngineLocal<IInterstitialPacer?> InterstitialsLocal = new();
}
