using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wrekko.Engine.Core;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Physics;

// Registry: bodies and static colliders entering and leaving the world, and their shapes rebuilt.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(256);
    private readonly List<Collider> _refreshQueue = new(64);
    private readonly List<Rigidbody> _rebuildQueue = new(32);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<ColliderShape> _scratchShapes = new(16);
    // static bodies kept, emptied, for colliders switched off; they take no part until their collider is back
    private int _parked;

    internal void QueueRefresh(Collider c)
    {
        if (_disposed || c.QueuedForRefresh) return;
        c.QueuedForRefresh = true;
        _refreshQueue.Add(c);
    }

    internal void QueueRebuild(Rigidbody rb)
    {
        if (_disposed || rb.QueuedForRebuild) return;
        rb.QueuedForRebuild = true;
        _rebuildQueue.Add(rb);
    }

    internal void Enter(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var body = _world.CreateRigidBody();
        MakeRoom(body);
        body.Tag = rb;
        rb.Body = body;
        rb.ApplySettings(body);
        ApplySleep(body);
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.ComLocal = rb.CenterOfMassOverride ?? Vector3.Zero;
        body.Orientation = J(rot);
        body.Position = J(t.Position + Vector3.Transform(rb.ComLocal, rot));
        rb.SyncedVersion = t.Version;
        rb.SyncedScale = t.LossyScale;
        rb.BeginCollideHandler ??= a => _dispatch.OnBeginCollide(rb.Body, a);
        body.BeginCollide += rb.BeginCollideHandler;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        ReattachChildren(rb);
        QueueRebuild(rb);
        rb.RaiseBodyChanged();
    }

    internal void Leave(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.SaveVelocities();
        rb.ClearPending();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            c.Shape = null;
            _triggers.Drop(c);
        }
        rb.Colliders.Clear();
        if (rb.BeginCollideHandler is not null) body.BeginCollide -= rb.BeginCollideHandler;
        if (!_disposed) _world.Remove(body);
        rb.Body = null;
        int idx = rb.ListIndex;
        if (idx >= 0 && idx < _bodies.Count && _bodies[idx] == rb)
        {
            var last = _bodies[^1];
            _bodies[idx] = last;
            last.ListIndex = idx;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        rb.ListIndex = -1;
        rb.RaiseBodyChanged();
    }

    /// <summary>Colliders under a body that appeared or went away find their owner again.</summary>
    internal void ReattachChildren(Rigidbody rb)
    {
        if (_disposed) return;
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.IsActiveAndEnabled) { c.World ??= this; QueueRefresh(c); }
        }
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Takes a collider out of the world; with <paramref name="sendExits"/> its overlaps end. A static collider keeps
    /// its body, emptied, for when it comes back; one going for good (<paramref name="destroyed"/>) takes it along.
    /// </summary>
    internal void Leave(Collider c, bool sendExits, bool destroyed = false)
    {
        if (c.StaticBody is { } sb)
        {
            if (c.Shape is { } shape && !_disposed) sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = null;
            c.ParkedBody = sb;
            _parked++;
            int idx = c.StaticIndex;
            if (idx >= 0 && idx < _statics.Count && _statics[idx] == c)
            {
                var last = _statics[^1];
                _statics[idx] = last;
                last.StaticIndex = idx;
                _statics.RemoveAt(_statics.Count - 1);
            }
            c.StaticIndex = -1;
        }
        else if (c.AttachedRigidbody is { } rb && rb.Colliders.Remove(c))
        {
            if (rb.Body is not null) QueueRebuild(rb);
        }
        c.Shape = null;
        if (sendExits) _triggers.Drop(c);
        if (destroyed && c.ParkedBody is { } parked)
        {
            parked.BeginCollide -= StaticBeginHandler(c);
            if (!_disposed) _world.Remove(parked);
            c.ParkedBody = null;
            _parked--;
        }
    }

    private Action<Arbiter> StaticBeginHandler(Collider c) => c.BeginCollideHandler ??= a => _dispatch.OnBeginCollide(c.StaticBody, a);

    /// <summary>
    /// True while <paramref name="body"/> is still the nearest body above <paramref name="t"/>; false once the
    /// collider's object was moved elsewhere in the tree. Colliders sit a level or two below their body.
    /// </summary>
    private static bool StillUnder(Transform t, Transform body)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == body) return t.GameObject.GetComponent<Rigidbody>() is null;
            if (p.GameObject.GetComponent<Rigidbody>() is not null) return false;
        }
        return false;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    private void Refresh(Collider c)
    {
        Leave(c, sendExits: false);
        if (!c.IsActiveAndEnabled) { _triggers.Drop(c); return; }
        var rb = FindBody(c);
        c.AttachedRigidbody = rb;
        if (rb is not null)
        {
            if (rb.Body is not null) { rb.Colliders.Add(c); QueueRebuild(rb); }
            else _triggers.Drop(c); // its body is switched off, so the collider is out too
            return;
        }
        CreateStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var body = c.ParkedBody;
        if (body is not null)
        {
            c.ParkedBody = null;
            _parked--;
        }
        else
        {
            body = _world.CreateRigidBody();
            // the ground under a crash touches the dummy's limbs, the crates and the car at once
            InternalContacts(body).EnsureCapacity(StaticRoom);
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.BeginCollide += StaticBeginHandler(c);
        }
        body.Orientation = J(t.Rotation);
        body.Position = J(t.Position);
        var shape = c.TakeShape(scale, J(c.Center * scale), Rotation(c.ShapeRotation));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        SetMaterial(body, c.Material);
        c.StaticBody = body;
        c.Shape = shape;
        c.SyncedLayer = c.GameObject.Layer;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
    }

    // read only, for bodies without a solid collider: the public default is a fresh material on each use
    private readonly PhysicMaterial _defaultSurface = new();

    private static void SetMaterial(RigidBody body, PhysicMaterial m)
    {
        body.Friction = m.Friction;
        body.Restitution = m.Bounciness;
    }

    /// <summary>Copies a changed material onto the bodies built with it; the library keeps its own copy per body.</summary>
    internal void ApplyMaterial(PhysicMaterial m)
    {
        if (_disposed) return;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].BodyMaterial == m && _bodies[i].Body is { } body) SetMaterial(body, m);
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i].MaterialIfSet == m && _statics[i].StaticBody is { } body) SetMaterial(body, m);
    }

    /// <summary>Rebuilds a body's shapes from its colliders and puts its origin at their centre of mass.</summary>
    private void Rebuild(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        var invRot = Quaternion.Conjugate(rot);
        ClearShapes(body);
        _scratchShapes.Clear();
        // the shapes' bounds are taken where the body is when they are added: move it to its new pose first
        body.Orientation = J(rot);
        body.Position = J(pos);

        float massSum = 0f;
        var comSum = Vector3.Zero;
        PhysicMaterial? material = null;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var ct = c.Transform;
            Vector3 relPos = Vector3.Zero;
            Quaternion relRot = Quaternion.Identity;
            if (ct != t)
            {
                relRot = Quaternion.Normalize(invRot * ct.Rotation);
                relPos = Vector3.Transform(ct.Position - pos, invRot);
            }
            var scale = ct.LossyScale;
            var offset = relPos + Vector3.Transform(c.Center * scale, relRot);
            var shape = c.TakeShape(scale, J(offset), Rotation(relRot * c.ShapeRotation));
            c.Shape = shape;
            c.SyncedLayer = c.GameObject.Layer;
            _scratchShapes.Add(shape);
            if (c.IsTrigger) continue;
            material ??= c.Material;
            shape.CalculateMassInertia(out _, out var com, out float m);
            massSum += m;
            comSum += V(com) * m;
        }

        var comLocal = rb.CenterOfMassOverride ?? (massSum > 0f ? comSum / massSum : Vector3.Zero);
        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < _scratchShapes.Count; i++)
        {
            var shape = _scratchShapes[i];
            shape.Translation -= J(comLocal);
            try { body.AddShape(shape, MassInertiaUpdateMode.Preserve); }
            catch (ArgumentOutOfRangeException)
            {
                // bounds the physics tree cannot hold: a collider scaled or placed past all reason
                if (!rb.ReportedOutOfWorld)
                    Log.Warning($"Physics: a collider of '{rb.GameObject.Name}' at {pos} (offset {V(shape.Translation)}, scale {shape.Owner.Transform.LossyScale}) is too large to simulate; it is left out.");
                rb.ReportedOutOfWorld = true;
                shape.Owner.Shape = null;
                continue;
            }
            if (shape.Owner.IsTrigger) continue;
            shape.CalculateMassInertia(out var shapeInertia, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
        }
        _scratchShapes.Clear();

        inertia = massSum > 0f ? JSymmetricMatrix.Multiply(inertia, rb.Mass / massSum) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.1f);
        try { body.SetMassInertia(inertia, rb.Mass, false); }
        catch (ArgumentException) { body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.1f), rb.Mass, false); }
        rb.BodyMaterial = material;
        SetMaterial(body, material ?? _defaultSurface);

        rb.ComLocal = comLocal;
        body.Orientation = J(rot);
        body.Position = J(pos + Vector3.Transform(comLocal, rot));
        rb.SyncedVersion = t.Version;
        rb.SyncedScale = t.LossyScale;
    }


    /// <summary>
    /// Takes every shape off a body the way the library's own ClearShapes does, step for step (the order contacts and
    /// tree slots are given up in decides what later pairs get), without the id set it builds on every call.
    /// </summary>
    private void ClearShapes(RigidBody body)
    {
        var shapes = InternalShapes(body);
        if (shapes.Count == 0) return;
        for (int i = 0; i < shapes.Count; i++) RemoveDeferredArbitersForShape(_world, body, shapes[i].ShapeId);
        foreach (var arbiter in InternalContacts(body))
        {
            var key = arbiter.Handle.Data.Key;
            if (Holds(shapes, key.Key1) || Holds(shapes, key.Key2)) _world.Remove(arbiter);
        }
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            _world.DynamicTree.RemoveProxy(shape);
            SetShapeBody(shape, null);
            shapes.RemoveAt(i);
        }
    }

    /// <summary>
    /// Gives a new body room for the contacts, links and shapes a dummy's limb gathers in a tumble, taken as it joins
    /// rather than a few bytes at a time on later steps (the library starts each of these at nothing).
    /// </summary>
    private static void MakeRoom(RigidBody body)
    {
        InternalContacts(body).EnsureCapacity(BodyRoom);
        InternalConstraints(body).EnsureCapacity(BodyRoom);
        var connections = InternalConnections(body);
        if (connections.Capacity < BodyRoom) connections.Capacity = BodyRoom;
        var shapes = InternalShapes(body);
        if (shapes.Capacity < 4) shapes.Capacity = 4;
    }

    private const int BodyRoom = 16;
    private const int StaticRoom = 32;

    private static bool Holds(List<RigidBodyShape> shapes, ulong id)
    {
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == id) return true;
        return false;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> InternalShapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> InternalContacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Jitter2.Dynamics.Constraints.Constraint> InternalConstraints(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> InternalConnections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemoveDeferredArbitersForShape")]
    private static extern void RemoveDeferredArbitersForShape(Jitter2.World world, RigidBody body, ulong shapeId);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_RigidBody")]
    private static extern void SetShapeBody(RigidBodyShape shape, RigidBody? body);

    /// <summary>Applies queued changes now, so a joint is anchored against the bodies' final centres of mass.</summary>
    internal void FlushPending() { if (!_disposed) Flush(); }

    /// <summary>Applies queued joins, leaves and shape changes.</summary>
    private void Flush()
    {
        if (_refreshQueue.Count + _rebuildQueue.Count == 0) return;
        _overlapsStale = true;
        MembershipChanges += _refreshQueue.Count + _rebuildQueue.Count;
        for (int i = 0; i < _refreshQueue.Count; i++)
        {
            var c = _refreshQueue[i];
            c.QueuedForRefresh = false;
            Refresh(c);
        }
        _refreshQueue.Clear();
        for (int i = 0; i < _rebuildQueue.Count; i++)
        {
            var rb = _rebuildQueue[i];
            rb.QueuedForRebuild = false;
            if (rb.Body is not null) Rebuild(rb);
        }
        _rebuildQueue.Clear();
    }
}
