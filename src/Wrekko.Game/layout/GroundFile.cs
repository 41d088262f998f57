namespace Wrekko.Game.Layout;

/// <summary>The ground under the whole course as written: its colour, width and how far it reaches before the start and past the field, and how wide the open ground is that bushes and rocks are scattered over.</summary>
public sealed class GroundFile
{
    public string? Color { get; set; }
    public float? Width { get; set; }
    public float? Behind { get; set; }
    public float? Beyond { get; set; }
    public float? Open { get; set; }
}
