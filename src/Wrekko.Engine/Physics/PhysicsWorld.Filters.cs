using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wrekko.Engine.Physics;

// Filters: which pairs Jitter tests at all, and what a found contact becomes.
public sealed partial class PhysicsWorld
{
    /// <summary>The layer matrix and the jointed pairs, applied before shapes are tested.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b
            || world._engine.Collisions.Collide(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer) && !world.JointedPairs.Ignores(a.RigidBody, b.RigidBody);
    }

    /// <summary>Turns trigger overlaps into events instead of contacts; drops contacts no dynamic body would feel.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            {
                if (penetration >= 0f) world._triggers.Touch(a.Owner, b.Owner);
                return false;
            }
            return shapeA.RigidBody.MotionType == MotionType.Dynamic || shapeB.RigidBody.MotionType == MotionType.Dynamic;
        }
    }
}
