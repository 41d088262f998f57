/*
 * Checks that a physics world at rest skips its steps, and that pushes, layer changes and sleep
 * settings still take effect there. The tests let bodies come to rest or put them to sleep, change
 * something, run on, and then read IsSleeping, positions or the Probe logs. SkippedSteps only
 * serves as a difference, so it is read before the stretch under test and compared afterwards.
 * Sleeping depends on how long a body has been still, which makes the lengths of the runs part of
 * each test.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class RestingWorldTests
{
    [Fact]
    public void A_world_at_rest_skips_its_step_until_something_moves_in_it()
    {
        using var f = NewEngine();
        Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 0.5f, 0));
        var gate = Box(f, "gate", new Vector3(6, 1, 0), new Vector3(1, 2, 1), trigger: true, body: true, kinematic: true);
        // Gives the ball a moment on the ground before it is put to sleep by hand; the gate has to
        // fall asleep by itself.
        f.Host.RunSeconds(0.2f);
        ball.Body().Sleep();
        // the idle kinematic gate rests after Jitter's second of stillness
        f.Host.RunSeconds(2f);
        // About one of the two seconds passes before the gate rests. The other holds up to 50
        // steps of 0.02 s, so asking for more than 10 leaves a wide margin.
        long skipped = f.Engine.Physics.SkippedSteps;
        Assert.True(skipped > 10, $"only {skipped} steps skipped");

        // a push wakes the world and the step runs again
        ball.Body().AddForce(new Vector3(0, 0, 2000f));
        f.Host.RunSeconds(0.2f);
        Assert.True(ball.Transform.Position.Z > 0.05f, "the pushed ball stayed put");

        // a kinematic body driven into a sleeping ball still sweeps there and the trigger still hears it
        ball.Body().Sleep();
        f.Host.RunSeconds(2f);
        Assert.True(f.Engine.Physics.SkippedSteps > skipped, "the world did not come to rest again");
        var gateBody = gate.Body();
        for (int i = 0; i < 40; i++)
        {
            // The gate moves 0.15 m per step from x = 6 to 0.15, where its unit width covers x =
            // -0.35 to 0.65 and so the ball near 0. It takes the ball's z because the push has
            // rolled the ball away from the start.
            gateBody.MovePosition(new Vector3(6 - i * 0.15f, 1, ball.Transform.Position.Z));
            f.Host.Step();
        }
        Assert.Contains("enter:ball", gate.Probe().Log);
        Assert.DoesNotContain("exit:ball", gate.Probe().Log.Take(1));
    }

    /// <summary>
    /// The first row is the control: it matches no case in the switch, so the overlap must last as
    /// long as nothing changes.
    /// </summary>
    [Theory]
    // what changes while the ball sleeps in the zone and steps are skipped; whether the overlap then ends
    [InlineData("nothing", false)]
    [InlineData("the zone's layer no longer meets the ball's", true)]
    [InlineData("the zone takes a layer the ball does not meet", true)]
    [InlineData("the zone is switched off", true)]
    public void A_sleeping_body_inside_a_trigger_stays_inside_while_steps_are_skipped_until_the_overlap_changes(string change, bool exits)
    {
        using var f = NewEngine();
        Ground(f);
        var zone = Box(f, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), layer: Layers.Water, trigger: true);
        var ball = Ball(f, "ball", new Vector3(0, 0.5f, 0));
        f.Host.RunSeconds(0.2f);
        Assert.Contains("enter:zone", ball.Probe().Log);
        ball.Body().Sleep();
        long before = f.Engine.Physics.SkippedSteps;
        f.Host.RunSeconds(2f);
        Assert.True(f.Engine.Physics.SkippedSteps > before);
        Assert.DoesNotContain("exit:zone", ball.Probe().Log);

        switch (change)
        {
            case "the zone's layer no longer meets the ball's": Layers.SetCollision(Layers.Water, Layers.Default, false); break;
            case "the zone takes a layer the ball does not meet":
                // The layer pair is switched off before the zone takes the layer, so the zone
                // never meets the ball as Sand.
                Layers.SetCollision(Layers.Sand, Layers.Default, false);
                zone.Layer = Layers.Sand;
                break;
            case "the zone is switched off": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Read again after the change, so that the last assertion proves steps were skipped after
        // it and not just before. The exit therefore has to arrive without waking the ball and
        // without a full run of the physics step.
        before = f.Engine.Physics.SkippedSteps;
        f.Host.RunSeconds(0.1f);
        Assert.Equal(exits, ball.Probe().Log.Contains("exit:zone"));
        Assert.True(ball.Body().IsSleeping, "the ball was woken");
        Assert.True(f.Engine.Physics.SkippedSteps > before, "the world at rest stepped");
    }

    [Fact]
    public void Sleeping_with_the_connected_bodies_stops_a_whole_jointed_chain_at_once()
    {
        using var f = NewEngine();
        Ground(f);
        var a = Ball(f, "a", new Vector3(0, 2, 0), 0.2f);
        var b = Ball(f, "b", new Vector3(0.5f, 2, 0), 0.2f);
        using (f.Engine.Components.Batch())
        {
            // The joint sits on b and refers to a, while sleep is asked of a below: it has to
            // travel against the direction of the reference.
            var j = b.AddComponent<CharacterJoint>();
            j.ConnectedBody = a.Body();
        }
        f.Host.RunSeconds(0.1f);
        // With this spin, and both balls still falling from y = 2, neither would have come to rest
        // by itself.
        b.Body().AngularVelocity = new Vector3(0, 0, 5f);
        a.Body().SleepWithConnected();
        f.Host.Step();
        Assert.True(a.Body().IsSleeping && b.Body().IsSleeping);
        Assert.Equal(Vector3.Zero, b.Body().Velocity);
    }

    /// <summary>
    /// The NaN row behaves like the default delay of one second. Under that delay the first ball
    /// has been still for at most 0.3 + 0.5 = 0.8 s when it is checked, so it must still be awake.
    /// </summary>
    [Theory]
    // seconds of stillness asked for, seconds the ball then lies still, whether it sleeps by then
    [InlineData(PhysicsWorld.DefaultSleepDelay, 0.5f, false)]
    [InlineData(0.2f, 0.5f, true)]
    [InlineData(float.NaN, 0.5f, false)]
    public void A_short_sleep_delay_lets_a_still_body_and_one_added_later_rest_sooner(float delay, float still, bool asleep)
    {
        using var f = NewEngine();
        Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 0.5f, 0));
        f.Host.RunSeconds(0.3f);
        // Set between the two balls, so the delay has to reach a body that already exists as well
        // as one created afterwards.
        f.Engine.Physics.SleepDelay = delay;
        var late = Ball(f, "late", new Vector3(3, 0.5f, 0));
        f.Host.RunSeconds(still);
        Assert.Equal(asleep, ball.Body().IsSleeping);
        Assert.Equal(asleep, late.Body().IsSleeping);
        // back to the default, a woken body waits its full second again
        f.Engine.Physics.SleepDelay = PhysicsWorld.DefaultSleepDelay;
        // Waking restarts the count of stillness. Without that, the first ball in the default row
        // would reach 0.8 + 0.5 = 1.3 s and be asleep at the last check.
        ball.Body().WakeUp();
        late.Body().WakeUp();
        f.Host.RunSeconds(still);
        Assert.False(ball.Body().IsSleeping);
    }

    [Theory]
    [InlineData("teleported")]
    [InlineData("woken and pushed")]
    [InlineData("given an impulse")]
    public void A_body_stirred_between_steps_in_a_world_at_rest_moves_again(string how)
    {
        using var f = NewEngine();
        Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 0.3f, 0), 0.3f);
        f.Host.RunSeconds(3f);
        Assert.True(ball.Body().IsSleeping);
        long skipped = f.Engine.Physics.SkippedSteps;
        Assert.True(skipped > 0, "the world at rest still stepped");

        // The teleport and the impulse come without a call to WakeUp, so setting the position or
        // adding a force must itself rouse the body and end the skipping.
        switch (how)
        {
            case "teleported": ball.Body().Position = new Vector3(0, 3, 0); break;
            case "woken and pushed": ball.Body().WakeUp(); ball.Body().Velocity = new Vector3(0, 6, 0); break;
            default: ball.Body().AddForce(new Vector3(0, 6, 0), ForceMode.Impulse); break;
        }
        f.Host.RunSeconds(0.3f);

        Assert.False(ball.Body().IsSleeping, "the stirred ball slept on");
        // After 0.3 s of gravity the teleported ball has dropped about 0.44 m from 3, and the one
        // sent up at 6 m/s is near 0.3 + 1.8 - 0.44 = 1.66. A ball that slept on would still be at
        // 0.3.
        Assert.True(ball.Transform.Position.Y > 0.8f, $"the ball is at {ball.Transform.Position.Y:0.00}");
    }

    [Theory]
    // least drag while settling, whether a ball rolling at 6 m/s sleeps within 2.5 s
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 3f, true)]
    [InlineData(float.NaN, float.PositiveInfinity, false)] // unusable values give the bodies their own drag
    public void A_settling_world_damps_what_still_rolls_until_it_sleeps(float linear, float angular, bool asleep)
    {
        using var f = NewEngine();
        Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 0.5f, 0));
        f.Host.RunSeconds(0.3f);
        // A short delay makes the outcome depend on whether the ball slows down, not on waiting
        // out the default second.
        f.Engine.Physics.SleepDelay = 0.2f;
        f.Engine.Physics.SettleDrag = (linear, angular);
        ball.Body().Velocity = new Vector3(0, 0, 6f);

        f.Host.RunSeconds(2.5f);

        Assert.Equal(asleep, ball.Body().IsSleeping);
        // settled no more, a push rolls it on as far as ever
        f.Engine.Physics.SettleDrag = (0f, 0f);
        ball.Body().WakeUp();
        ball.Body().Velocity = new Vector3(0, 0, 6f);
        float from = ball.Transform.Position.Z;
        f.Host.RunSeconds(0.5f);
        Assert.True(ball.Transform.Position.Z - from > 2f, $"the ball rolled only {ball.Transform.Position.Z - from:0.00} m");
    }
}
