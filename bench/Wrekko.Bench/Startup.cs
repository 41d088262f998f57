/*
 * Launches the game as a child process several times, has it draw a single frame, and reads the
 * timings from the JSON report it leaves behind. Run picks the executable and the number of
 * launches, then calls Measure for headless and, when DISPLAY is set, for windowed. Measure
 * combines two clocks: its own wall time taken before the launch, and the figures the child
 * reports. Launches without a report are left out of the statistics.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Wrekko.Bench;

/// <summary>
/// Process start to the end of the first frame, as a player waits for it: the game is started as a new process
/// (`dotnet Wrekko.dll`, or a published build given with `--game`), headless and, with a display, windowed.
/// </summary>
public static class Startup
{
    public static int Run(string[] args)
    {
        int times = 7;
        string? game = null;
        // Stops one short of the end so that args[i + 1] exists; a flag given last without a value
        // is ignored, and a count that is not a positive number leaves the default of 7.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--times" && int.TryParse(args[i + 1], out var n) && n > 0) times = n;
            else if (args[i] == "--game") game = args[i + 1];
        }
        game ??= Path.Combine(AppContext.BaseDirectory, "Wrekko.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"no game at {game}"); return 1; }
        Console.WriteLine($"game: {game}");
        Measure(game, headless: true, times);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Measure(game, headless: false, times);
        else Console.WriteLine("windowed: no DISPLAY, not measured");
        return 0;
    }

    private static void Measure(string game, bool headless, int times)
    {
        var spawned = new List<double>();
        var kernel = new List<double>();
        for (int i = 0; i < times; i++)
        {
            var dir = Directory.CreateTempSubdirectory("wrekko-startup").FullName;
            var report = Path.Combine(dir, "startup.json");
            // A .dll cannot be started by itself, so it becomes the first argument of dotnet;
            // anything else is run directly.
            var psi = new ProcessStartInfo(game.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : game)
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            if (game.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(game);
            foreach (var a in new[] { "--frames", "1", "--seed", "1", "--data-dir", dir, "--startup-report", report }) psi.ArgumentList.Add(a);
            if (headless) psi.ArgumentList.Add("--headless");
            // Taken before Process.Start, so creating the process and loading the runtime are part
            // of the result. It is in Unix milliseconds because the child reports its frame end on
            // that same scale.
            double start = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
            using var p = Process.Start(psi)!;
            // Both pipes must be drained at once: if error output were left unread until standard
            // output closed, a child filling that pipe would block and neither side would finish.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            if (!File.Exists(report)) { Console.WriteLine($"  run {i}: no report (exit {p.ExitCode})"); continue; }
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            spawned.Add(doc.RootElement.GetProperty("firstFrameEndUnixMs").GetDouble() - start);
            kernel.Add(doc.RootElement.GetProperty("firstFrameMs").GetDouble());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (spawned.Count == 0) return;
        string S(List<double> v)
        {
            // Sorting in place makes the ends the minimum and maximum. The middle is index Count /
            // 2: the fourth of seven values, or the upper of the two middle ones when the count is
            // even. The two lists are sorted separately, so their medians may come from different
            // launches.
            v.Sort();
            return string.Create(CultureInfo.InvariantCulture, $"{v[0]:F0} / {v[v.Count / 2]:F0} / {v[^1]:F0} ms");
        }
        Console.WriteLine($"{(headless ? "headless" : "windowed")} first frame, from the start of the process (min / median / max of {spawned.Count}): {S(spawned)} (the game's own clock: {S(kernel)})");
    }
}
