using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wrekko.Engine.Physics;

// Filters: which pairs Jitter tests at all, and what a found contact becomes.
public sealed partial class PhysicsWorld
{
    /// <summary>Pairs of colliders told never to collide (<see cref="IgnoreCollision"/>).</summary>
    private readonly HashSet<long> _ignoredPairs = new(64);

    /// <summary>Makes two colliders pass through each other without a word (or meet again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        long key = TriggerTracker.PairKey(a, b);
        if (ignore ? !_ignoredPairs.Add(key) : !_ignoredPairs.Remove(key)) return;
        // a contact already made would otherwise hold on
        WakeContacts(a);
        WakeContacts(b);
    }

    /// <summary>True when the two colliders were told to pass through each other.</summary>
    public bool IsCollisionIgnored(Collider a, Collider b) => _ignoredPairs.Count != 0 && _ignoredPairs.Contains(TriggerTracker.PairKey(a, b));

    private void WakeContacts(Collider c)
    {
        var body = c.Shape?.RigidBody;
        if (body is null) return;
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) Wake(body);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsSweeping(World world);

    /// <summary>
    /// The layer matrix, the jointed and ignored pairs, applied before shapes are tested. A trigger pair is settled
    /// here with a plain overlap test: Jitter would work out a contact (depth and normal) only to have it dropped.
    /// Fast bodies are not swept against triggers: their overlaps are found at the end of each step like everyone's.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ba = a.RigidBody;
            var bb = b.RigidBody;
            // what Jitter itself tests: a pair with something awake and something that moves under forces. Asked
            // first, as every touching pair of the world comes by here each step, the sleeping and the static ones
            // too. A sweep asks on its own terms (a body put to sleep this step still finishes its sweep)
            bool sweeping = IsSweeping(world._world);
            if (!sweeping && ((!ba.IsActive && !bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic))) return false;
            var ca = a.Owner;
            var cb = b.Owner;
            if (!world._engine.Collisions.Collide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
            if (world.JointedPairs.Ignores(ba, bb) || world.IsCollisionIgnored(ca, cb)) return false;
            if (!ca.IsTrigger && !cb.IsTrigger) return true;
            // a sweep meets a trigger only where the two just touch, which counts as no overlap: it would cost a sweep for nothing
            if (sweeping) return false;
            if (Overlapping(a, b))
            {
                // in the order Jitter would have reported it
                if (b.ShapeId < a.ShapeId) world._triggers.Touch(cb, ca);
                else world._triggers.Touch(ca, cb);
            }
            return false;
        }

        private static bool Overlapping(ColliderShape a, ColliderShape b)
        {
            // inside a still, upright box the bounds settle it
            if (Encloses(a, b) || Encloses(b, a)) return true;
            ref var da = ref a.RigidBody.Data;
            ref var db = ref b.RigidBody.Data;
            return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
        }

        private static bool Encloses(ColliderShape box, ColliderShape other)
        {
            if (box.Owner is not BoxCollider || box.RigidBody.MotionType != MotionType.Static) return false;
            var q = box.RigidBody.Orientation;
            if (MathF.Abs(q.X) > 1e-6f || MathF.Abs(q.Y) > 1e-6f || MathF.Abs(q.Z) > 1e-6f || !IsIdentity(box.Transformation)) return false;
            return JBoundingBox.Contains(box.WorldBoundingBox, other.WorldBoundingBox);
        }

        private static bool IsIdentity(in JMatrix m) =>
            m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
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
