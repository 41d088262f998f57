namespace Wrekko.Game.Layout;

/// <summary>The gate at the map's target as written: its size, colours, and where before it the outro camera starts.</summary>
public sealed class GateFile
{
    public float? Width { get; set; }
    public float? Height { get; set; }
    public string? Color { get; set; }
    public string? BannerColor { get; set; }
    public float? OutroAt { get; set; }
}
