using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Tests.Physics;

public class WorldLimitTests
{
    [Theory]
    [InlineData(2_000f)]     // flies out over many steps
    [InlineData(1e15f)]      // out in one step, far past what the physics tree can hold
    public void A_body_that_flies_out_of_the_world_is_stopped_at_its_edge_and_can_still_be_changed_and_brought_back(float speed)
    {
        using var f = PhysicsScene.NewEngine();
        var lines = new List<string>();
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var ball = PhysicsScene.Ball(f, "Bird", new Vector3(0, 5, 0), gravity: false);
            f.Host.Step();
            ball.Body().Velocity = new Vector3(speed, speed / 2, 0);
            f.Host.RunSeconds(PhysicsWorld.WorldLimit / speed + 1f);

            var p = ball.Transform.Position;
            Assert.InRange(p.X, PhysicsWorld.WorldLimit - speed * 0.02f, PhysicsWorld.WorldLimit);
            Assert.Equal(Vector3.Zero, ball.Body().Velocity);
            Assert.Single(lines, l => l.Contains("'Bird' flew out of the world"));

            // a reset after the run: a new collider size and a teleport home
            ball.GetComponent<SphereCollider>()!.Radius = 0.8f;
            f.Host.Step();
            ball.Transform.Position = new Vector3(0, 5, 0);
            ball.Body().UseGravity = true;
            f.Host.RunSeconds(0.5f);
            Assert.True(ball.Transform.Position.Y < 5f, "home again, it falls as a body does");
        }
        finally { Log.Sink = Log.DefaultSink; }
    }
}
