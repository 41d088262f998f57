using System.Diagnostics;
using System.Globalization;
using Wrekko.Engine.Prefs;

namespace Wrekko.Bench;

/// <summary>
/// How long a preference write holds the game thread: many sets on a real store, each timed, as the game makes
/// them (coins, a few counters, the odd text). The tail is what a player feels as a hitch.
/// </summary>
public static class PrefWrites
{
    public static int Run(string[] args)
    {
        int sets = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20_000;
        var dir = Directory.CreateTempSubdirectory("wrekko-prefwrites").FullName;
        try
        {
            var times = new double[sets];
            var control = new double[sets];
            var memory = new Dictionary<string, int>();
            using (var store = SqlitePreferences.OpenOrRecover(dir))
            {
                string[] counters = ["playerCoins", "playerGems", "RunsPlayed", "LastTimePlayed", "PlayerHighScore_Map1", "REW_CALCULATION_Map1"];
                // warm-up: first calls compile code and grow the journal file
                for (int i = 0; i < 2000; i++) store.SetInt("warm" + (i % 5), i);
                long gap = Stopwatch.Frequency / 10_000; // 0.1 ms of other work between sets, as a frame has
                for (int i = 0; i < sets; i++)
                {
                    for (long until = Stopwatch.GetTimestamp() + gap; Stopwatch.GetTimestamp() < until;) Thread.SpinWait(20);
                    long t0 = Stopwatch.GetTimestamp();
                    switch (i % 8)
                    {
                        case 7: store.SetString(counters[3], i.ToString(CultureInfo.InvariantCulture)); break;
                        case 6: store.SetFloat(counters[4], i * 0.01f); break;
                        default: store.SetInt(counters[i % 3], i); break;
                    }
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // the same moment's cost of a write to memory: what the machine's own hiccups add to the figures
                    long c0 = Stopwatch.GetTimestamp();
                    memory[counters[i % 3]] = i;
                    control[i] = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                }
            }
            Array.Sort(times);
            double mean = times.Average();
            double P(double p) => times[Math.Clamp((int)Math.Ceiling(p / 100.0 * times.Length) - 1, 0, times.Length - 1)];
            int over = times.Count(t => t > 4.0);
            int controlOver = control.Count(t => t > 4.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"preference writes: {sets} sets, mean {mean * 1000:F0} µs, p99 {P(99) * 1000:F0} µs, p99.9 {P(99.9) * 1000:F0} µs, max {times[^1]:F2} ms, {over} over 4 ms (a quarter of a frame); a write to memory in the same loop: {controlOver} over 4 ms, max {control.Max():F2} ms"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
