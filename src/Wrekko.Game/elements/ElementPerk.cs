/*
 * Names the perk an element carries; `none` makes ElementPerksInRun skip it at run start.
 */
namespace Wrekko.Game.Elements;

public enum ElementPerk
{
    none = 0,
    bonusForDestObjects = 1,
    biggerTriggerOnGems = 2,
    steeringInAir = 3,
    hipsKickInAir = 4,
    jumpBonus = 5,
    obstaclesResistance = 6,
    carSteering = 7,
    costumeWaterBounce = 8,
    costumeTramBounce = 9,
}
