namespace Wrekko.Game.Session;

/// <summary>Ad placement names, passed to the publisher facade as their text.</summary>
public enum adVariants
{
    BOOST_SPEED = 0, BOOST_TRACTION = 1, BOOST_BOUNCE = 2, COINS_MULTIPLIER_ON_SUMMARY = 3, BANNER_ON_GAME = 4, GAME = 5,
    INTERSTITIAL = 6, UPGRADE_1 = 7, UPGRADE_2 = 8, UPGRADE_3 = 9, COINS_MULTIPLIER_ON_IDLE_INCOME = 10, TRY_NEW_SKIN = 11,
    GEMS_IN_STORE_VIDEO = 12,
}
