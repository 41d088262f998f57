/*
 * Body positions an element is worn on, matched to slots by the gadget receiver.
 */
namespace Wrekko.Game.Elements;

public enum ElementPosition
{
    head = 0,
    elbowLeft = 1,
    elbowRight = 2,
    handLeft = 3,
    handRight = 4,
    hips = 5,
    kneeLeft = 6,
    kneeRight = 7,
    feetLeft = 8,
    feetRight = 9,
    chest = 10,
}
