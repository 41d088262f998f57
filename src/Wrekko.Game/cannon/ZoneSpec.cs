/*
 * Plain data for one zone: a position, zero by default, and a size of 10 by 6 by 10.
 */
namespace Wrekko.Game.Cannon;

public sealed class ZoneSpec
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float SizeX { get; set; } = 10f;
    public float SizeY { get; set; } = 6f;
    public float SizeZ { get; set; } = 10f;
}
