/*
 * Follows contacts from landing to rest: what both sides are told on impact, how a resting body
 * sleeps and wakes, and how the layer matrix decides whether a pair meets at all. Balls and boxes
 * are dropped on a ground whose top is at 0, the host runs for a fixed time, and probe logs and
 * heights are read. Expected heights come from that zero level, so 0.5 means resting and a
 * negative value means fallen through.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_ball_landing_on_the_ground_is_reported_once_to_both_sides_with_an_upward_normal()
    {
        using var f = NewEngine();
        var ground = Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 3, 0));

        f.Host.RunSeconds(3f);

        // Comparing the whole list also proves there was no second report from a bounce or from
        // the long rest.
        Assert.Equal(new[] { "hit:ground" }, ball.Probe().Log);
        Assert.Equal(new[] { "hit:ball" }, ground.Probe().Log);
        var n = ball.Probe().Normals[0];
        Assert.True(n.Y > 0.9f, $"normal on the ball {n}");
        // Each side's normal points towards itself, so the ground's is the reverse of the ball's.
        Assert.True(ground.Probe().Normals[0].Y < -0.9f);
        // it fell 2.5 m: about 7 m/s when it met the ground; the ground moves up relative to the ball
        Assert.InRange(ball.Probe().RelativeVelocities[0].Y, 5f, 8f);
        Assert.InRange(ball.Probe().Points[0].Y, -0.1f, 0.1f);
        Assert.True(ball.Probe().Impulses[0].Y > 0f, $"impulse on the ball {ball.Probe().Impulses[0]}");
        Assert.Equal(-ball.Probe().Impulses[0], ground.Probe().Impulses[0]);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_box_resting_on_a_static_box_falls_asleep_and_a_force_wakes_it()
    {
        using var f = NewEngine();
        Ground(f);
        var crate = Box(f, "crate", new Vector3(0, 0.6f, 0), Vector3.One, body: true);
        var rb = crate.Body();

        Assert.True(f.Host.RunUntil(() => rb.IsSleeping, 300), "the crate never fell asleep");
        // Read once the crate sleeps, so the lift is measured from a still pose, not from the 0.1
        // m drop it starts with.
        var rest = crate.Transform.Position;
        Assert.InRange(rest.Y, 0.45f, 0.55f);

        rb.AddForce(new Vector3(0, 400, 0));
        f.Host.Step();
        Assert.False(rb.IsSleeping);
        f.Host.RunFrames(5);
        Assert.True(crate.Transform.Position.Y > rest.Y + 0.05f, "the force did not lift the crate");
    }

    [Theory]
    [InlineData(false)] // the pair is switched off in the matrix: no contact, the ball falls through
    [InlineData(true)]  // the same pair as a trigger: no overlap reported
    public void A_disabled_layer_pair_neither_collides_nor_triggers(bool groundIsTrigger)
    {
        using var f = NewEngine();
        Layers.SetCollision(Layers.Ragdoll, Layers.Ground, false);
        var ground = Box(f, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Layers.Ground, trigger: groundIsTrigger);
        var ball = Ball(f, "dummy", new Vector3(0, 2, 0), layer: Layers.Ragdoll);
        // A control on another layer, 5 m away on the same ground, which shows that the ground
        // still works for other pairs.
        var other = Ball(f, "ball", new Vector3(5, 2, 0), layer: Layers.Default);

        f.Host.RunSeconds(1.5f);

        // When the ground is a trigger the ball would fall through anyway, so in that case the
        // logs below carry the proof.
        Assert.True(ball.Transform.Position.Y < -2f, "the ragdoll layer should pass through the ground");
        Assert.Empty(ball.Probe().Log);
        Assert.DoesNotContain(ground.Probe().Log, e => e.EndsWith(":dummy"));
        // the matrix only cut that one pair
        if (groundIsTrigger) Assert.Contains("enter:ball", ground.Probe().Log);
        else Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_layer_change_at_run_time_takes_effect_on_the_next_step()
    {
        using var f = NewEngine();
        Layers.SetCollision(Layers.Ragdoll, Layers.Ground, false);
        Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 0.5f, 0));
        f.Host.RunSeconds(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // The matrix entry was off from the start; only the ball's layer changes, so the existing
        // contact has to be dropped for the ball to sink.
        ball.Layer = Layers.Ragdoll;
        f.Host.RunSeconds(0.5f);

        Assert.True(ball.Transform.Position.Y < 0f);
    }
}
