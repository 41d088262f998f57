/*
 * Checks that editing a PhysicMaterial reaches the bodies already built from it, and no others.
 * Materials are assigned and the host is stepped so that the bodies exist before a property
 * changes. The body's own values are then read directly, and ReboundPeak turns bounciness into a
 * measurable height.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class MaterialChangeTests
{
    /// <summary>Highest point of the ball after its first contact with the ground.</summary>
    private static float ReboundPeak(Engine.EngineFixture f, GameObject ball)
    {
        Assert.True(f.Host.RunUntil(() => ball.Probe().Log.Count > 0, 200), "the ball never landed");
        // Starts from the height at contact, so a ball that doesn't bounce yields about its
        // resting height of 0.5. The 100 steps that follow leave time for the rise: a 0.9 bounce
        // from 3.5 m climbs about 0.81 * 3.5 = 2.8 m.
        float peak = ball.Transform.Position.Y;
        for (int i = 0; i < 100; i++)
        {
            f.Host.Step();
            peak = MathF.Max(peak, ball.Transform.Position.Y);
        }
        return peak;
    }

    [Theory]
    [InlineData(true)]  // the ball's own surface changes
    [InlineData(false)] // the ground's surface changes
    public void A_surface_made_bouncy_after_its_bodies_exist_bounces_them(bool ballSide)
    {
        using var f = NewEngine();
        var ground = Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 4, 0));
        var ballSurface = new PhysicMaterial(0.6f, 0f);
        var groundSurface = new PhysicMaterial(0.6f, 0f);
        ball.GetComponent<SphereCollider>()!.Material = ballSurface;
        ground.GetComponent<BoxCollider>()!.Material = groundSurface;
        f.Host.Step();
        // The ball's body belongs to its Rigidbody, whereas the ground has none and its collider
        // holds a static body.
        var body = ballSide ? ball.Body().Body! : ground.GetComponent<BoxCollider>()!.StaticBody!;
        Assert.Equal(0f, body.Restitution);

        (ballSide ? ballSurface : groundSurface).Bounciness = 0.9f;

        // No step lies between the change and this read, so the setter itself has to pass the
        // value on.
        Assert.Equal(0.9f, body.Restitution);
        // dropped from 3.5 m above its resting height: a bounce of 0.9 sends it back up most of the way
        Assert.InRange(ReboundPeak(f, ball), 2f, 4f);
    }

    [Fact]
    public void Without_bounciness_the_dropped_ball_stays_down()
    {
        using var f = NewEngine();
        var ground = Ground(f);
        var ball = Ball(f, "ball", new Vector3(0, 4, 0));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial(0.6f, 0f);
        ground.GetComponent<BoxCollider>()!.Material = new PhysicMaterial(0.6f, 0f);
        Assert.InRange(ReboundPeak(f, ball), 0f, 0.7f);
    }

    [Fact]
    public void A_change_leaves_bodies_of_other_surfaces_alone()
    {
        using var f = NewEngine();
        var a = Ball(f, "a", new Vector3(0, 4, 0));
        var b = Ball(f, "b", new Vector3(3, 4, 0));
        var shared = new PhysicMaterial(0.6f, 0.1f);
        a.GetComponent<SphereCollider>()!.Material = shared;
        // Equal values in a separate instance: bodies must be matched by the material object, not
        // by its numbers.
        b.GetComponent<SphereCollider>()!.Material = new PhysicMaterial(0.6f, 0.1f);
        f.Host.Step();

        shared.Bounciness = 0.7f;
        shared.Friction = 0.2f;

        Assert.Equal((0.7f, 0.2f), (a.Body().Body!.Restitution, a.Body().Body!.Friction));
        Assert.Equal((0.1f, 0.6f), (b.Body().Body!.Restitution, b.Body().Body!.Friction));
    }
}
