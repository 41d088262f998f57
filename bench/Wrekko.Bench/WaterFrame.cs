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

/// <summary>What the moving water costs a frame on each map: the waves' rewrite of heights and colours, its allocations, its size.</summary>
public static class WaterFrame
{
    public static int Run()
    {
        Console.WriteLine("water waves per frame (all water of the map, headless, after warm-up):");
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
            int vertices = waters.Sum(w => w.Mesh?.VertexCount ?? 0), triangles = waters.Sum(w => w.Mesh?.TriangleCount ?? 0);
            GameEngine.MakeCurrent(host.Engine);
            for (int i = 0; i < 200; i++) foreach (var w in waters) w.Animate();
            const int frames = 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) foreach (var w in waters) w.Animate();
            var elapsed = sw.Elapsed;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"  {MapCatalogue.Maps[map].SceneName,-8} {waters.Count} water(s), {vertices} vertices, {triangles} triangles: " +
                $"{elapsed.TotalMilliseconds * 1000 / frames:F1} µs a frame, {bytes / (double)frames:F1} bytes allocated a frame");
        }
        return 0;
    }
}
