namespace Wrekko.Game.Layout;

/// <summary>The ramp at the road's end as written: its run, rise, width and colours.</summary>
public sealed class RampFile
{
    public float? Length { get; set; }
    public float? Height { get; set; }
    public float? Width { get; set; }
    public string? Color { get; set; }
    public string? PillarColor { get; set; }
    public string? RailColor { get; set; }
}
