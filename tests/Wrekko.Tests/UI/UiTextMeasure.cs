using Wrekko.Desktop.Rendering;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

/// <summary>Measures texts as the window draws them, so layout tests can tell whether a label fits and at what size.</summary>
public static class UiTextMeasure
{
    private static readonly Lazy<Func<string, float, float>> MeasureLazy = new(() =>
    {
        // the font the window draws with; without one, a wide estimate of a bold sans
        // the layout is judged with the window's own font: a busy machine or a cache being built gets all the time it needs
        var file = FontLoader.FindFontFile(waitMs: 120_000);
        var metrics = file is null ? null : FontMetrics.Load(file);
        return metrics is not null ? metrics.Measure : static (s, size) => s.Length * size * 0.75f;
    });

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
