using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wrekko.Engine.Core;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Physics;

// Pose sync: engine transforms into Jitter bodies before the step, Jitter's poses back into the transforms after it.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to jump further than this in one step is placed there rather than swept.</summary>
    private const float KinematicTeleportDistance = 5f;

    /// <summary>
    /// How far from the origin, along any axis, a body may fly. Past it the body is stopped at the edge and put to
    /// sleep: a piece knocked into the sky would otherwise fly on for good, until its bounds no longer fit the physics
    /// library's tree and the next change to it fails.
    /// </summary>
    public const float WorldLimit = 100_000f;

    /// <summary>Places a body where its transform now is (a teleport: velocities are kept).</summary>
    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        Place(body, J(t.Position + Vector3.Transform(rb.ComLocal, rot)), J(rot));
        rb.SyncedVersion = t.Version;
    }

    /// <summary>
    /// Puts a body at a new pose the way Jitter's own setters do (contacts refreshed, body woken), but in one move,
    /// and without rebuilding its place in the broad phase while its shapes stay inside their margins there: the
    /// dummy's bones are nudged back onto their joints every step, and each rebuild was dearer than the step itself.
    /// A pose that did not change is left alone.
    /// </summary>
    private void Place(RigidBody body, JVector position, JQuaternion orientation)
    {
        ref var data = ref body.Data;
        if (data.Position == position && data.Orientation == orientation) return;
        data.Position = position;
        data.Orientation = orientation;
        UpdateWorldInertia(body);
        body.ClearContactCache();
        var tree = _world.DynamicTree;
        float dt = BroadphaseStepDt(_world);
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(dt);
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape, dt);
        }
        ActivateBodyNextStep(_world, body, true);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    private static extern void ActivateBodyNextStep(World world, RigidBody body, bool wakeUpStatic);

    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.GameObject.Layer != c.SyncedLayer) LayerChanged(c);
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            c.MovedStamp = _triggers.Stamp + 1;
            _worldTouched = true;
            // rescaled, or moved in under a body (a parent change shows as a move)
            if (t.LossyScale != c.SyncedScale || (t.Parent is not null && FindBody(c) is not null)) { QueueRefresh(c); continue; }
            var body = c.StaticBody!;
            body.Orientation = J(t.Rotation);
            body.Position = J(t.Position);
        }
    }

    /// <summary>
    /// Contacts made under the old layer would otherwise hold on (Jitter keeps a resting contact alive without
    /// asking the filter again), so they are dropped and the bodies touching it woken to look again.
    /// </summary>
    private void LayerChanged(Collider c)
    {
        c.SyncedLayer = c.GameObject.Layer;
        _overlapsStale = true;
        var body = c.Shape?.RigidBody;
        if (body is null) return;
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) Wake(other);
        }
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) Wake(body);
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.GameObject.Layer != c.SyncedLayer) LayerChanged(c);
                // a move of the collider or of anything above it bumps its version, a change of parent included
                if (c.Transform == t || c.Transform.Version == c.UnderVersion) continue;
                if (StillUnder(c.Transform, t)) c.UnderVersion = c.Transform.Version;
                else { c.UnderVersion = -1; QueueRefresh(c); }
            }
            bool moved = t.Version != rb.SyncedVersion;
            if (moved && t.LossyScale != rb.SyncedScale) { Rebuild(rb); moved = false; rb.Teleported = true; }

            if (moved || rb.Teleported || rb.HasMovePosition || rb.HasMoveRotation || rb.KinematicMoving) _worldTouched = true;
            if (rb.IsKinematic) { PrepareKinematic(rb, body, moved, dt); continue; }

            if (moved) { SyncBodyFromTransform(rb); rb.Teleported = true; }
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var rot = rb.HasMoveRotation ? rb.MoveRotationTarget : Q(body.Orientation);
                var objPos = rb.HasMovePosition ? rb.MovePositionTarget : V(body.Position) - Vector3.Transform(rb.ComLocal, Q(body.Orientation));
                Place(body, J(objPos + Vector3.Transform(rb.ComLocal, rot)), J(rot));
                rb.HasMovePosition = rb.HasMoveRotation = false;
                rb.Teleported = true;
            }

            bool pending = rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero
                || rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero;
            if (pending) _worldTouched = true;
            rb.WasActive = body.IsActive || pending;
            if (!rb.WasActive) continue;

            var v = V(body.Velocity);
            var w = V(body.AngularVelocity);
            if (pending)
            {
                v += (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt;
                w += (rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                rb.ClearPending();
            }
            SetDamping(rb, body, dt);
            float maxW = rb.MaxAngularVelocity;
            float w2 = w.LengthSquared();
            bool capped = w2 > maxW * maxW;
            // nothing to add: Jitter applies the drag itself, and a body left alone can fall asleep
            // (writing its velocity every step, however small, would keep waking it)
            if (!pending && !capped) continue;
            if (capped) w *= maxW / MathF.Sqrt(w2);
            body.Velocity = J(v);
            body.AngularVelocity = J(w);
        }
    }

    /// <summary>
    /// Engine-style drag (v ← v / (1 + drag·dt) each step) as Jitter's damping, which it applies once per step;
    /// set only when the drag changes.
    /// </summary>
    private void SetDamping(Rigidbody rb, RigidBody body, float dt)
    {
        float drag = MathF.Max(rb.Drag, _settleDrag.linear), angular = MathF.Max(rb.AngularDrag, _settleDrag.angular);
        if (rb.AppliedDrag == drag && rb.AppliedAngularDrag == angular && rb.AppliedDt == dt) return;
        rb.AppliedDrag = drag;
        rb.AppliedAngularDrag = angular;
        rb.AppliedDt = dt;
        body.Damping = (PerStep(drag, dt), PerStep(angular, dt));
    }

    private static float PerStep(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static void PrepareKinematic(Rigidbody rb, RigidBody body, bool moved, float dt)
    {
        rb.WasActive = false;
        if (!moved && !rb.HasMovePosition && !rb.HasMoveRotation)
        {
            // left where it is: a kinematic body that moved last step stops here
            if (rb.KinematicMoving) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; rb.KinematicMoving = false; }
            return;
        }
        var t = rb.Transform;
        var bodyRot = Q(body.Orientation);
        var targetRot = bodyRot;
        var targetPos = V(body.Position) - Vector3.Transform(rb.ComLocal, bodyRot);
        if (moved) { targetPos = t.Position; targetRot = t.Rotation; rb.SyncedVersion = t.Version; }
        if (rb.HasMovePosition) { targetPos = rb.MovePositionTarget; rb.FollowMove = true; }
        if (rb.HasMoveRotation) { targetRot = rb.MoveRotationTarget; rb.FollowMove = true; }
        rb.HasMovePosition = rb.HasMoveRotation = false;
        var targetCom = targetPos + Vector3.Transform(rb.ComLocal, targetRot);
        var delta = targetCom - V(body.Position);
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Orientation = J(targetRot);
            body.Position = J(targetCom);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return;
        }
        body.Velocity = J(delta / dt);
        body.AngularVelocity = J(AngularVelocity(bodyRot, targetRot, dt));
        rb.KinematicMoving = true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            bool write = rb.IsKinematic ? rb.FollowMove : rb.WasActive || rb.Teleported || rb.Body!.IsActive;
            rb.FollowMove = false;
            rb.Teleported = false;
            rb.Written = write;
            if (write && !rb.IsKinematic && OutOfWorld(rb.Body!.Position)) Park(rb);
            if (write) WritePose(rb);
        }
        // a body written before its parent body was moved along with it: put it back where physics has it
        for (int pass = 0; pass < 3; pass++)
        {
            bool again = false;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (!rb.Written || rb.Transform.Version == rb.SyncedVersion) continue;
                WritePose(rb);
                again = true;
            }
            if (!again) break;
        }
    }

    private static bool OutOfWorld(JVector p) =>
        !(MathF.Abs(p.X) <= WorldLimit && MathF.Abs(p.Y) <= WorldLimit && MathF.Abs(p.Z) <= WorldLimit);

    private void Park(Rigidbody rb)
    {
        var body = rb.Body!;
        var p = body.Position;
        // held at the edge, where its bounds still fit; a position that is no number at all goes back to its transform
        body.Position = float.IsFinite(p.X + p.Y + p.Z)
            ? new JVector(Math.Clamp(p.X, -WorldLimit, WorldLimit), Math.Clamp(p.Y, -WorldLimit, WorldLimit), Math.Clamp(p.Z, -WorldLimit, WorldLimit))
            : J(rb.Transform.Position);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.ReportedOutOfWorld)
        {
            rb.ReportedOutOfWorld = true;
            Log.Warning($"Physics: '{rb.GameObject.Name}' flew out of the world; it is stopped where it is.");
        }
        _world.ForceSleepIsland(body.Island);
    }

    private static void WritePose(Rigidbody rb)
    {
        var body = rb.Body!;
        var rot = Q(body.Orientation);
        var t = rb.Transform;
        var pos = V(body.Position) - Vector3.Transform(rb.ComLocal, rot);
        if (!IsFinite(pos) || !float.IsFinite(rot.W) || !IsFinite(new Vector3(rot.X, rot.Y, rot.Z)))
        {
            // a blown-up body must not poison the scene: put it back where its object was, at rest
            Log.Error($"{rb}: physics produced a non-finite pose; the body is reset to its object's pose.");
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Orientation = J(t.Rotation);
            body.Position = J(t.Position + Vector3.Transform(rb.ComLocal, t.Rotation));
            rb.SyncedVersion = t.Version;
            return;
        }
        t.SetPositionAndRotation(pos, rot);
        rb.SyncedVersion = t.Version;
    }
}
