using System.Diagnostics;
using Raylib_cs;
using Wrekko.Engine.Core;

namespace Wrekko.Desktop.Rendering;

/// <summary>Finds a bold sans-serif TrueType font through fontconfig and loads it large for smooth scaling.</summary>
internal static class FontLoader
{
    public const int LoadSize = 96;

    /// <summary>The font file fontconfig picks, or null when fc-match is missing or answers nothing usable.</summary>
    public static string? FindFontFile()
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
            if (!p.WaitForExit(5000) || !read.Wait(1000)) { p.Kill(entireProcessTree: true); return null; }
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

    /// <summary>The UI font: the TrueType one when found and loadable, else raylib's own.</summary>
    public static (Font Font, bool Owned) Load()
    {
        var file = FindFontFile();
        if (file is not null)
        {
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(file, LoadSize, cps, cps.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info($"UI font: {file}");
                return (font, true);
            }
            Log.Warning($"could not load font {file}; using the built-in font");
        }
        else Log.Warning("no TrueType font found through fontconfig; using the built-in font");
        return (Raylib.GetFontDefault(), false);
    }
}
