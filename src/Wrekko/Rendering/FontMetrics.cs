using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Widths of the UI font's glyphs, read from the font file without a window, measured as the renderer measures
/// them (advance at the loaded size, scaled, plus 1 % of the size between letters).
/// </summary>
internal sealed unsafe class FontMetrics
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advance)
    {
        _advance = advance;
        _fallback = advance.TryGetValue('?', out var q) ? q : FontLoader.LoadSize * 0.6f;
    }

    /// <summary>The metrics of a TrueType file, or null when it cannot be read.</summary>
    public static FontMetrics? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var cps = FontLoader.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, FontLoader.LoadSize, c, cps.Length, FontType.Default);
        if (glyphs is null) return null;
        var advance = new Dictionary<int, float>(cps.Length);
        for (int i = 0; i < cps.Length; i++) advance[glyphs[i].Value] = glyphs[i].AdvanceX;
        Raylib.UnloadFontData(glyphs, cps.Length);
        return new FontMetrics(advance);
    }

    /// <summary>The width in pixels of a line of text at a font size in pixels.</summary>
    public float Measure(string s, float size)
    {
        if (s.Length == 0) return 0f;
        float sum = 0f;
        int n = 0;
        foreach (var r in s.EnumerateRunes())
        {
            sum += _advance.TryGetValue(r.Value, out var a) ? a : _fallback;
            n++;
        }
        return sum * size / FontLoader.LoadSize + (n - 1) * size * 0.01f;
    }
}
