using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Course;
using Wrekko.Game.Layout;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>
/// Each shipped map as built: every piece that stands stands on something, the scenery keeps off the field, and
/// nothing placed cuts into the road or the ramp, whatever shape the map's course has.
/// </summary>
public class CourseShapeTests
{
    public static TheoryData<int> MapIndexes => new() { 0, 1, 2 };

    private static (GameFixture game, MapDefinition map, Transform course) Load(int index)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", index);
        foreach (var m in MapCatalogue.Maps) prefs.SetInt(m.SceneName + "_isLocked", 1);
        var g = new GameFixture(3, prefs).ToMenu();
        var course = SceneManager.ActiveScene.RootObjects.Single(o => o.Name == "Course").Transform;
        return (g, MapCatalogue.Maps[index], course);
    }

    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in All(c)) yield return d;
    }

    /// <summary>The lowest point of a unit primitive or made mesh drawn at this transform, in the world.</summary>
    private static (Vector3 min, Vector3 max) Bounds(MeshRenderer r)
    {
        Vector3 lo, hi;
        if (r.Mesh is { } mesh)
        {
            lo = new Vector3(float.MaxValue); hi = new Vector3(float.MinValue);
            foreach (var p in mesh.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        }
        else
        {
            float h = r.Shape == PrimitiveShape.Cylinder ? 1f : 0.5f;
            lo = new Vector3(-0.5f, -h, -0.5f); hi = new Vector3(0.5f, h, 0.5f);
        }
        var m = r.Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
            min = Vector3.Min(min, c); max = Vector3.Max(max, c);
        }
        return (min, max);
    }

    // the pieces' own bodies and the dummy's, figures', birds' and car's are not what anything stands on
    private static readonly int Surfaces = ~Layers.Mask("Ragdoll", "Car", "Obstacles");

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void Every_piece_that_stands_on_the_course_stands_on_ground_field_or_deck(int index)
    {
        var (g, map, course) = Load(index);
        using var _ = g;
        var feet = new List<(string what, Vector3 foot)>();
        var objects = course.Find("CourseObjects")!;
        foreach (var t in All(objects))
        {
            var go = t.GameObject;
            if (go.GetComponent<ResetPositionAfterRestart>() is { } hit)
                feet.Add((go.Name, hit.useBombMechanism ? t.Position - new Vector3(0, 0.75f, 0) : t.TransformPoint(new Vector3(0, -0.5f, 0))));
            else if (go.GetComponent<FanBehaviour>() is not null) feet.Add(("Fan", t.Parent!.Position));
            else if (go.GetComponent<BounceBehaviour>() is { isTrampoline: true }) feet.Add(("Trampoline", t.Parent!.Position));
            else if (go.Name.StartsWith("Spot", StringComparison.Ordinal)) feet.Add(("Figure " + t.Parent!.GameObject.Name, t.Position));
            else if (go.Name is "Tower0" or "Tower1") feet.Add(("CableTower", t.TransformPoint(new Vector3(0, -1f, 0))));
            else if (go.Name == "Tower") feet.Add(("Crane " + t.Parent!.GameObject.Name, t.TransformPoint(new Vector3(0, -0.5f, 0))));
        }
        // solid scenery (walls, quays, decks, barges) may reach down into the ground, but never hangs above what is under it
        var hanging = new List<string>();
        foreach (var t in All(objects))
        {
            if (t.GameObject.GetComponent<MeshRenderer>() is not { } r || t.GameObject.Layer == Layers.Obstacles) continue;
            if (t.GameObject.GetComponent<Collider>() is not { IsTrigger: false }) continue;
            var (min, max) = Bounds(r);
            var mid = new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f);
            if (min.Y <= map.Base.GroundY(mid.Z) + 0.02f) continue;
            if (!Wrekko.Engine.Physics.Physics.Raycast(mid + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var below, 2f, Surfaces) || below.Distance > 0.6f)
                hanging.Add($"{t.GameObject.Name} at {mid} hangs in the air");
        }
        Assert.True(hanging.Count == 0, $"{map.SceneName}:\n" + string.Join("\n", hanging));
        foreach (var t in course.Children)
        {
            var name = t.GameObject.Name;
            if (name.StartsWith("Marker", StringComparison.Ordinal)) feet.Add((name, t.TransformPoint(new Vector3(0, -0.5f, 0))));
            else if (name == "Trunk") feet.Add(("Tree", t.TransformPoint(new Vector3(0, -1f, 0))));
            else if (name == "LevelGate") feet.Add(("Gate", t.Position));
            else if (name == "EndWall") feet.Add(("EndWall", t.TransformPoint(new Vector3(0, -0.5f, 0))));
        }
        // the record flag goes where the record is, on the field
        var scorer = All(course).Select(t => t.GameObject.GetComponent<Wrekko.Game.Scoring.DistanceManager>()).FirstOrDefault(d => d is not null)
            ?? SceneManager.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<Wrekko.Game.Scoring.DistanceManager>(true)).First(d => d is not null)!;
        scorer.HighScore = 150f;
        scorer.SetNewHighScore();
        feet.Add(("HighScoreFlag", scorer.highScoreFlag!.Find("FlagPole")!.TransformPoint(new Vector3(0, -1f, 0))));
        Assert.True(feet.Count > 30, $"{map.SceneName}: only {feet.Count} pieces found");
        var wrong = new List<string>();
        foreach (var (what, foot) in feet)
        {
            // down from half a metre above the foot: a piece resting on something meets it after half a metre
            if (!Wrekko.Engine.Physics.Physics.Raycast(foot + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var under, 2f, Surfaces))
                wrong.Add($"{what} at {foot}: nothing under it");
            else if (MathF.Abs(under.Distance - 0.5f) > 0.1f)
                wrong.Add($"{what} at {foot}: {(under.Distance > 0.5f ? "floats" : "is buried")} {MathF.Abs(under.Distance - 0.5f):F2} m over {under.Collider.GameObject.Name}");
        }
        Assert.True(wrong.Count == 0, $"{map.SceneName}:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void Bushes_rocks_and_back_trees_grow_on_plain_ground_never_out_of_the_field_or_a_wall(int index)
    {
        var (g, map, course) = Load(index);
        using var _ = g;
        var wrong = new List<string>();
        int seen = 0;
        // the hills, the map's own and the far ones: large spheres, drawn as upright ellipsoids
        var hills = All(course).Select(t => t.GameObject.GetComponent<MeshRenderer>())
            .OfType<MeshRenderer>().Where(r => r is { Shape: PrimitiveShape.Sphere, Mesh: null } && MathF.Min(r.Transform.LossyScale.X, r.Transform.LossyScale.Z) >= 10f).ToList();
        Assert.NotEmpty(hills);
        // and the course's own pieces (not the ground, road, walls or water, which are larger than a patch)
        var scenery = new[] { "Bushes", "Rocks", "BackForest" }.Select(n => All(course).First(t => t.GameObject.Name == n)).ToList();
        var placed = All(course).Where(t => !scenery.Any(h => All(h).Contains(t))).Select(t => t.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>()
            .Select(r => (r.GameObject.Name, box: Bounds(r))).Where(p => p.box.max.X - p.box.min.X <= 30f && p.box.max.Z - p.box.min.Z <= 30f).ToList();
        foreach (var set in new[] { "Bushes", "Rocks", "BackForest" })
        {
            var holder = All(course).FirstOrDefault(t => t.GameObject.Name == set);
            Assert.NotNull(holder);
            foreach (var piece in holder.Children)
            {
                var r = piece.GameObject.GetComponent<MeshRenderer>()!;
                var (min, max) = Bounds(r);
                // no part of it inside a hill: it would poke out of the hillside (trees once did)
                foreach (var hill in hills)
                {
                    var c = hill.Transform.Position; var half = hill.Transform.LossyScale * 0.5f;
                    for (int k = 0; k < 9; k++)
                    {
                        var p = k == 8 ? (min + max) * 0.5f : new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                        if (Vector3.Divide(p - c, half).LengthSquared() < 1f) { wrong.Add($"{piece.GameObject.Name} at {p} is inside {hill.GameObject.Name}"); break; }
                    }
                }
                // nor through a piece of the course (a bush once grew into a bridge's leg)
                foreach (var (name, box) in placed)
                    if (box.min.X < max.X && box.max.X > min.X && box.min.Z < max.Z && box.max.Z > min.Z && box.min.Y < max.Y && box.max.Y > min.Y + 0.05f)
                        wrong.Add($"{piece.GameObject.Name} {min}..{max} grows into {name} {box.min}..{box.max}");
                if (piece.GameObject.Name.StartsWith("Crown", StringComparison.Ordinal)) continue;
                seen++;
                var centre = (min + max) * 0.5f;
                // straight down from its middle it meets bare ground before its own bottom
                if (!Wrekko.Engine.Physics.Physics.Raycast(new Vector3(centre.X, max.Y + 0.05f, centre.Z), -Vector3.UnitY, out var under, max.Y - min.Y + 1f, Surfaces))
                    wrong.Add($"{piece.GameObject.Name} at {centre}: nothing under it");
                else if (under.Collider.GameObject.Layer != Layers.Ground || under.Point.Y < min.Y - 0.05f)
                    wrong.Add($"{piece.GameObject.Name} at {centre}: on {under.Collider.GameObject.Name} at {under.Point.Y:F2}, its bottom at {min.Y:F2}");
                // and nothing of the course's own shapes stands where it grows (a rock wall, a quay)
                if (centre.Y < 0f && map.Base.GroundY(centre.Z) > min.Y + 0.5f)
                    wrong.Add($"{piece.GameObject.Name} at {centre}: below the ground there");
            }
        }
        Assert.True(seen > 0, $"{map.SceneName}: only {seen} pieces of scenery");
        Assert.True(wrong.Count == 0, $"{map.SceneName}:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void Nothing_placed_cuts_into_the_road_or_the_ramp_or_stands_in_the_cars_lane(int index)
    {
        var (g, map, course) = Load(index);
        using var _ = g;
        var b = map.Base;
        float halfLane = b.RoadHalfWidth, halfRamp = b.RampWidth * 0.5f;
        float slope = b.RampHeight / b.RampLength;
        var wrong = new List<string>();
        var objects = course.Find("CourseObjects")!;
        foreach (var t in All(objects))
        {
            if (t.GameObject.GetComponent<MeshRenderer>() is not { } r) continue;
            // the crates and bombs on the road are there to be hit; what hangs in the air (gems, eggs, birds) is above it
            bool target = false;
            for (var p = t; p is not null && p != objects; p = p.Parent)
                if (p.GameObject.GetComponent<ResetPositionAfterRestart>() is not null) target = true;
            var (min, max) = Bounds(r);
            string what = $"{t.GameObject.Name} ({min} .. {max})";
            bool overRoad = min.X < halfLane && max.X > -halfLane && min.Z < b.RampStartZ && max.Z > b.RoadStart;
            if (target) continue;
            if (overRoad && min.Y < 0.04f - 0.03f && max.Y > -0.5f) wrong.Add(what + " cuts into the road");
            if (overRoad && min.Y < 3f && max.Y > 0f) wrong.Add(what + " stands in the car's lane");
            // the ramp's slab: its top rises from the road to the lip, half a metre thick
            bool overRamp = min.X < halfRamp && max.X > -halfRamp && min.Z < b.RampEndZ && max.Z > b.RampStartZ;
            if (overRamp)
            {
                float za = MathF.Max(min.Z, b.RampStartZ), zb = MathF.Min(max.Z, b.RampEndZ);
                if (min.Y < (zb - b.RampStartZ) * slope && max.Y > (za - b.RampStartZ) * slope - 0.6f) wrong.Add(what + " cuts into the ramp");
            }
        }
        Assert.True(wrong.Count == 0, $"{map.SceneName}:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void A_dummy_sliding_down_the_lane_meets_no_sheer_step_up_only_slopes(int index)
    {
        // a barge's flank once stood a hand's width proud of the sea: every sliding dummy stopped dead against it
        var (g, map, course) = Load(index);
        using var _ = g;
        var b = map.Base;
        int floors = Layers.Mask("Ground", "Sand", "Water");
        float end = b.FieldStartZ + map.CourseLength;
        var wrong = new List<string>();
        foreach (float x in new[] { -1.5f, 0f, 1.5f })
        {
            float? last = null;
            // past the gorge, if the map has one: its far wall is a cliff the dummy is launched over on purpose
            for (float z = b.FieldStartZ + 0.5f; z < end; z += 0.25f)
            {
                if (!Wrekko.Engine.Physics.Physics.Raycast(new Vector3(x, 60f, z), -Vector3.UnitY, out var hit, 120f, floors)) { last = null; continue; }
                float y = hit.Point.Y;
                if (last is { } before && y - before > 0.15f)
                    wrong.Add($"x {x}, {z - b.RampEndZ:F1} m: a step of {y - before:F2} m up onto {hit.Collider.GameObject.Name}");
                last = y;
            }
        }
        Assert.True(wrong.Count == 0, $"{map.SceneName}:\n" + string.Join("\n", wrong.Distinct()));
    }
}
