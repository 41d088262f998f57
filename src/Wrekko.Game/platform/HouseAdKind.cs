namespace Wrekko.Game;

public enum HouseAdKind { None = 0, Rewarded = 1, Interstitial = 2 }
