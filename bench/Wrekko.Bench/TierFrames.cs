/*
 * Starts the desktop game once per tier and round, and condenses the frame reports those processes
 * write into one line per tier. Run checks for a display, collects the results of Measure by tier,
 * and prints the medians. Measure returns null for a launch that failed, which is counted and
 * leaves the tier with fewer rounds. Launches run one after another, so they do not compete with
 * each other for the machine.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Wrekko.Bench;

/// <summary>
/// Windowed frame cost per quality tier: the same seeded bot run drawn in a real window (needs a display, for example
/// Xvfb) once per tier, uncapped on a fixed step, each in its own process so every tier starts from a fresh window.
/// </summary>
public static class TierFrames
{
    public static int Run(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("tiers: no DISPLAY; start an X server (Xvfb :N) and set DISPLAY=:N");
            return 2;
        }
        var game = typeof(Wrekko.Desktop.Program).Assembly.Location;
        var dir = Directory.CreateTempSubdirectory("wrekko-tiers-").FullName;
        var tiers = new[] { "low", "medium", "high" };
        var results = tiers.ToDictionary(t => t, _ => new List<(double Mean, double P99)>());
        int failures = 0;
        Console.WriteLine($"windowed frame cost per tier ({frames} frames of one seeded bot run, 540 × 960, first second left out;");
        Console.WriteLine($" {Rounds} rounds, tiers interleaved, the median round shown: a shared machine is noisy)");
        // Rounds are the outer loop, so a slow spell of the machine falls on neighbouring tiers
        // instead of spoiling all the rounds of one.
        for (int round = 0; round < Rounds; round++)
            foreach (var tier in tiers)
            {
                var m = Measure(game, dir, tier, frames, round);
                if (m is { } r) results[tier].Add(r); else failures++;
            }
        foreach (var tier in tiers)
        {
            var list = results[tier];
            // Median cannot take an empty sequence, so a tier whose launches all failed is dealt
            // with here.
            if (list.Count == 0) { Console.WriteLine($"  {tier,-7} no measurement"); continue; }
            // The two medians are taken independently and may stem from different rounds.
            var mean = Median(list.Select(r => r.Mean)); var p99 = Median(list.Select(r => r.P99));
            // The frame rate is 1000 divided by the mean, so 20 ms shows as 50 fps; the floor of
            // 0.001 ms keeps a zero mean from dividing by zero.
            Console.WriteLine($"  {tier,-7} mean {mean,7:F2} ms ({1000 / Math.Max(mean, 1e-3),5:F0} fps)   p99 {p99,7:F2} ms   (rounds: {string.Join(", ", list.Select(r => r.Mean.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))})");
        }
        if (failures > 0) Console.WriteLine($"  {failures} run(s) did not finish");
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    private const int Rounds = 3;

    /// <summary>
    /// Middle value of a sorted copy, or the average of the middle two when the count is even: 16,
    /// 18 and 30 give 18, while 16 and 18 give 17. Needs at least one value.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    /// <summary>
    /// Runs one launch to its end and returns its mean and 99th percentile in milliseconds.
    /// </summary>
    private static (double Mean, double P99)? Measure(string game, string dir, string tier, int frames, int round)
    {
        var report = Path.Combine(dir, $"{tier}-{round}.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Data directory and report are named after tier and round, so no launch starts from the
        // saved state of another or reads its figures.
        foreach (var a in new[] { game, "--quality", tier, "--seed", "1", "--bot", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--data-dir", Path.Combine(dir, $"{tier}-{round}"), "--frame-report", report })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is drained, so that a full error pipe
        // cannot stall the child.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Both conditions are needed: a crash may come after the report was written, and a normal
        // exit does not prove that there is one.
        if (p.ExitCode != 0 || !File.Exists(report))
        {
            Console.WriteLine($"  {tier} (round {round + 1}) failed with exit code {p.ExitCode}");
            return null;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        return (r.GetProperty("meanMs").GetDouble(), r.GetProperty("p99Ms").GetDouble());
    }
}
