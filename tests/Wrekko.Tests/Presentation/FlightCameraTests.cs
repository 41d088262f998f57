using System.Numerics;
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

public class FlightCameraTests
{
    private const float Portrait = 540f / 960f;

    public static TheoryData<int, int> Flights => new() { { 0, 3 }, { 1, 5 }, { 2, 11 } };

    [Theory]
    [MemberData(nameof(Flights))]
    public void Through_a_seeded_flight_the_dummy_stays_in_view_large_with_the_ground_below(int map, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(seed, prefs).ToMenu();
        PlayerBot.Install(g.Engine, 1, null);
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
