using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wrekko.Desktop;
using Wrekko.Desktop.CommandLine;
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>
/// The windowed flight against raylib's own reference scene, side by side in one process: a seeded bot run is drawn
/// in a real window (uncapped, fixed step) and only its flying frames are timed after a warm-up; then a plain raylib
/// window of the same size (opened first) draws 200 cubes, 12 spheres and 30 texts the naive way, uncapped, for as many frames.
/// Rounds alternate the two, so a busy machine slows both alike.
/// </summary>
public static class WindowFrames
{
    private const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: no DISPLAY; start an X server (Xvfb :N) and set DISPLAY=:N");
            return 2;
        }
        string tier = "high";
        int frames = 240, warmUp = 30, rounds = 1, map = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i], next = i + 1 < args.Length ? args[i + 1] : "";
            if (a is "low" or "medium" or "high") tier = a;
            else if (a == "--frames" && int.TryParse(next, out var f) && f > 0) { frames = f; i++; }
            else if (a == "--warm-up" && int.TryParse(next, out var w) && w >= 0) { warmUp = w; i++; }
            else if (a == "--rounds" && int.TryParse(next, out var r) && r > 0) { rounds = r; i++; }
            else if (a == "--map" && MapIndex(next) is int m) { map = m; i++; }
            else
            {
                Console.Error.WriteLine("usage: Wrekko.Bench window [low|medium|high] [--frames N] [--warm-up N] [--rounds R] [--map meadow|canyon|harbour]");
                return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flights = new List<Stats>();
        var refs = new List<Stats>();
        string renderer = "?";
        for (int round = 0; round < rounds; round++)
        {
            // the reference first: raylib keeps a closed window's flags for the next one, so the game's could leak into it
            var reference = Reference(frames, warmUp);
            var flight = Flight(tier, map, frames, warmUp, ref renderer);
            if (flight is null) return 1;
            flights.Add(flight.Value); refs.Add(reference);
            Console.WriteLine(Inv($"  round {round + 1}: flight mean {flight.Value.Mean:F2} ms p99 {flight.Value.P99:F2} ms cpu {flight.Value.Cpu:F2} ms | reference mean {reference.Mean:F2} ms p99 {reference.P99:F2} ms cpu {reference.Cpu:F2} ms | {flight.Value.Mean / reference.Mean:F2}×"));
        }
        var fl = MedianBy(flights, refs, out var rf);
        Console.WriteLine($"renderer: {renderer}; tier {tier}; map {MapNames[map]}; {Width} × {Height}; {frames} frames each after {warmUp} of warm-up; {rounds} round(s), the median shown");
        Console.WriteLine(Inv($"flight:    mean {fl.Mean:F2} ms, p99 {fl.P99:F2} ms, processor {fl.Cpu:F2} ms a frame"));
        Console.WriteLine(Inv($"reference: mean {rf.Mean:F2} ms, p99 {rf.P99:F2} ms, processor {rf.Cpu:F2} ms a frame (200 cubes, 12 spheres, 30 texts)"));
        Console.WriteLine(Inv($"processor time: {fl.Cpu / rf.Cpu:F2}× the reference scene's"));
        Console.WriteLine(Inv($"windowed flight: {fl.Mean:F2} ms a frame, {fl.Mean / rf.Mean:F2}× the reference scene"));
        return 0;
    }

    private static readonly string[] MapNames = ["meadow", "canyon", "harbour"];

    private static int? MapIndex(string name)
    {
        int i = Array.IndexOf(MapNames, name.ToLowerInvariant());
        return i < 0 ? null : i;
    }

    /// <summary>Wall time per frame (mean, 99th percentile) and the process's processor time per frame, which a busy machine disturbs less.</summary>
    public readonly record struct Stats(double Mean, double P99, double Cpu);

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The round whose ratio is the median, so flight and reference shown come from the same sitting.</summary>
    private static Stats MedianBy(List<Stats> flights, List<Stats> refs, out Stats reference)
    {
        var order = Enumerable.Range(0, flights.Count).OrderBy(i => flights[i].Mean / refs[i].Mean).ToArray();
        int k = order[order.Length / 2];
        reference = refs[k];
        return flights[k];
    }

    private static Stats Of(List<double> ms, TimeSpan cpu)
    {
        var a = ms.ToArray();
        Array.Sort(a);
        int rank = (int)Math.Ceiling(0.99 * a.Length);
        return new Stats(a.Average(), a[Math.Clamp(rank - 1, 0, a.Length - 1)], cpu.TotalMilliseconds / a.Length);
    }

    private static TimeSpan Cpu() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>One seeded bot game in a window; the flying frames after the first <paramref name="warmUp"/> are timed.</summary>
    private static Stats? Flight(string tier, int map, int frames, int warmUp, ref string renderer)
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-window-").FullName;
        try
        {
            if (map > 0)
            {
                using var prefs = SqlitePreferences.OpenOrRecover(dir);
                prefs.SetInt("Canyon_isLocked", 1);
                prefs.SetInt("Harbour_isLocked", 1);
                prefs.SetInt("MapToPlay", map);
            }
            var parsed = ArgumentParser.Parse(["--quality", tier, "--seed", "1", "--bot", "--frames", "100000", "--data-dir", dir,
                "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
                "--frame-report", Path.Combine(dir, "frames.json")]);
            if (parsed.Options is null) { Console.Error.WriteLine($"window: {parsed.Error}"); return null; }
            var kept = new List<double>(frames);
            int seen = 0;
            TimeSpan cpuStart = warmUp == 0 ? Cpu() : default, cpuEnd = default;
            string gl = renderer;
            int code = GameRunner.RunWindowed(parsed.Options, (_, ms) =>
            {
                if (gl == "?") gl = GlInfo.Renderer;
                if (GameManager.Instance?.gameState != gameState.flying) return false;
                // processor time from the end of the last warm-up frame to the end of the last measured one
                if (seen++ >= warmUp) kept.Add(ms);
                else if (seen == warmUp) cpuStart = Cpu();
                if (kept.Count >= frames) { cpuEnd = Cpu(); return true; }
                return false;
            });
            renderer = gl;
            if (code != 0 || kept.Count < frames)
            {
                Console.Error.WriteLine($"window: the flight ended early (exit {code}, {kept.Count} of {frames} frames)");
                return null;
            }
            return Of(kept, cpuEnd - cpuStart);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>raylib's reference scene: everything drawn immediately each frame with raylib's own calls and shader.</summary>
    private static Stats Reference(int frames, int warmUp)
    {
        Raylib.InitWindow(Width, Height, "reference scene");
        Raylib.SetTargetFPS(0);
        var rng = new Random(7);
        var cubes = new (Vector3 Pos, Vector3 Size, Raylib_cs.Color Col)[200];
        for (int i = 0; i < cubes.Length; i++)
            cubes[i] = (new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 4, rng.NextSingle() * 60 - 10),
                new Vector3(0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 2),
                new Raylib_cs.Color((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)255));
        var spheres = new (Vector3 Pos, float R)[12];
        for (int i = 0; i < spheres.Length; i++)
            spheres[i] = (new Vector3(rng.NextSingle() * 30 - 15, 1 + rng.NextSingle() * 3, rng.NextSingle() * 40), 0.5f + rng.NextSingle());
        var ms = new List<double>(frames);
        var cpuStart = TimeSpan.Zero;
        for (int f = 0; f < warmUp + frames; f++)
        {
            if (f == warmUp) cpuStart = Cpu();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            float t = f / 60f;
            var cam = new Camera3D(new Vector3(MathF.Sin(t * 0.3f) * 6, 8, -14), new Vector3(0, 1, 20), Vector3.UnitY, 60f, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(cam);
            Raylib.DrawPlane(new Vector3(0, 0, 20), new Vector2(80, 80), Raylib_cs.Color.DarkGreen);
            foreach (var c in cubes) Raylib.DrawCubeV(c.Pos, c.Size, c.Col);
            foreach (var s in spheres) Raylib.DrawSphere(s.Pos, s.R, Raylib_cs.Color.Orange);
            Raylib.EndMode3D();
            for (int i = 0; i < 30; i++) Raylib.DrawText("reference text " + i, 10 + (i % 2) * 260, 10 + i * 31, 20, Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (f >= warmUp) ms.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var cpu = Cpu() - cpuStart;
        Raylib.CloseWindow();
        return Of(ms, cpu);
    }
}
