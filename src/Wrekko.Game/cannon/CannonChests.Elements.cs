namespace Wrekko.Game;

public sealed partial class CannonChests
{
    //ELEMENTS
    private void RegisterElement() { }
}
