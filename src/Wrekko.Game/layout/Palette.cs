using Wrekko.Engine.Core;

namespace Wrekko.Game.Layout;

/// <summary>A named set of colours; keys it lacks come from the palette it stands on (the shared piece colours).</summary>
public sealed class Palette
{
    private readonly Dictionary<string, Color> _colors;

    public Palette(string name, IReadOnlyDictionary<string, Color> colors, Palette? fallback = null)
    {
        Name = name;
        _colors = new Dictionary<string, Color>(colors);
        Fallback = fallback;
    }

    public string Name { get; }
    public Palette? Fallback { get; }

    public bool Has(string key) => _colors.ContainsKey(key) || (Fallback?.Has(key) ?? false);

    public bool TryGet(string key, out Color color)
    {
        if (_colors.TryGetValue(key, out color)) return true;
        if (Fallback is not null) return Fallback.TryGet(key, out color);
        color = Color.Black;
        return false;
    }

    /// <summary>A key checked when the layout was read; a missing one is a fault of this program, not of a file.</summary>
    public Color this[string key] => TryGet(key, out var c) ? c : throw new KeyNotFoundException($"palette {Name} has no colour {key}");

    /// <summary>"#rrggbb" or "#rrggbbaa"; null when the text is neither.</summary>
    public static Color? ParseHex(string text)
    {
        var s = text.StartsWith('#') ? text[1..] : null;
        if (s is null || (s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out _)) return null;
        return Color.Hex(text);
    }
}
