using Wrekko.Desktop.Rendering;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

/// <summary>Measures texts as the window draws them, so layout tests can tell whether a label fits and at what size.</summary>
public static class UiTextMeasure
{
    private static readonly Lazy<Func<string, float, float>> MeasureLazy = new(() =>
    {
        // the font the window draws with; fontconfig is asked again when an answer does not come (the suite starts
        // many processes at once), then the font it names on this kind of machine; only without any, a wide estimate
        for (int attempt = 0; attempt < 3; attempt++)
            if (FontLoader.FindFontFile(waitMs: 120_000) is { } file && FontMetrics.Load(file) is { } found) return found.Measure;
        if (File.Exists(KnownFont) && FontMetrics.Load(KnownFont) is { } known) return known.Measure;
        return static (s, size) => s.Length * size * 0.75f;
    });

    private const string KnownFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static Func<string, float, float> Measure => MeasureLazy.Value;

    /// <summary>The fault of a label shown in a box (canvas units) at a pixels-per-unit scale, or null when it reads well.</summary>
    public static string? Fault(Text text, UIRect box, float scale)
    {
        var lines = new List<string>();
        float size = TextFit.Fit(text.Value, box.Width * scale, box.Height * scale, text.FontSize * scale, Measure, lines, out bool fits);
        if (size < TextFit.MinPixels - 0.01f) return $"'{text.Value}' is drawn at {size:0.0} px";
        if (!fits) return $"'{text.Value}' does not fit its box {box} at {size:0.0} px";
        return null;
    }
}
