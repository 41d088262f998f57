namespace Wrekko.Game;

public sealed class CannonSceneryFile
{
    public List<CannonLayout> Layouts { get; set; } = new();
}
