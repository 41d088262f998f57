namespace Wrekko.Game.Layout;

/// <summary>The road to the ramp as written: where it starts, its length and width, its colours and its centre marks.</summary>
public sealed class RoadFile
{
    public float? Start { get; set; }
    public float? Length { get; set; }
    public float? Width { get; set; }
    public string? Color { get; set; }
    public string? KerbColor { get; set; }
    public int? Marks { get; set; }
    public float? FirstMark { get; set; }
    public float? MarkSpacing { get; set; }
    public string? MarkColor { get; set; }
}
