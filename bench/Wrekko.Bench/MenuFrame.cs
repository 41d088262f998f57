using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>A headless frame of the menu scene: the cost of the game's idle loop.</summary>
[MemoryDiagnoser]
public class MenuFrame
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Boot();
        _host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    internal static HeadlessHost Boot()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "wrekko-bench")).FullName;
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Preferences = new MemoryPreferences(), DataDirectory = dir });
        GameBoot.Install(host.Engine, new GameSettings { Headless = true });
        return host;
    }

    /// <summary>Start-up to the first menu frame, then time and allocation per frame over 10 000 frames after warm-up.</summary>
    public static void Report()
    {
        var sw = Stopwatch.StartNew();
        using var host = Boot();
        host.RunUntil(() => GameManager.Instance is not null, 10);
        host.Step();
        var startup = sw.Elapsed;

        host.RunFrames(600); // start-up sequence, menu opened, caches warm
        const int frames = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        host.RunFrames(frames);
        var elapsed = sw.Elapsed;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"start-up to first menu frame: {startup.TotalMilliseconds:F1} ms");
        Console.WriteLine($"menu frame: {elapsed.TotalMilliseconds * 1000 / frames:F2} µs, {bytes / (double)frames:F1} bytes allocated per frame ({frames} frames)");
    }
}
