using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Course;
using Wrekko.Game.Layout;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>The moving water as the maps build it: waves that move on the engine's clock, level edges, foam where the water meets things, no garbage.</summary>
public class WaterWavesTests
{
    private static GameFixture Boot(int map)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        return new GameFixture(5, prefs).ToMenu();
    }

    private static List<WaterWaves> Waters()
    {
        var found = new List<WaterWaves>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Theory]
    [InlineData(0, 1)] // the landing field's pool
    [InlineData(1, 1)]
    [InlineData(2, 3)] // and the harbour's sea on both sides
    public void Every_water_moves_with_level_edges_and_keeps_its_flat_collider(int map, int waters)
    {
        using var g = Boot(map);
        var all = Waters();
        Assert.Equal(waters, all.Count);
        foreach (var w in all)
        {
            var mesh = w.Mesh!;
            Assert.False(w.surface!.Visible, "the flat box is hidden under the waves");
            if (w.GameObject.Name == "Water") Assert.True(w.surface.GameObject.GetComponent<BoxCollider>()!.Enabled, "the pool still collides");
            var before = mesh.Vertices.AsSpan(0, mesh.VertexCount).ToArray();
            int version = mesh.Version;
            // headless nothing is drawn and the frames leave the water be; a drawn frame animates it at the clock's time
            g.Host.RunFrames(20);
            Assert.Equal(version, mesh.Version);
            w.Animate();
            Assert.NotEqual(version, mesh.Version);
            float moved = 0f, edge = 0f, top = 0f;
            var min = new Vector2(before.Min(v => v.X), before.Min(v => v.Z));
            var max = new Vector2(before.Max(v => v.X), before.Max(v => v.Z));
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.Vertices[i];
                moved = MathF.Max(moved, MathF.Abs(v.Y - before[i].Y));
                top = MathF.Max(top, MathF.Abs(v.Y));
                if (v.X <= min.X || v.Z <= min.Y || v.X >= max.X || v.Z >= max.Y) edge = MathF.Max(edge, MathF.Abs(v.Y));
            }
            Assert.True(moved > w.amplitude * 0.05f, $"{w.GameObject.Name}: the waves did not move ({moved} m)");
            Assert.True(top <= w.amplitude + 1e-4f, $"{w.GameObject.Name}: a wave {top} m high, over its {w.amplitude} m");
            Assert.Equal(0f, edge);
        }
    }

    [Fact]
    public void Foam_lines_the_quays_and_the_open_sea_between_them_stays_blue()
    {
        using var g = Boot(2);
        var sea = Waters().First(w => w.GameObject.Name == "SeaRight");
        var mesh = sea.Mesh!;
        // the right quay's sea side is at x = 41 in the world: the first row of water past it foams, 15 m further out is open water
        float Whiteness(float worldX, float worldZ, bool firstPast = false)
        {
            int best = -1;
            float bestScore = float.PositiveInfinity;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var w = Vector3.Transform(mesh.Vertices[i], mesh.Transform.LocalToWorld);
                if (firstPast && w.X <= worldX) continue;
                float score = (w.X - worldX) * (w.X - worldX) + (w.Z - worldZ) * (w.Z - worldZ);
                if (score < bestScore) { bestScore = score; best = i; }
            }
            var c = mesh.Colors[best];
            return MathF.Min(c.R, MathF.Min(c.G, c.B));
        }
        Assert.True(Whiteness(41f, 150f, firstPast: true) > 0.5f, $"foam along the quay ({Whiteness(41f, 150f, true)})");
        Assert.True(Whiteness(56f, 150f) < 0.4f, $"open water ({Whiteness(56f, 150f)})");
    }

    [Fact]
    public void On_the_low_tier_the_water_is_the_flat_box_again_until_the_tier_rises()
    {
        using var g = Boot(2);
        var all = Waters();
        var quality = g.Engine.Quality;
        quality.SetLevel(1);
        g.Host.Step();
        var versions = all.Select(w => w.Mesh!.Version).ToArray();
        g.Host.RunFrames(10);
        for (int i = 0; i < all.Count; i++)
        {
            Assert.True(all[i].surface!.Visible && !all[i].Mesh!.Visible, $"{all[i].GameObject.Name}: flat box shown on the low tier");
            Assert.Equal(versions[i], all[i].Mesh!.Version);
        }
        quality.SetLevel(5);
        g.Host.RunFrames(2);
        Assert.All(all, w => Assert.True(!w.surface!.Visible && w.Mesh!.Visible, $"{w.GameObject.Name}: waves back on a higher tier"));
    }

    [Fact]
    public void A_frame_of_waves_allocates_nothing()
    {
        using var g = Boot(2);
        var all = Waters();
        // as inside a frame: the engine being ticked is the current one (another test's engine may have been current last)
        GameEngine.MakeCurrent(g.Engine);
        // warm: the loops are compiled and promoted before anything is counted
        for (int f = 0; f < 200; f++)
            foreach (var w in all) w.Animate();
        // a collection started by another test's thread in the middle can move this thread's count by up to an
        // allocation quantum without anything being allocated here: such a reading is taken again
        long bytes = -1;
        for (int attempt = 0; attempt < 50 && bytes < 0; attempt++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 50; f++)
                foreach (var w in all) w.Animate();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (GC.CollectionCount(0) == collections) bytes = after - before;
        }
        Assert.True(bytes >= 0, "every reading was crossed by a collection");
        Assert.Equal(0, bytes);
    }
}
