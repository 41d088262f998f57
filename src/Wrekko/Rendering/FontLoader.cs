using System.Diagnostics;
using Raylib_cs;
using Wrekko.Engine.Core;

namespace Wrekko.Desktop.Rendering;

/// <summary>Finds a bold sans-serif TrueType font through fontconfig and loads it large for smooth scaling.</summary>
internal static class FontLoader
{
    public const int LoadSize = 96;
    // the room raylib leaves round each glyph in a font's atlas
    private const int GlyphPadding = 4;

    /// <summary>The font file fontconfig picks, or null when fc-match is missing or answers nothing usable.</summary>
    public static string? FindFontFile(int waitMs = 5000)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif:bold");
            using var p = Process.Start(psi);
            if (p is null) return null;
            // a slow fc-match (rebuilding its cache) must not hold the window back: wait five seconds at most
            var read = p.StandardOutput.ReadToEndAsync();
            // its answer is read on the thread pool, which a busy start can keep waiting past fc-match's own exit
            if (!p.WaitForExit(waitMs) || !read.Wait(waitMs)) { p.Kill(entireProcessTree: true); return null; }
            var path = read.Result.Trim();
            return path.Length > 0 && File.Exists(path) && IsTrueType(path) ? path : null;
        }
        catch (Exception e)
        {
            Log.Warning($"fc-match failed: {e.Message}");
            return null;
        }
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Latin, Latin-1 and Latin Extended-A (Polish, German, French…) plus common punctuation.</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x00D7]);
        return cps.ToArray();
    }

    /// <summary>The UI font's glyphs and their atlas, made on the processor: all of loading a font that needs no window.</summary>
    internal readonly unsafe struct Prepared(string file, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string File { get; } = file;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Atlas { get; } = atlas;
        /// <summary>No TrueType font: the built-in one is used.</summary>
        public bool IsEmpty => Glyphs == null;
    }

    /// <summary>Finds and lays out the font on another thread, so it is ready when the window has opened.</summary>
    public static Task<Prepared> PrepareInBackground() => Task.Run(Prepare);

    /// <summary>The TrueType font fontconfig picks, rasterised at <see cref="LoadSize"/> into an atlas; empty when there is none.</summary>
    public static unsafe Prepared Prepare()
    {
        var file = FindFontFile();
        if (file is null)
        {
            Log.Warning("no TrueType font found through fontconfig; using the built-in font");
            return default;
        }
        byte[] data;
        try { data = System.IO.File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not load font {file} ({e.Message}); using the built-in font");
            return default;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, c, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"could not load font {file}; using the built-in font");
            return default;
        }
        // laid out as raylib lays out a font it loads itself
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LoadSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, cps.Length);
            Raylib.MemFree(recs);
            Log.Warning($"could not lay out font {file}; using the built-in font");
            return default;
        }
        return new Prepared(file, glyphs, recs, cps.Length, atlas);
    }

    /// <summary>The UI font: the prepared TrueType one made into a texture (needs the window), else raylib's own.</summary>
    public static unsafe (Font Font, bool Owned) Load(Prepared prepared)
    {
        if (prepared.IsEmpty) return (Raylib.GetFontDefault(), false);
        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
            Log.Warning($"could not load font {prepared.File}; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Log.Info($"UI font: {prepared.File}");
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return (font, true);
    }

    /// <summary>Frees a prepared font that never became one (the window did not open).</summary>
    public static unsafe void Discard(Prepared prepared)
    {
        if (prepared.IsEmpty) return;
        Raylib.UnloadImage(prepared.Atlas);
        Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
        Raylib.MemFree(prepared.Recs);
    }
}
