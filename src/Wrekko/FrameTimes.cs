/*
 * Collects frame durations in milliseconds and sums them up as one line of JSON, written to a file
 * and the log. GameRunner calls Add once per frame, then Write after the loop. With nothing kept,
 * the figures are 0.
 */
using System.Globalization;

namespace Wrekko.Desktop;

/// <summary>Frame times of a measured windowed run: the first second is left out (shaders, first uploads).</summary>
public sealed class FrameTimes
{
    public const int WarmUpFrames = 60;
    private readonly List<double> _ms;
    private int _seen;

    public FrameTimes(int capacity) => _ms = new List<double>(Math.Max(0, capacity));

    public void Add(double milliseconds)
    {
        // The count is compared before it rises, so calls 1 to 60 are dropped and the 61st is
        // kept.
        if (_seen++ >= WarmUpFrames) _ms.Add(milliseconds);
    }

    public int Count => _ms.Count;
    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    /// <summary>The nearest-rank percentile (0..100) of the kept frames.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        // Ranks start at 1: with 200 frames, p = 99 gives rank 198, index 197. The clamp turns p =
        // 0 into the smallest.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public void Write(string file, int width, int height)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"width\":{width},\"height\":{height},\"frames\":{Count},\"meanMs\":{Mean:0.###},\"p99Ms\":{Percentile(99):0.###},\"maxMs\":{Percentile(100):0.###}}}");
        File.WriteAllText(file, line + "\n");
        Wrekko.Engine.Core.Log.Info($"frame times: {line}");
    }
}
