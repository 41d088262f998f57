/*
 * Checks the water through the data its waves expose, not through a drawn picture: the vertex
 * grid, the height and colour at a given time, and the shore value of each vertex. Most tests boot
 * a whole map with Boot and collect its water with Waters, while the foam ring test builds one
 * small pool so that the distances are known. Heights and colours are asked for at fixed times, so
 * those checks don't depend on how many frames have run.
 */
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
    /// <summary>
    /// The preferences are filled before the fixture is made, because ToMenu runs within this same
    /// call and a map chosen afterwards would come too late for it.
    /// </summary>
    private static GameFixture Boot(int map)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        return new GameFixture(5, prefs).ToMenu();
    }

    /// <summary>
    /// One list is passed to every root's search and gathers the water of the whole scene, inactive
    /// objects included.
    /// </summary>
    private static List<WaterWaves> Waters()
    {
        var found = new List<WaterWaves>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Each row is a map index and the exact number of waters expected there, so adding or removing
    /// water on a map means changing its row.
    /// </summary>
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
            var waves = w.Waves!;
            Assert.False(w.surface!.Visible, "the flat box is hidden under the waves");
            Assert.True(waves.Visible, "the waves are shown");
            if (w.GameObject.Name == "Water") Assert.True(w.surface.GameObject.GetComponent<BoxCollider>()!.Enabled, "the pool still collides");
            int version = waves.Version;
            // the grid is made once: frames leave it be, the card moves it from the clock
            g.Host.RunFrames(20);
            Assert.Equal(version, waves.Version);
            float moved = 0f, edge = 0f, top = 0f;
            // The bounds come from the vertices themselves, so the outermost ones match them
            // exactly and the edge test below needs no tolerance.
            var min = new Vector2(waves.Grid.Min(p => p.X), waves.Grid.Min(p => p.Y));
            var max = new Vector2(waves.Grid.Max(p => p.X), waves.Grid.Max(p => p.Y));
            const float t0 = 12.5f;
            for (int i = 0; i < waves.VertexCount; i++)
            {
                var p = waves.Grid[i];
                float h0 = waves.HeightAt(i, t0), h1 = waves.HeightAt(i, t0 + 0.7f);
                // Keeps the largest change over 0.7 s, since a single vertex may happen to stand
                // at the same height at both times.
                moved = MathF.Max(moved, MathF.Abs(h1 - h0));
                top = MathF.Max(top, MathF.Max(MathF.Abs(h0), MathF.Abs(h1)));
                if (p.X <= min.X || p.Y <= min.Y || p.X >= max.X || p.Y >= max.Y) edge = MathF.Max(edge, MathF.Abs(h0));
            }
            // The limits scale with each water's own amplitude: at 0.05 m, some vertex must move
            // more than 0.0025 m and none may stand higher than 0.0501 m.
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
        var waves = sea.Waves!;
        // the right quay's sea side is at x = 41 in the world: the first row of water past it foams, 15 m further out is open water
        float Whiteness(float worldX, float worldZ, bool firstPast = false)
        {
            int best = -1;
            float bestScore = float.PositiveInfinity;
            for (int i = 0; i < waves.VertexCount; i++)
            {
                // The grid's Y is the water's local Z. Height is left at 0 because the score
                // compares only X and Z.
                var w = Vector3.Transform(new Vector3(waves.Grid[i].X, 0f, waves.Grid[i].Y), waves.Transform.LocalToWorld);
                // Without this, the nearest vertex could lie on the quay's side of the line. At
                // least one vertex must lie past worldX, or best stays -1.
                if (firstPast && w.X <= worldX) continue;
                float score = (w.X - worldX) * (w.X - worldX) + (w.Z - worldZ) * (w.Z - worldZ);
                if (score < bestScore) { bestScore = score; best = i; }
            }
            var c = waves.ColorAt(best, 3.1f);
            return MathF.Min(c.R, MathF.Min(c.G, c.B));
        }
        Assert.True(Whiteness(41f, 150f, firstPast: true) > 0.5f, $"foam along the quay ({Whiteness(41f, 150f, true)})");
        Assert.True(Whiteness(56f, 150f) < 0.4f, $"open water ({Whiteness(56f, 150f)})");
    }

    [Fact]
    public void Foam_rings_what_stands_in_the_water_not_a_line_lying_on_it()
    {
        using var f = new Wrekko.Tests.Engine.EngineFixture();
        var root = new GameObject("Pool").Transform;
        // a 20 × 20 m pool with its top at 0.08 m, a field line lying on it and a post standing in it
        var pool = Prims.SolidBox(root, "Water", new Vector3(0f, 0.04f, 0f), new Vector3(20f, 0.08f, 20f), Color.Hex("#0077b6"), Layers.Water);
        // This box spans 0.08 to 0.10 m, so it only touches the surface, while the post spans -0.1
        // to 1.1 m and passes right through it.
        Prims.Box(root, "Line", new Vector3(0f, 0.09f, -4f), new Vector3(20f, 0.02f, 0.25f), Color.White);
        Prims.Box(root, "Post", new Vector3(0f, 0.5f, 5f), new Vector3(0.4f, 1.2f, 0.4f), Color.White);
        var water = WaterWaves.Build(pool, amplitude: 0.05f, cellX: 0.5f, cellZ: 0.5f);
        f.Host.RunFrames(2);
        var waves = water.Waves!;
        float byLine = 0f, byPost = 0f;
        for (int i = 0; i < waves.VertexCount; i++)
        {
            var w = Vector3.Transform(new Vector3(waves.Grid[i].X, 0f, waves.Grid[i].Y), waves.Transform.LocalToWorld);
            // The pool reaches 10 m each way, so this drops the outer 4 m at both X ends. The Z
            // windows below stay over 4 m from the other two edges.
            if (MathF.Abs(w.X) > 6f) continue; // away from the pool's own edges
            if (MathF.Abs(w.Z + 4f) < 1f) byLine = MathF.Max(byLine, waves.Shore[i]);
            // Vertices are 0.5 m apart and the post is 0.4 m wide, so a window 1.2 m across is
            // sure to hold some to measure.
            if (MathF.Abs(w.Z - 5f) < 0.6f && MathF.Abs(w.X) < 0.6f) byPost = MathF.Max(byPost, waves.Shore[i]);
        }
        Assert.Equal(0f, byLine);
        Assert.True(byPost > 0.5f, $"no foam round the post ({byPost})");
    }

    [Fact]
    public void On_the_low_tier_the_water_is_the_flat_box_again_until_the_tier_rises()
    {
        using var g = Boot(2);
        // Collected once and checked after both changes, so the same water objects must switch to
        // the flat box and back again.
        var all = Waters();
        var quality = g.Engine.Quality;
        quality.SetLevel(1);
        // The frames give the water time to respond to the new level before it is checked.
        g.Host.RunFrames(2);
        Assert.All(all, w => Assert.True(w.surface!.Visible && !w.Waves!.Visible, $"{w.GameObject.Name}: flat box shown on the low tier"));
        quality.SetLevel(5);
        g.Host.RunFrames(2);
        Assert.All(all, w => Assert.True(!w.surface!.Visible && w.Waves!.Visible, $"{w.GameObject.Name}: waves back on a higher tier"));
    }
}
