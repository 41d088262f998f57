namespace Wrekko.Game.Layout;

/// <summary>The distance markers as written: how often they stand, which ones are big, and their colours.</summary>
public sealed class MarkersFile
{
    public int? Every { get; set; }
    public int? BigEvery { get; set; }
    public string? Color { get; set; }
    public string? BoardColor { get; set; }
    public string? BigBoardColor { get; set; }
}
