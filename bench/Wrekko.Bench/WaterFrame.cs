using System.Diagnostics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>
/// What the moving water costs on each map: its size, the bytes handed to the graphics card once, and the processor's
/// share of a frame (whole game frames timed with the water there and with it switched off).
/// </summary>
public static class WaterFrame
{
    public static int Run()
    {
        Console.WriteLine("moving water per map (headless; the swells themselves are summed by the graphics card):");
        for (int map = 0; map < MapCatalogue.Maps.Length; map++)
        {
            var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "wrekko-bench")).FullName;
            var prefs = new MemoryPreferences();
            prefs.SetInt("MapToPlay", map);
            foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, Preferences = prefs, DataDirectory = dir });
            GameBoot.Install(host.Engine, new GameSettings { Headless = true });
            host.RunUntil(() => GameManager.Instance is not null, 10);
            host.RunFrames(120);
            var waters = new List<WaterWaves>();
            foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(waters, includeInactive: true);
            int vertices = waters.Sum(w => w.Waves?.VertexCount ?? 0), triangles = waters.Sum(w => w.Waves?.TriangleCount ?? 0);
            // a vertex is three floats of position and two of weights; an index two bytes
            long once = vertices * 5L * sizeof(float) + triangles * 3L * sizeof(ushort);
            var (on, bytesOn) = Frames(host);
            foreach (var w in waters) w.Enabled = false;
            var (off, _) = Frames(host);
            foreach (var w in waters) w.Enabled = true;
            Console.WriteLine($"  {MapCatalogue.Maps[map].SceneName,-8} {waters.Count} water(s), {vertices} vertices, {triangles} triangles, " +
                $"{once / 1024.0:F0} KB uploaded once, 0 B a frame; game frame {on:F1} µs with it, {off:F1} µs without, {bytesOn:F1} bytes allocated a frame");
        }
        return 0;
    }

    private static (double Micros, double Bytes) Frames(HeadlessHost host)
    {
        host.RunFrames(60);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}
