/*
 * Root object of the sceneries JSON; CannonLayouts.Load returns an empty one when reading fails.
 */
namespace Wrekko.Game.Cannon;

public sealed class CannonSceneryFile
{
    public List<CannonLayout> Layouts { get; set; } = new();
}
