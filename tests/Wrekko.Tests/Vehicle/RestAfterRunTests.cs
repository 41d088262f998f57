using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Bot;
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
        // the car comes on behind the dummy at about 12 m/s: it stops hard, within three quarters of a second, unswept
        float speed = car.Velocity.Length();
        Assert.False(car.ContinuousCollision, "the parking car is still swept");
        Assert.True(g.Host.RunUntil(() => park.Parked, 45), $"from {speed:F1} m/s the car still rolls at {car.Velocity.Length():F1} m/s after 0.75 s");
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
        Assert.True(car.ContinuousCollision, "the car drives the next run unswept");
        Assert.All(park.wheels, w => Assert.True(w.Enabled));
        Assert.True(car.Velocity.Length() > 1f, $"the car did not drive off on the next run: {car.Transform.Position} body {car.Position} v {car.Velocity} sleeping {car.IsSleeping} grounded {string.Join(",", park.wheels.Select(w => w.IsGrounded))} state {g.Game.gameState}");
    }

    // stirred after the decision (a limb trembling awake, a crate rolling into it), the dummy moves as it is pushed
    // and then sleeps whole again instead of keeping the world stepping through the summary
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(3, 4f)]
    [InlineData(9, 6f)]
    public void A_stopped_dummy_stirred_again_moves_and_then_sleeps_whole(int seed, float push)
    {
        var prefs = new MemoryPreferences();
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(seed, prefs).ToMenu();
        var dummy = EasySuspension.instance!.rigidbodies;
        var hips = dummy.First(b => b.GameObject.Name == "Hips");
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.dollStopped, 40));
        g.Host.RunSeconds(0.5f);

        var from = hips.Position;
        foreach (var b in dummy) b.WakeUp();
        hips.Velocity = new System.Numerics.Vector3(0f, push, push * 0.5f);
        g.Host.RunSeconds(0.1f);
        if (push > 0f) Assert.True(System.Numerics.Vector3.Distance(from, hips.Position) > 0.05f, "the push did not move the dummy");

        Assert.True(g.Host.RunUntil(() => dummy.All(b => b.IsSleeping), 60 * 3),
            "still awake: " + string.Join(",", dummy.Where(b => !b.IsSleeping).Select(b => b.GameObject.Name)));
        Assert.Equal(gameState.dollStopped, g.Game.gameState);
    }

    // a bot plays a few runs; after every stop the dummy is asleep, whole, within a second and stays so while the
    // summary is open (a limb trembling against its joint limit used to keep one rig stepping for seconds)
    [Fact]
    public void After_every_stop_of_a_bot_session_the_dummy_sleeps_within_a_second()
    {
        using var g = new GameFixture(1).ToMenu();
        PlayerBot.Install(g.Engine, 5, null);
        int stops = 0, worst = 0;
        var awakeAfterStop = new List<int>();
        for (int f = 0; f < 60 * 400 && stops < 4; f++)
        {
            if (!g.RunUntilState(gameState.dollStopped, 120)) break;
            stops++;
            var dummy = EasySuspension.instance!.rigidbodies;
            int awake = 0;
            for (int k = 0; k < 60 * 3 && GameManager.Instance!.gameState == gameState.dollStopped; k++)
            {
                g.Host.Step();
                if (k >= 60 && dummy.Any(b => !b.IsSleeping)) awake++;
            }
            awakeAfterStop.Add(awake);
            worst = Math.Max(worst, awake);
            g.RunUntilState(gameState.inMenu, 60);
        }
        Assert.True(stops >= 4, $"the bot stopped only {stops} times");
        Assert.True(worst <= 10, "frames with the dummy awake from a second after each stop: " + string.Join(",", awakeAfterStop));
    }
}
