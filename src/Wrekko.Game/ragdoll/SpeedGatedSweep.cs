using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Ragdoll;

/// <summary>
/// Sweeps the dummy's bodies for collisions only while they move fast enough to cross a thin surface in one step;
/// slow tumbling does without the sweep, which is most of a flight's cost.
/// </summary>
public sealed class SpeedGatedSweep : Component
{
    public Rigidbody[] bodies = System.Array.Empty<Rigidbody>();
    /// <summary>
    /// Speed (m/s) from which a body is swept. Below it a body moves at most 0.4 m a step: it may dip through the
    /// thin sand or water skin, never through the 4 m of ground beneath.
    /// </summary>
    public float sweepFrom = 20f;

    protected override void FixedUpdate()
    {
        float s2 = sweepFrom * sweepFrom;
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            bool fast = b.Velocity.LengthSquared() >= s2;
            if (b.ContinuousCollision != fast) b.ContinuousCollision = fast;
        }
    }
}
