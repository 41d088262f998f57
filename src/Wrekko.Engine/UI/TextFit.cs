using System.Text;

namespace Wrekko.Engine.UI;

/// <summary>
/// How a label's text is set in its box: broken into lines at spaces to fit the width, and shrunk in steps of 10 %
/// (down to half the asked size) until the lines also fit the height, but never below the smallest size a player
/// can read. The renderer draws with it; layout checks measure with it.
/// </summary>
public static class TextFit
{
    /// <summary>The smallest text, in window pixels, that shrinking to fit may reach.</summary>
    public const float MinPixels = 12f;

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>
    /// The size (pixels) the text is drawn at in a box of the given pixel size, its lines in <paramref name="lines"/>;
    /// <paramref name="fits"/> is false when even that size overflows the box.
    /// </summary>
    public static float Fit(string value, float boxWidth, float boxHeight, float requested, Func<string, float, float> measure,
        List<string> lines, out bool fits)
    {
        float size = requested;
        fits = false;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            lines.Clear();
            Wrap(value, boxWidth, size, measure, lines);
            fits = Fits(lines, boxWidth, boxHeight, size, measure);
            if (fits || size <= requested * 0.5f) break;
            // readable before tidy: shrinking to fit stops at the smallest text a player can read
            if (size * 0.9f < MinPixels)
            {
                size = MathF.Max(size, MathF.Min(requested, MinPixels));
                lines.Clear();
                Wrap(value, boxWidth, size, measure, lines);
                fits = Fits(lines, boxWidth, boxHeight, size, measure);
                break;
            }
            size *= 0.9f;
        }
        return size;
    }

    private static bool Fits(List<string> lines, float boxWidth, float boxHeight, float size, Func<string, float, float> measure)
    {
        if (lines.Count * size * LineSpacing > boxHeight * 1.05f) return false;
        foreach (var l in lines) if (measure(l, size) > boxWidth * 1.02f) return false;
        return true;
    }

    /// <summary>Breaks the text at spaces (and at its own line breaks) into lines no wider than the box where a word allows.</summary>
    public static void Wrap(string value, float width, float size, Func<string, float, float> measure, List<string> lines)
    {
        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) { lines.Add(""); continue; }
            var line = new StringBuilder(words[0]);
            for (int i = 1; i < words.Length; i++)
            {
                string candidate = line + " " + words[i];
                if (measure(candidate, size) <= width) { line.Append(' ').Append(words[i]); continue; }
                lines.Add(line.ToString());
                line.Clear().Append(words[i]);
            }
            lines.Add(line.ToString());
        }
    }
}
