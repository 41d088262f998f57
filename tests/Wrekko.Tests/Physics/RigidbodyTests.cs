/*
 * Checks how a Rigidbody answers gravity, forces, drag, kinematic moves and direct changes of its
 * transform. Each test makes bodies in a new engine, sets their properties, runs a known number of
 * steps and compares velocity or position with a value worked out by hand. The numbers rest on a
 * step of 0.02 s, so a different step length would change many of the expected values. Bodies that
 * must show one effect alone are made without gravity.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Gravity_can_be_switched_per_body_and_for_the_world()
    {
        using var f = NewEngine();
        var floating = Ball(f, "floating", new Vector3(0, 10, 0), gravity: false);
        var falling = Ball(f, "falling", new Vector3(5, 10, 0));
        f.Host.RunSeconds(1f);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
        Assert.InRange(falling.Transform.Position.Y, 4.5f, 5.5f); // about g/2 in a second

        floating.Body().UseGravity = true;
        // World gravity is a static setting. With it at zero, a body whose own gravity is on must
        // still not accelerate, which is why the floating ball is switched on first.
        Wrekko.Engine.Physics.Physics.Gravity = Vector3.Zero;
        f.Host.Step(); // Jitter turns gravity into a velocity change one step ahead
        var before = falling.Body().Velocity;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(before.Y, falling.Body().Velocity.Y, 3);
        Assert.Equal(0f, floating.Body().Velocity.Y, 3);

        Wrekko.Engine.Physics.Physics.Gravity = new Vector3(0, -9.81f, 0);
        f.Host.RunSeconds(0.5f);
        // Half a second of fall is about 1.2 m, so the ball should be near 8.8.
        Assert.True(floating.Transform.Position.Y < 9.5f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_follows_its_transform_until_switched_back()
    {
        using var f = NewEngine();
        var ball = Ball(f, "ball", new Vector3(0, 10, 0), kinematic: true);
        var rb = ball.Body();
        // The impulse must be dropped, not stored: if it were released when the body turns dynamic
        // below, the ball would fly up instead of falling under 9.
        rb.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(10f, ball.Transform.Position.Y, 4);

        ball.Transform.Position = new Vector3(2, 10, 0);
        f.Host.Step();
        Assert.Equal(2f, rb.Position.X, 2);

        rb.IsKinematic = false;
        f.Host.RunSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y < 9f);
        // The jump of 2 m made while kinematic must not leave a sideways velocity behind.
        Assert.Equal(2f, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_a_dynamic_one()
    {
        using var f = NewEngine();
        Ground(f);
        var pusher = Box(f, "pusher", new Vector3(-2, 0.5f, 0), Vector3.One, body: true, kinematic: true);
        var crate = Box(f, "crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        f.Host.RunSeconds(0.5f);

        for (int i = 0; i < 100; i++)
        {
            // Each target is one step ahead of the transform, so the loop relies on the step
            // writing the new position back. 100 moves of 0.04 m take the pusher from -2 to 2, and
            // its front face to 2.5, which the crate's centre must have passed.
            pusher.Body().MovePosition(pusher.Transform.Position + new Vector3(0.04f, 0, 0)); // 2 m/s
            f.Host.Step();
        }

        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f);
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Drag_decays_velocity_by_one_over_one_plus_drag_dt_each_step(float drag)
    {
        using var f = NewEngine();
        var ball = Ball(f, "ball", Vector3.Zero, gravity: false);
        var rb = ball.Body();
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);

        f.Host.RunFrames(25);

        // Each step divides the velocity by 1 + drag × 0.02. With drag 5 that is 1.1, and 10 /
        // 1.1^25 is about 0.923; with drag 1 it is about 6.095. Multiplying by 1 - drag × 0.02
        // instead would give about 0.718 for drag 5 and fail.
        float expected = MathF.Pow(1f / (1f + drag * 0.02f), 25);
        Assert.Equal(10f * expected, rb.Velocity.X, 3);
        Assert.Equal(2f * expected, rb.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// Acceleration also ignores mass but acts over the step: 4 × 0.02 = 0.08. Force and
    /// Acceleration must act for one step only, so the velocity is read after exactly one.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]        // 4 N·s on 2 kg, at once
    [InlineData(ForceMode.VelocityChange, 4f)] // mass ignored
    [InlineData(ForceMode.Force, 0.04f)]       // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float expected)
    {
        using var f = NewEngine();
        var ball = Ball(f, "ball", Vector3.Zero, gravity: false);
        var rb = ball.Body();
        rb.Mass = 2f;
        f.Host.Step();

        rb.AddForce(new Vector3(4, 0, 0), mode);
        f.Host.Step();

        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Torque_turns_and_max_angular_velocity_caps_it_and_frozen_rotation_stays_put()
    {
        using var f = NewEngine();
        var spinner = Ball(f, "spinner", Vector3.Zero, gravity: false);
        var frozen = Ball(f, "frozen", new Vector3(5, 0, 0), gravity: false);
        spinner.Body().MaxAngularVelocity = 3f;
        // Without drag the capped spin stays at exactly 3 over the three steps; otherwise it would
        // decay below the expected value.
        spinner.Body().AngularDrag = 0f;
        frozen.Body().FreezeRotation = true;

        spinner.Body().AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        // The impulse acts 0.5 m beside the centre and would give an angular impulse of 5 about Y.
        // Frozen rotation must discard that part and keep the push along Z.
        frozen.Body().AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(5.5f, 0, 0), ForceMode.Impulse);
        f.Host.RunFrames(3);

        Assert.Equal(3f, spinner.Body().AngularVelocity.Length(), 3);
        Assert.Equal(0f, frozen.Body().AngularVelocity.Length(), 4);
        Assert.True(frozen.Body().Velocity.Z > 9f);
    }

    [Fact]
    public void Moving_a_dynamic_body_s_transform_teleports_it_and_keeps_its_velocity()
    {
        using var f = NewEngine();
        var ball = Ball(f, "ball", Vector3.Zero, gravity: false);
        ball.Body().Velocity = new Vector3(1, 0, 0);
        f.Host.Step();

        ball.Transform.Position = new Vector3(0, 20, 0);
        f.Host.Step();

        Assert.Equal(20f, ball.Transform.Position.Y, 4);
        // The teleport sets x back to 0 and the one step after it adds 1 m/s × 0.02 s. If the old
        // x had been kept, this would read 0.04.
        Assert.Equal(0.02f, ball.Transform.Position.X, 3);
        Assert.Equal(1f, ball.Body().Velocity.X, 4);
    }

    [Fact]
    public void A_compound_body_balances_on_its_centre_of_mass()
    {
        using var f = NewEngine();
        Ground(f);
        GameObject dumbbell;
        using (f.Engine.Components.Batch())
        {
            dumbbell = new GameObject("dumbbell");
            dumbbell.Transform.Position = new Vector3(0, 3, 0);
            // The body's own object has no collider; its only shape is the child sphere 2 m to the
            // side, so the centre of mass must move there. Gravity acting at the object's origin
            // would tip the body over.
            var rb = dumbbell.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            var weight = new GameObject("weight", dumbbell.Transform);
            weight.Transform.LocalPosition = new Vector3(2, 0, 0);
            weight.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        f.Host.Step();
        var rb2 = dumbbell.Body();
        Assert.Equal(2f, rb2.CenterOfMass.X, 3);

        f.Host.RunSeconds(3f);

        // a single sphere off to one side rests under its own centre, with no spin from gravity
        var weightPos = dumbbell.Transform.TransformPoint(new Vector3(2, 0, 0));
        Assert.InRange(weightPos.Y, 0.45f, 0.55f);
        Assert.Equal(2f, weightPos.X, 1);
    }
}
