using Wrekko.Engine;
namespace Wrekko.Game;

public sealed partial class GameManager
{
    /// <summary>The idle-income offer, when the scene has one.</summary>
    public static IIdleIncomeOffer? IdleIncomeOffer { get => IdleIncomeOfferLocal.Value; set => IdleIncomeOfferLocal.Value = value; }
    private static readonly EngineLocal<IIdleIncomeOffer?> IdleIncomeOfferLocal = new();

    /// <summary>The gems and banner managers re-read their remote settings on this.</summary>
    public static event Action? RemoteSettingsReloadRequested { add => RemoteSettingsReloadRequestedLocal.Value += value; remove => RemoteSettingsReloadRequestedLocal.Value -= value; }
    private static readonly EngineLocal<Action?> RemoteSettingsReloadRequestedLocal = new();
    /// <summary>The cross-promotion video hides on this.</summary>
    public static event Action? CrossPromoHideRequested { add => CrossPromoHideRequestedLocal.Value += value; remove => CrossPromoHideRequestedLocal.Value -= value; }
    private static readonly EngineLocal<Action?> CrossPromoHideRequestedLocal = new();
    public static void RequestCrossPromoHide() => CrossPromoHideRequestedLocal.Value?.Invoke();
    /// <summary>The advertising-id manager decides on its start-up prompt on this.</summary>
    public static event Action? AdvertisingIdPromptRequested { add => AdvertisingIdPromptRequestedLocal.Value += value; remove => AdvertisingIdPromptRequestedLocal.Value -= value; }
    private static readonly EngineLocal<Action?> AdvertisingIdPromptRequestedLocal = new();
    /// <summary>The rate-us popup decides on this (total runs, new record).</summary>
    public static event Action<int, bool>? RateUsRequested { add => RateUsRequestedLocal.Value += value; remove => RateUsRequestedLocal.Value -= value; }
    private static readonly EngineLocal<Action<int, bool>?> RateUsRequestedLocal = new();
    /// <summary>The interstitial pacing, when the scene has one; without it no interstitial is asked for.</summary>
    public static IInterstitialPacer? Interstitials { get => InterstitialsLocal.Value; set => InterstitialsLocal.Value = value; }
    private static readonly EngineLocal<IInterstitialPacer?> InterstitialsLocal = new();
}
