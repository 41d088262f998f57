/*
 * Holds the settable description of one building: kind, position, size, colours, yaw and chests.
 * Left at its defaults it is a one-floor hut, 4 by 4, off the ship and without chests.
 */
namespace Wrekko.Game.Cannon;

public sealed class BuildingSpec
{
    /// <summary>"hut", "tower", "lighthouse", "stack" (containers or crates) or "temple".</summary>
    public string Kind { get; set; } = "hut";
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 4f;
    public float Depth { get; set; } = 4f;
    public int Floors { get; set; } = 1;
    public string Color { get; set; } = "#f4a261";
    public string Roof { get; set; } = "#9c6644";
    public float Yaw { get; set; }
    public bool OnShip { get; set; }
    public List<ChestSpec> Chests { get; set; } = new();
}
