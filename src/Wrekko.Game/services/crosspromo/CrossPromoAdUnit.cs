namespace Wrekko.Game;

public enum CrossPromoAdUnit { Banner = 0, EmbeddedSquare = 1 }
