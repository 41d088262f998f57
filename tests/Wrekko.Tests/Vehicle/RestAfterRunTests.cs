using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class RestAfterRunTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    [InlineData(2, 9)]
    public void Once_the_dummy_stops_the_car_parks_and_the_dummy_sleeps_until_the_next_run(int map, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(seed, prefs).ToMenu();
        var suspension = EasySuspension.instance!;
        var car = suspension.GetComponent<Rigidbody>()!;
        var park = suspension.GetComponent<ParkAfterRun>()!;
        var dummy = suspension.rigidbodies;
        g.Game.OnButtonBackgroundClick();

        var states = new List<gameState>();
        g.Game.gameStateChanged += states.Add;
        Assert.True(g.RunUntilState(gameState.dollStopped, 40), string.Join(",", states));
        g.Host.Step();
        Assert.All(dummy, b => Assert.True(b.IsSleeping, b.GameObject.Name + " is still awake after the stop"));
        Assert.True(g.Host.RunUntil(() => park.Parked, 60 * 4), $"the car still rolls at {car.Velocity.Length():F1} m/s");
        g.Host.RunSeconds(0.1f);
        Assert.True(car.IsSleeping);
        Assert.All(park.wheels, w => Assert.False(w.Enabled));
        // what still rolled settles too: within a few seconds whole seconds go by without a physics step
        var physics = g.Host.Engine.Physics;
        bool still = false;
        for (int second = 0; second < 6 && !still; second++)
        {
            long before = physics.SkippedSteps;
            g.Host.RunSeconds(1f);
            still = physics.SkippedSteps - before >= 45; // of the 50 steps in a second
        }
        Assert.True(still, "the world after the stop never came to rest");
        Assert.All(dummy, b => Assert.True(b.IsSleeping, b.GameObject.Name + " woke up while the world settled"));

        // the next run drives again from the start mark
        Assert.True(Wrekko.Tests.Scoring.SummarySteps.CollectFreeAndReturn(g));
        Assert.False(park.Parked);
        g.Host.RunSeconds(1f);
        g.Game.OnButtonBackgroundClick();
        g.Host.RunSeconds(1f);
        Assert.False(car.IsKinematic);
        Assert.All(park.wheels, w => Assert.True(w.Enabled));
        Assert.True(car.Velocity.Length() > 1f, $"the car did not drive off on the next run: {car.Transform.Position} body {car.Position} v {car.Velocity} sleeping {car.IsSleeping} grounded {string.Join(",", park.wheels.Select(w => w.IsGrounded))} state {g.Game.gameState}");
    }
}
