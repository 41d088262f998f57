/*
 * Kinds of element, by which each shop tab picks its own.
 */
namespace Wrekko.Game.Elements;

public enum ElementType
{
    RagdollCostume = 0,
    RagdollDummy = 1,
    Vehicle = 2,
    Gadget = 3,
}
