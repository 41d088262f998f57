using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Scenes;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class SleepTests
{
    [Fact]
    public void A_jointed_dummy_lying_still_falls_asleep()
    {
        // drag used to be written back every step, which kept a resting, jointed island awake for good
        using var f = NewEngine();
        Ground(f);
        var seat = new GameObject("seat");
        seat.Transform.Position = new Vector3(0, 1.5f, 0);
        DummyRig rig;
        using (f.Engine.Components.Batch()) rig = DummyBuilder.Build(seat.Transform);
        rig.Root.SetActive(true);
        rig.Root.Transform.SetParent(null, true);
        f.Host.RunSeconds(3f);
        Assert.True(f.Host.RunUntil(() => rig.Bodies.All(b => b.IsSleeping), 60 * 10),
            "awake: " + string.Join(", ", rig.Bodies.Where(b => !b.IsSleeping).Select(b => $"{b.GameObject.Name} {b.AngularVelocity.Length():F3}")));
    }

    /// <summary>A dummy thrown onto the ground at <paramref name="speed"/> m/s, built as a run builds it.</summary>
    private static DummyRig Thrown(Wrekko.Tests.Engine.EngineFixture f, Vector3 speed)
    {
        Ground(f);
        var seat = new GameObject("seat");
        seat.Transform.Position = new Vector3(0, 1.5f, 0);
        DummyRig rig;
        using (f.Engine.Components.Batch()) rig = DummyBuilder.Build(seat.Transform);
        rig.Root.SetActive(true);
        rig.Root.Transform.SetParent(null, true);
        foreach (var b in rig.Bodies) b.Velocity = speed;
        return rig;
    }

    [Fact]
    public void A_ball_put_to_sleep_in_the_step_it_leaves_the_ground_still_falls()
    {
        // its one contact ends in the step after the sleep: with nothing under it, it is not held asleep
        using var f = NewEngine();
        Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 0.5f, 0));
        f.Host.RunSeconds(0.5f);
        ball.Body().Velocity = new Vector3(0, 1.5f, 0);
        f.Host.Step();
        ball.Body().SleepWithConnected();

        f.Host.RunSeconds(1.5f);
        Assert.True(ball.Body().Position.Y < 0.52f, $"the ball hangs at {ball.Body().Position.Y:F3} m");
    }

    [Fact]
    public void A_dummy_put_to_sleep_still_wakes_when_a_body_hits_it()
    {
        using var f = NewEngine();
        var rig = Thrown(f, new Vector3(0, 0, 0));
        f.Host.RunSeconds(4f);
        rig.Main.SleepWithConnected();
        // a crate at the hips, already on its way in: it touches them in the very next step
        var crate = Box(f, "crate", rig.Main.Position + new Vector3(0, 0, -0.45f), new Vector3(0.4f, 0.4f, 0.4f), body: true);
        crate.Body().Velocity = new Vector3(0, 0, 6f);

        Assert.True(f.Host.RunUntil(() => !rig.Main.IsSleeping, 10), "the crate passed without waking the dummy");
    }
}
