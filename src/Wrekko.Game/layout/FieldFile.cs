namespace Wrekko.Game.Layout;

/// <summary>
/// The landing field as written: the gap after the ramp, its width, the sand and water lengths and colours, and
/// (left out on a flat course) how far below the road it lies and how deep the gap before it falls.
/// </summary>
public sealed class FieldFile
{
    public float? Gap { get; set; }
    public float? Width { get; set; }
    public float? Sand { get; set; }
    public float? Water { get; set; }
    public string? SandColor { get; set; }
    public string? WaterColor { get; set; }
    public string? LineColor { get; set; }
    public float? Drop { get; set; }
    public float? Gorge { get; set; }
}
