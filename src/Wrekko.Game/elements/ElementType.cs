namespace Wrekko.Game;

public enum ElementType
{
    RagdollCostume = 0,
    RagdollDummy = 1,
    Vehicle = 2,
    Gadget = 3,
}
