namespace Wrekko.Game.Layout;

/// <summary>A named set of colours as written: key to "#rrggbb" or "#rrggbbaa".</summary>
public sealed class PaletteFile
{
    public string? Name { get; set; }
    public Dictionary<string, string>? Colors { get; set; }
}
