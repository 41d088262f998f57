namespace Wrekko.Game.Layout;

/// <summary>The landing field as written: the gap after the ramp, its width, the sand and water lengths and colours.</summary>
public sealed class FieldFile
{
    public float? Gap { get; set; }
    public float? Width { get; set; }
    public float? Sand { get; set; }
    public float? Water { get; set; }
    public string? SandColor { get; set; }
    public string? WaterColor { get; set; }
    public string? LineColor { get; set; }
}
