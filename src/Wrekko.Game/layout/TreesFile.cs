namespace Wrekko.Game.Layout;

/// <summary>The row of trees along the course as written: how many, how far out, and their colours.</summary>
public sealed class TreesFile
{
    public int? Count { get; set; }
    public float? Distance { get; set; }
    public int? Spread { get; set; }
    public string? TrunkColor { get; set; }
    public string? CrownColor { get; set; }
    public float? CrownMix { get; set; }
}
