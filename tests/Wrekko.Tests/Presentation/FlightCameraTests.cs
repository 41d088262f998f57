using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Time;
using Wrekko.Game.Bot;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;
using Physics = Wrekko.Engine.Physics.Physics;

public class FlightCameraTests
{
    private const float Portrait = 540f / 960f;

    public static TheoryData<int, int> Flights => new() { { 0, 3 }, { 1, 5 }, { 2, 11 } };

    /// <summary>The game in the menu of a map, every map open, with the bot about to play one run.</summary>
    private static GameFixture BotOn(int map, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        var g = new GameFixture(seed, prefs).ToMenu();
        PlayerBot.Install(g.Engine, 1, null);
        return g;
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void Through_a_seeded_flight_the_dummy_stays_in_view_large_with_the_ground_below(int map, int seed)
    {
        using var g = BotOn(map, seed);
        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");

        var rig = GameManager.Instance!.rearWheelDrive!.GetComponent<EasySuspension>()!;
        var bodies = rig.rigidbodies!;
        int frames = 0, framed = 0, slow = 0;
        float smallest = float.MaxValue, largest = 0f;
        while (GameManager.Instance!.gameState == gameState.flying && frames < 60 * 40)
        {
            g.Host.Step();
            frames++;
            if (Time.TimeScale < 1f) slow++;
            var cam = Camera.Main!;
            foreach (var b in bodies)
                Assert.True(cam.InView(b.Transform.Position, Portrait),
                    $"frame {frames}: {b.Name} at {b.Transform.Position} is out of view from {cam.Transform.Position} (hips {bodies[0].Transform.Position}, looking {cam.Transform.Forward})");
            // the view looks down: its lower half is ground, never empty sky
            Assert.True(cam.Transform.Forward.Y < 0f, $"frame {frames}: the camera looks up ({cam.Transform.Forward})");

            bool outro = GameManager.Instance.cameraAnimator?.GetBool("Outro") ?? false;
            if (frames > 40 && !outro)
            {
                // a figure of the dummy's height at its depth, as a share of the view's height
                float depth = cam.WorldToViewportPoint(bodies[0].Transform.Position, Portrait).Z;
                float share = 1.8f / (2f * depth * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
                smallest = MathF.Min(smallest, share);
                largest = MathF.Max(largest, share);
                framed++;
            }
        }
        Assert.True(framed > 20, $"only {framed} framed flight frames");
        Assert.InRange(smallest, 0.28f, 0.5f);
        Assert.InRange(largest, 0.28f, 0.5f);
        // the launch is slowed for a moment, then the flight runs at normal speed
        Assert.InRange(slow, 10, 60);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The first solid thing drawn on the line from the camera to just short of the dummy, or null.</summary>
    private static string? Hiding(Camera cam, Transform hips, Transform dummyRoot)
    {
        var eye = cam.Transform.Position;
        var to = hips.Position - eye;
        // short of the dummy by its own reach, so the ground it lies on or a pad it bounces on is no screen
        var end = eye + to * MathF.Max(0f, 1f - SightLine.Reach / MathF.Max(SightLine.Reach, to.Length()));
        foreach (var r in MeshRenderer.Registered)
        {
            if (!r.Visible || !r.IsActiveAndEnabled || r.Color.A < 0.99f || r.Shape is PrimitiveShape.Mesh or PrimitiveShape.Plane) continue;
            // the dummy itself, rods, and pickups it flies through (a gem, an egg) hide nothing
            if (Under(r.Transform, dummyRoot) || Bar(r.Transform.LocalToWorld) || r.GetComponentInParent<Collider>() is { IsTrigger: true }) continue;
            // a round part fills less of its unit box than a box does
            float half = r.Shape == PrimitiveShape.Box ? 0.5f : 0.42f;
            if (SightLine.CrossesBox(eye, end, r.Transform.LocalToWorld, new Vector3(-half), new Vector3(half)))
                return $"{r.GameObject.Name} at {r.Transform.Position}";
        }
        return null;
    }

    /// <summary>A rod or a frame (two sides under 15 cm) hides no dummy.</summary>
    private static bool Bar(in Matrix4x4 m)
    {
        int thin = 0;
        if (new Vector3(m.M11, m.M12, m.M13).Length() < 0.15f) thin++;
        if (new Vector3(m.M21, m.M22, m.M23).Length() < 0.15f) thin++;
        if (new Vector3(m.M31, m.M32, m.M33).Length() < 0.15f) thin++;
        return thin >= 2;
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void Nothing_solid_comes_between_the_camera_and_the_dummy_from_the_launch_to_the_stop(int map, int seed)
    {
        using var g = BotOn(map, seed);
        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");
        var bodies = GameManager.Instance!.rearWheelDrive!.GetComponent<EasySuspension>()!.rigidbodies!;
        var hips = bodies[0].Transform;
        var head = bodies.First(b => b.Name == "Head").Transform;
        var root = GameManager.Instance.rearWheelDrive.GetComponent<EasySuspension>()!.ragDoll!.Transform;
        var hidden = new List<string>();
        for (int f = 0; f < 60 * 40 && !GameManager.Instance.summaryOpened; f++)
        {
            g.Host.Step();
            // hidden when neither its middle nor its head shows (rising out of the seat, the head is what is seen)
            if (Hiding(Camera.Main!, hips, root) is { } what && Hiding(Camera.Main!, head, root) is not null)
                hidden.Add($"frame {f} ({GameManager.Instance.gameState}): {what}");
        }
        Assert.True(GameManager.Instance.summaryOpened, "the run never reached its summary");
        // the view swings over whatever comes in the way within a few frames
        Assert.True(hidden.Count <= 4, string.Join("\n", hidden));
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_stopped_dummy_is_filmed_on_its_ground_with_the_horizon_behind_it(int map, int seed)
    {
        using var g = BotOn(map, seed);
        Assert.True(g.RunUntilState(gameState.dollStopped, 60), "the dummy never stopped");
        var hips = GameManager.Instance!.rearWheelDrive!.GetComponent<EasySuspension>()!.rigidbodies![0].Transform;
        // the stop settles for a moment before it is judged; the first run is a record, so the dummy's own camera follows
        g.Host.RunSeconds(0.8f);
        var cameras = new HashSet<string>();
        for (int f = 0; f < 60 * 5 && !GameManager.Instance.summaryOpened; f++)
        {
            var cam = Camera.Main!;
            cameras.Add(cam.GameObject.Name);
            Assert.True(cam.InView(hips.Position, Portrait), $"{cam.GameObject.Name}: the dummy is out of view");
            // the horizon crosses the picture in its upper part: sky and the far course above, ground below
            var fwd = cam.Transform.Forward;
            float down = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
            float horizon = 0.5f + 0.5f * MathF.Tan(down) / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            Assert.True(horizon is > 0.6f and < 0.93f, $"{cam.GameObject.Name} at {cam.Transform.Position} looking {fwd} at {hips.Position}: the horizon at {horizon:F2} of the height");
            // the bottom of the picture is ground (or water) close by, never a void under the dummy
            var up = cam.Transform.Up;
            float t = MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * 0.8f;
            var ray = Vector3.Normalize(fwd - up * t);
            Assert.True(Physics.Raycast(cam.Transform.Position, ray, out _, 40f, ~(1 << Layers.Ragdoll)),
                $"{cam.GameObject.Name}: nothing under the lower edge of the view");
            // and the top of it looks far along the course, not into a wall or a hull close by
            var top = Vector3.Normalize(fwd + up * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * 0.9f);
            Assert.False(Physics.Raycast(cam.Transform.Position, top, out var near, 30f, SightLine.SceneryMask),
                $"{cam.GameObject.Name} at {cam.Transform.Position}: the top of the view ends at {near.Collider?.GameObject.Name} {near.Distance:F1} m off");
            g.Host.Step();
        }
        Assert.Contains("RagdollCamera", cameras);
    }

    // the bonnet once filled 40 % of the picture, its near end striped by the sun's map
    [Theory]
    [InlineData("CHALLENGER")]
    [InlineData("ARTEON")]
    [InlineData("GOLF")]
    [InlineData("SILVERADO")]
    public void On_every_car_the_action_camera_shows_a_strip_of_bonnet_at_the_bottom_and_the_road_above_it(string model)
    {
        using var g = new GameFixture(3).ToMenu();
        var switcher = GameManager.Instance!.rearWheelDrive!.GameObject.GetComponentInChildren<vehicleSwitcher>()
            ?? Wrekko.Engine.Scenes.SceneManager.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<vehicleSwitcher>()).First(s => s is not null)!;
        switcher.RetrieveDataFromConfig(model);
        CameraToggleChange.instance!.ChangeCamera();
        g.Host.RunFrames(3);
        var def = new[] { switcher.dodge, switcher.vwArteon, switcher.vwGolf, switcher.silverado }.Single(d => d!.vehicleObject!.ActiveSelf)!;
        Assert.Equal(model, def.vehicleID);
        var cam = Camera.Main!;
        Assert.Equal("ActionCamera", cam.GameObject.Name);
        var eye = cam.Transform.Position;
        var parts = new List<MeshRenderer>();
        def.vehicleObject!.GetComponentsInChildren(parts);
        var boxes = parts.Where(r => r.Color.A >= 0.999f).Select(ScreenBounds.WorldBounds).ToList();
        foreach (var (min, max) in boxes)
            Assert.False(eye.X > min.X && eye.X < max.X && eye.Y > min.Y && eye.Y < max.Y && eye.Z > min.Z && eye.Z < max.Z, $"{model}: the camera sits inside the car at {eye}");
        // down the middle of the view, bottom to top: which rows end on the car within a few metres
        const int Rows = 60;
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var hit = new bool[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var dir = Vector3.Normalize(cam.Transform.Forward + cam.Transform.Up * tan * (-1f + (i + 0.5f) * 2f / Rows));
            float nearest = boxes.Select(b => RayHitsBox(eye, dir, b.Min, b.Max, 4f)).Min();
            hit[i] = nearest < 4f;
            // nearer than the view begins, the bonnet would be cut away and the road show through it
            if (hit[i]) Assert.True(nearest > cam.NearClip, $"{model}: row {i} meets the car {nearest:F2} m off, inside the near clip {cam.NearClip}");
        }
        int covered = hit.Count(h => h);
        // the parts' boxes overstate a raked bonnet a little, hence a third at most
        Assert.True(covered / (float)Rows is >= 0.05f and <= 0.34f, $"{model}: the car fills {covered} of {Rows} rows");
        // the bonnet lies along the bottom edge, and nothing of the car above it
        Assert.True(hit.Take(covered).All(h => h), $"{model}: rows on the car {string.Concat(hit.Select(h => h ? '#' : '.'))}");
    }

    /// <summary>How far along the ray it enters the box, or the reach when it misses.</summary>
    private static float RayHitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float reach)
    {
        float t0 = 0f, t1 = reach;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z, hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-6f) { if (oa < lo || oa > hi) return reach; continue; }
            float n = (lo - oa) / da, f = (hi - oa) / da;
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n); t1 = MathF.Min(t1, f);
            if (t0 > t1) return reach;
        }
        return t0;
    }

    [Fact]
    public void The_action_camera_looks_down_the_road_from_the_bonnet_then_keeps_the_flying_dummy_in_view()
    {
        using var g = new GameFixture(3).ToMenu();
        PlayerBot.Install(g.Engine, 1, null);
        Assert.True(g.RunUntilState(gameState.driving, 60), "the bot never started");
        CameraToggleChange.instance!.ChangeCamera();
        g.Host.RunFrames(5);
        var car = GameManager.Instance!.rearWheelDrive!.Transform;
        var cam = Camera.Main!;
        Assert.Equal("ActionCamera", cam.GameObject.Name);
        // ahead of the driver, looking along the car
        Assert.True(car.InverseTransformPoint(cam.Transform.Position).Z > 1f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Forward) > 0.9f);

        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");
        var hips = GameManager.Instance.rearWheelDrive.GetComponent<EasySuspension>()!.rigidbodies[0].Transform;
        for (int f = 0; f < 120 && GameManager.Instance.gameState == gameState.flying; f++)
        {
            g.Host.Step();
            Assert.True(Camera.Main!.InView(hips.Position, Portrait), $"frame {f}: the dummy left the action camera's view");
        }
    }
}
