/*
 * Tests that a trigger overlap is delivered to both objects although each handler destroys the
 * other one. Two overlapping trigger boxes each carry an Eater, and after a few frames both must
 * be gone.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Physics;

public class DispatchOrderTests
{
    private sealed class Eater : Component
    {
        public int Heard;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Heard++;
            GameObject.Destroy(other.GameObject);
        }
    }

    [Fact]
    public void Both_sides_hear_a_trigger_even_when_the_first_destroys_the_second()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        GameObject Make(string name, Vector3 at, bool dynamic)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var c = go.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            // One side needs a body to form the pair; gravity is off so it stays in the overlap.
            if (dynamic) { var rb = go.AddComponent<Rigidbody>(); rb.UseGravity = false; }
            go.AddComponent<Eater>();
            return go;
        }
        var a = Make("a", Vector3.Zero, dynamic: true);
        var b = Make("b", new Vector3(0.5f, 0, 0), dynamic: false);
        f.Host.RunFrames(3);
        // If the first destruction silenced the second side, one object would survive.
        Assert.True(a.IsDestroyed && b.IsDestroyed, "each side heard the other and destroyed it");
    }
}
