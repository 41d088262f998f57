/*
 * Plain data for one island, by default round, 10 by 10 in size and 1 high, at X and Z zero.
 */
namespace Wrekko.Game.Cannon;

public sealed class IslandSpec
{
    public float X { get; set; }
    public float Z { get; set; }
    public float SizeX { get; set; } = 10f;
    public float SizeZ { get; set; } = 10f;
    public float Height { get; set; } = 1f;
    public string Color { get; set; } = "#e9c46a";
    /// <summary>"round" or "flat".</summary>
    public string Shape { get; set; } = "round";
}
