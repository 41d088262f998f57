/*
 * Plain data for one chest: a gold one at position zero unless set otherwise.
 */
namespace Wrekko.Game.Cannon;

public sealed class ChestSpec
{
    /// <summary>"gold" or "element".</summary>
    public string Kind { get; set; } = "gold";
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public bool OnShip { get; set; }
}
