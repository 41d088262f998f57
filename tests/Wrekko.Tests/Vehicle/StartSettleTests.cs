using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class StartSettleTests
{
    // the car waits in the menu already standing on its springs, and the start neither throws it up nor drops it:
    // over the first second of the drive its height stays within a few centimetres of where it waited, on the
    // first start and on a start after a return to the menu
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_car_leaves_the_start_on_its_wheels_without_a_hop(int map)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(1, prefs).ToMenu();
        var car = EasySuspension.instance!.GetComponent<Rigidbody>()!;
        var wheels = EasySuspension.instance.GetComponent<ParkAfterRun>()!.wheels;

        for (int start = 0; start < 2; start++)
        {
            Assert.True(car.IsKinematic);
            float waiting = car.Transform.Position.Y;
            g.Game.OnButtonBackgroundClick();
            float low = waiting, high = waiting;
            for (int f = 0; f < 60; f++)
            {
                g.Host.Step();
                float y = car.Transform.Position.Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
                Assert.All(wheels, w => Assert.True(w.IsGrounded, $"start {start}: {w.GameObject.Name} left the road on frame {f}"));
            }
            Assert.True(high - waiting < 0.03f && waiting - low < 0.03f,
                $"start {start}: the car waited at {waiting:F3} m and moved between {low:F3} and {high:F3} m");
            g.Game.OnRestart(false);
            g.Host.RunSeconds(1f);
        }
    }

    // the waiting car is not seated afresh every frame, but springs tuned softer or stiffer while it waits (a boost,
    // another car) seat it at their own rest height within a frame or two
    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void The_waiting_car_sits_at_the_rest_height_of_springs_changed_while_it_waits(float frequency)
    {
        using var g = new GameFixture(1).ToMenu();
        var suspension = EasySuspension.instance!;
        var car = suspension.GetComponent<Rigidbody>()!;
        var wheel = suspension.GetComponent<ParkAfterRun>()!.wheels[0];
        g.Host.RunSeconds(0.5f);
        float before = car.Transform.Position.Y, travel = wheel.SuspensionDistance;

        suspension.naturalFrequency = frequency;
        g.Host.RunFrames(3);

        Assert.NotEqual(travel, wheel.SuspensionDistance, 3);
        Assert.True(wheel.RestLift(out float lift));
        Assert.True(MathF.Abs(lift) < 0.002f, $"the car waits {lift:F3} m off its springs' rest height");
        Assert.NotEqual(before, car.Transform.Position.Y, 3);
    }
}
