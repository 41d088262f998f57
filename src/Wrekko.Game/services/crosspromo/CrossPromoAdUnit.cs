/*
 * Tells banners from videos when choosing a controller, a request path and a parser.
 */
namespace Wrekko.Game.Services.CrossPromo;

public enum CrossPromoAdUnit { Banner = 0, EmbeddedSquare = 1 }
