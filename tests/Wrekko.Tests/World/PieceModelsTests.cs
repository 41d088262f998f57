using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Course;
using Wrekko.Game.Elements;
using Wrekko.Game.Layout;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>The bomb, crate, fan and trampoline models as the maps build them: every part there, looks only, moving on the engine's clock.</summary>
public class PieceModelsTests
{
    public static TheoryData<int> MapIndices => new(Enumerable.Range(0, MapCatalogue.Maps.Length));

    /// <summary>
    /// The preferences are filled before the fixture is made, because the map choice has to be
    /// there when the game boots into its menu.
    /// </summary>
    private static GameFixture Boot(int map)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        return new GameFixture(5, prefs).ToMenu();
    }

    /// <summary>
    /// Walks every root of the active scene into one list. Inactive objects are included, so hidden
    /// pieces and closed panels count too; a caller that needs a standing piece must filter for it.
    /// </summary>
    private static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Counts the pieces of a kind, going down through nested parts. A fans placement stands for
    /// one fan per point, any other kind for one piece: fans with 3 points plus a part holding one
    /// fans placement with 2 points gives 5.
    /// </summary>
    private static int Placed(IEnumerable<Placement> placements, string kind) =>
        placements.Sum(p => (p.Kind == kind ? (kind == "fans" ? p.Points.Count : 1) : 0) + Placed(p.Parts, kind));

    private static MeshRenderer Part(Transform piece, string name)
    {
        var t = piece.Find(name);
        Assert.True(t is not null, $"{piece.GameObject.Name} has no {name}");
        return t!.GameObject.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// A part passes only if its renderer holds a mesh with triangles, so an object that is present
    /// but draws nothing fails by name.
    /// </summary>
    private static void Made(Transform piece, params string[] parts)
    {
        foreach (var name in parts)
        {
            var r = Part(piece, name);
            Assert.True(r.Mesh is { TriangleCount: > 0 }, $"{piece.GameObject.Name}/{name} draws no made mesh");
        }
    }

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Every_piece_the_course_places_wears_its_whole_model(int map)
    {
        using var g = Boot(map);
        var placements = MapCatalogue.Maps[map].Placements;

        // Bombs and crates share this component; the bomb flag and the caption "BOX" tell them
        // apart. Comparing counts with the catalogue catches a piece that was never built, which
        // the loops alone would miss.
        var hits = All<ResetPositionAfterRestart>();
        var bombs = hits.Where(h => h.useBombMechanism).ToList();
        Assert.Equal(Placed(placements, "bomb"), bombs.Count);
        foreach (var b in bombs)
        {
            Made(b.Transform, "Shell", "Cap", "Fuse", "Spark");
            var look = b.playAndHideMesh!;
            // everything that shows the bomb is hidden with it when it goes off
            Assert.Equal(new[] { "Cap", "Fuse", "Spark" }, look.parts.Select(p => p.GameObject.Name));
            Assert.NotNull(b.Transform.Find("Spark")!.GameObject.GetComponent<FuseSparks>()?.sparks);
        }

        var crates = hits.Where(h => h.Comunicate == "BOX").ToList();
        Assert.Equal(Placed(placements, "crate"), crates.Count);
        Assert.All(crates, c => Assert.Equal("crate", c.GameObject.GetComponent<MeshRenderer>()!.Texture));

        var fans = All<FanBehaviour>();
        Assert.Equal(Placed(placements, "fans"), fans.Count);
        foreach (var f in fans)
        {
            // The behaviour sits on a child of the fan, so the model's parts are looked up from
            // its parent.
            var fan = f.Transform.Parent!;
            Made(fan, "Base", "Housing", "Motor", "Grille");
            // The transform the behaviour turns must be the very one carrying the rotor, otherwise
            // the fan would run with its visible blades still.
            Assert.Same(fan.Find("Blades"), f.transformToTranslate);
            Made(f.transformToTranslate!, "Rotor");
        }

        var trampolines = All<BounceBehaviour>().Where(b => b.isTrampoline).ToList();
        Assert.Equal(Placed(placements, "trampoline"), trampolines.Count);
        foreach (var t in trampolines) Made(t.Transform.Parent!, "Legs", "Frame", "Springs", "Mat");

        // the models are looks only: what collides and triggers stays on the pieces' own objects and volumes
        foreach (var r in All<MeshRenderer>().Where(r => r.Mesh is not null))
        {
            // A collider or body on a model would add contacts beyond those of the piece's own
            // volumes and change how runs play. The filter takes in every made mesh in the scene,
            // not just the four kinds above.
            Assert.Null(r.GameObject.GetComponent<Collider>());
            Assert.Null(r.GameObject.GetComponent<Rigidbody>());
        }
    }

    [Fact]
    public void Running_fans_turn_their_blades_on_the_engine_clock_and_stopped_ones_stand_still()
    {
        using var g = Boot(0);
        var fans = All<FanBehaviour>();
        var before = fans.Select(f => f.transformToTranslate!.LocalRotation).ToArray();
        const int frames = 12; // 0.2 s at 60 frames a second: 144° at 720° a second
        g.Host.RunFrames(frames);
        int running = 0;
        for (int i = 0; i < fans.Count; i++)
        {
            var now = fans[i].transformToTranslate!.LocalRotation;
            // Angle between two rotations, from their quaternions' dot product: after 144° the dot
            // is cos 72° = 0.309, and twice its arc cosine gives 144 back. The absolute value is
            // there because q and -q are the same rotation, and the clamp because rounding just
            // above 1 would make Acos return NaN. Results stop at 180°, so more frames would
            // mislead: 16 frames turn 192° but read as 168°.
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before[i], now)), 0f, 1f)) * MathUtil.Rad2Deg;
            // An enabled collider marks a running fan, the same volume that lifts the dummy.
            if (fans[i].collider!.Enabled) { running++; Assert.InRange(turned, 143f, 145f); }
            else Assert.InRange(turned, 0f, 0.01f);
        }
        // Without this count the loop would also pass with every fan stopped. It belongs to map
        // 0's layout and must follow any change to its fans.
        Assert.Equal(2, running);
    }

    [Fact]
    public void The_shop_turntables_stand_still_while_the_shop_is_closed_and_turn_while_it_shows_them()
    {
        using var g = Boot(0);
        var tables = All<Spin>().Where(s => s.onlyWhileOn is not null).ToList();
        Assert.Equal(3, tables.Count);
        // Runs the frames and returns the smallest turn among the tables, so once the shop is open
        // a single stuck table fails the range.
        float Turned(int frames)
        {
            var before = tables.Select(t => t.Transform.LocalRotation).ToArray();
            g.Host.RunFrames(frames);
            return tables.Select((t, i) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before[i], t.Transform.LocalRotation)), 0f, 1f)) * MathUtil.Rad2Deg).Min();
        }
        Assert.InRange(Turned(12), 0f, 0.01f);
        Panels.instance!.ShowDimmerOnCamera();
        // The shop camera comes on some time after the call, so the turn is measured only after
        // this wait.
        g.Host.RunSeconds(1.2f);
        Assert.True(Panels.instance.ShopCameraOn);
        Assert.InRange(Turned(12), 5.9f, 6.1f); // 0.2 s at 30° a second
    }

    [Fact]
    public void A_fuse_sparks_while_the_bomb_stands_and_not_after_it_goes_off_until_it_is_put_back()
    {
        using var g = Boot(1);
        var bomb = All<ResetPositionAfterRestart>().First(h => h.useBombMechanism && h.GameObject.ActiveInHierarchy);
        var sparks = bomb.Transform.Find("Spark")!.GameObject.GetComponent<FuseSparks>()!.sparks!;
        // Particles appear over time, so a few frames must pass before any can be counted.
        g.Host.RunFrames(10);
        Assert.True(sparks.Count > 0, "a lit fuse throws sparks");
        Assert.True(sparks.Count <= sparks.MaxParticles && sparks.MaxParticles <= 32, "a glint, not a cloud");

        bomb.playAndHideMesh!.PlayParticleAndHideMesh();
        g.Host.RunFrames(30);
        // Zero after half a second means that sparks already in the air are gone as well, not only
        // that no new ones are thrown.
        Assert.Equal(0, sparks.Count);

        bomb.playAndHideMesh.ResetParticles();
        g.Host.RunFrames(10);
        Assert.True(sparks.Count > 0);
    }

    public static TheoryData<string> Shapes => new() { "sphere", "torus", "lathe", "tube" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Made_meshes_have_unit_normals_pointing_out_of_the_surface(string shape)
    {
        // for each shape, the point on its core nearest a surface point: the normal must point away from it
        (MeshData Mesh, Func<Vector3, Vector3> Core) made = shape switch
        {
            "sphere" => (new MeshBuilder().Sphere(new Vector3(1, 2, 3), 0.7f).Build(shape), _ => new Vector3(1, 2, 3)),
            "torus" => (new MeshBuilder().Torus(2f, 0.3f).Build(shape), p => Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 2f),
            // a closed can: floor, wall, a crease, lid
            "lathe" => (new MeshBuilder().Lathe([new(0f, 0f), new(1f, 0f), new(1f, 0f), new(1f, 2f), new(1f, 2f), new(0f, 2f)], 12).Build(shape),
                p => new Vector3(0, Math.Clamp(p.Y, 0.5f, 1.5f), 0)),
            _ => (new MeshBuilder().Tube([new(0, 0, 0), new(0, 1, 1), new(0, 2, 1)], 0.2f, 8).Build(shape), p => NearestOnPath(p)),
        };
        var mesh = made.Mesh;
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i]; var n = mesh.Normals[i];
            // Lighting takes normals as unit length; a degenerate one, zero or NaN, fails here
            // before its direction is looked at.
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            var outward = p - made.Core(p);
            // A vertex lying on the core has no outward direction, and normalising a zero vector
            // would give NaN. The limit is on the squared length, so it skips points within 0.0001
            // of the core.
            if (outward.LengthSquared() < 1e-8f) continue;
            // The margin is below 1 because the core is only a rough centre. On the can's lower
            // rim, (1, 0, 0) has its core at (0, 0.5, 0), so outward is (0.894, -0.447, 0): the
            // wall's normal scores 0.894 and the floor's 0.447, both above 0.3, while a flipped
            // one would be negative.
            Assert.True(Vector3.Dot(n, Vector3.Normalize(outward)) > 0.3f, $"{shape}: vertex {i} at {p} has normal {n} pointing inwards");
        }
    }

    /// <summary>
    /// Closest point to p on the tube's centre line, which must repeat the points given to Tube
    /// above. Neighbouring points must differ, as each segment's squared length is a divisor.
    /// </summary>
    private static Vector3 NearestOnPath(Vector3 p)
    {
        Vector3[] path = [new(0, 0, 0), new(0, 1, 1), new(0, 2, 1)];
        var best = path[0];
        for (int i = 0; i < path.Length - 1; i++)
        {
            var d = path[i + 1] - path[i];
            // The clamp keeps the point on the segment. For p = (0.2, 1.5, 1) the first segment
            // gives 1.25, cut to 1, so its end (0, 1, 1) at squared distance 0.29; the second
            // gives 0.5, so (0, 1.5, 1) at 0.04, which wins.
            float t = Math.Clamp(Vector3.Dot(p - path[i], d) / d.LengthSquared(), 0f, 1f);
            var q = path[i] + d * t;
            if (Vector3.DistanceSquared(q, p) < Vector3.DistanceSquared(best, p)) best = q;
        }
        return best;
    }

    private static readonly string[] Names =
    [
        "sphere", "bomb-cap", "bomb-fuse", "fan-foot", "fan-shroud", "fan-motor", "fan-blades", "fan-grille",
        "trampoline-frame", "trampoline-springs", "trampoline-legs", "trampoline-mat", "arch-left", "arch-right",
    ];

    public static TheoryData<string> PieceMeshNames => new(Names);

    private static MeshData PieceMesh(string name) => name switch
    {
        "sphere" => PieceMeshes.UnitSphere, "bomb-cap" => PieceMeshes.BombCap, "bomb-fuse" => PieceMeshes.BombFuse,
        "fan-foot" => PieceMeshes.FanFoot, "fan-shroud" => PieceMeshes.FanShroud, "fan-motor" => PieceMeshes.FanMotor,
        "fan-blades" => PieceMeshes.FanBlades, "fan-grille" => PieceMeshes.FanGrille, "trampoline-frame" => PieceMeshes.TrampolineFrame,
        "trampoline-springs" => PieceMeshes.TrampolineSprings, "trampoline-legs" => PieceMeshes.TrampolineLeg,
        "trampoline-mat" => PieceMeshes.TrampolineMat, "arch-left" => PieceMeshes.Arch(true), _ => PieceMeshes.Arch(false),
    };

    [Theory]
    [MemberData(nameof(PieceMeshNames))]
    public void Each_round_piece_has_a_lighter_stand_in_of_the_same_shape_for_the_low_tiers(string name)
    {
        var full = PieceMesh(name);
        Assert.Equal(name, full.Name);
        var light = full.Light;
        Assert.NotNull(light);
        Assert.Null(light.Light);
        // a stand-in worth the name, and the same thing in the same place
        Assert.True(light.TriangleCount < full.TriangleCount, $"{name}: {light.TriangleCount} triangles against {full.TriangleCount}");
        var size = full.Max - full.Min;
        // Each bound may move by 12% of the mesh's size on that axis, and by at least 0.01 so that
        // thin axes aren't held to almost nothing: a size of 2 allows 0.24, a size of 0.02 allows
        // 0.01.
        var slack = Vector3.Max(size * 0.12f, new Vector3(0.01f));
        Assert.True(Vector3.Abs(light.Min - full.Min).X <= slack.X && Vector3.Abs(light.Min - full.Min).Y <= slack.Y && Vector3.Abs(light.Min - full.Min).Z <= slack.Z
            && Vector3.Abs(light.Max - full.Max).X <= slack.X && Vector3.Abs(light.Max - full.Max).Y <= slack.Y && Vector3.Abs(light.Max - full.Max).Z <= slack.Z,
            $"{name}: the stand-in spans {light.Min}..{light.Max}, the mesh {full.Min}..{full.Max}");
        for (int i = 0; i < light.VertexCount; i++) Assert.InRange(light.Normals[i].Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void The_low_tiers_piece_meshes_cost_at_most_two_thirds_of_the_full_ones()
    {
        int full = 0, light = 0;
        foreach (var name in Names)
        {
            var m = PieceMesh(name);
            full += m.TriangleCount;
            light += m.Light!.TriangleCount;
        }
        Assert.True(light * 3 <= full * 2, $"{light} light triangles against {full}");
    }

    [Fact]
    public void A_mesh_whose_triangles_point_past_its_vertices_is_refused()
    {
        // Three vertices allow indices 0 to 2, so the 3 is the first one out of range. The arrays
        // are otherwise matched in length, leaving the index as the only thing to refuse.
        var ex = Assert.Throws<ArgumentException>(() => new MeshData("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 3]));
        Assert.Contains("bad", ex.Message);
    }
}
