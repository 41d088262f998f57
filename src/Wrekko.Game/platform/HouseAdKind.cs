/*
 * Tells rewarded promos from interstitials; None means no promo is showing.
 */
namespace Wrekko.Game.Platform;

public enum HouseAdKind { None = 0, Rewarded = 1, Interstitial = 2 }
