using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Wrekko.Engine.PhysicsMath;

namespace Wrekko.Engine;

/// <summary>
/// The rigid-body world (over Jitter2), stepped by the engine at the fixed step. It keeps Jitter bodies in step
/// with the components: bodies enter and leave as their components are enabled and disabled, transforms moved
/// by game code teleport their bodies, and dynamic bodies write their pose back after each step.
/// Stepping is single-threaded so a run repeats exactly.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body asked to jump further than this in one step is placed there rather than swept.</summary>
    private const float KinematicTeleportDistance = 5f;

    /// <summary>
    /// How far from the origin, along any axis, a body may fly. Past it the body is stopped at the edge and put to
    /// sleep: a piece knocked into the sky would otherwise fly on for good, until its bounds no longer fit the physics
    /// library's tree and the next change to it fails.
    /// </summary>
    public const float WorldLimit = 100_000f;

    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(256);
    private readonly List<Collider> _refreshQueue = new(64);
    private readonly List<Rigidbody> _rebuildQueue = new(32);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<ColliderShape> _scratchShapes = new(16);
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new(64);
    private readonly List<long> _scratchKeys = new(16);
    private readonly List<IDynamicTreeProxy> _queryHits = new(32);
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly Collision _collision = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;
    private int _stamp;
    private bool _worldTouched;

    /// <summary>Steps skipped because nothing in the world was awake.</summary>
    public long SkippedSteps { get; private set; }
    private bool _disposed;

    /// <summary>Seconds a body waits, slow, before it sleeps unless told otherwise.</summary>
    public const float DefaultSleepDelay = 1f;
    private float _sleepDelay = DefaultSleepDelay;

    /// <summary>
    /// Seconds every dynamic body must stay slow before it (and whatever touches it) may fall asleep; shorter once
    /// nothing that moves still matters to the outcome.
    /// </summary>
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            float v = float.IsFinite(value) && value >= 0f ? value : DefaultSleepDelay;
            if (v == _sleepDelay) return;
            _sleepDelay = v;
            for (int i = 0; i < _bodies.Count; i++) Apply(_bodies[i].Body!);
        }
    }

    private void Apply(RigidBody body)
    {
        _stillDefault ??= body.DeactivationThreshold;
        body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        // a quick sleep also takes a little more motion for rest: a crate still rocking is not worth a step
        body.DeactivationThreshold = _sleepDelay < DefaultSleepDelay ? (SettledStillSpeed, SettledStillSpeed) : _stillDefault.Value;
    }

    /// <summary>Speed (m/s, rad/s) under which a body counts as still once sleep comes quickly.</summary>
    private const float SettledStillSpeed = 0.6f;
    private (float angular, float linear)? _stillDefault;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        PairOrder.Install();
        _world = new World
        {
            BroadPhaseFilter = new LayerFilter(this),
            NarrowPhaseFilter = new ContactFilter(this),
            // two substeps keep stacks and jointed bodies steady at the 0.02 s step
            SubstepCount = 2,
        };
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The Jitter world, for joints, suspensions and other additions built on top.</summary>
    internal World JitterWorld => _world;

    /// <summary>Jointed bodies that must not collide with each other.</summary>
    internal readonly JointedPairs JointedPairs = new();

    /// <summary>Jitter bodies alive in the world (the world's own null body included).</summary>
    internal int BodyCount => _world.RigidBodies.Count;
    internal int TriggerPairCount => _triggerPairs.Count;

    public Vector3 Gravity
    {
        get => V(_world.Gravity);
        set
        {
            if (!IsFinite(value)) return;
            _world.Gravity = J(value);
            // sleeping bodies would not notice the change otherwise
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].IsKinematic) _bodies[i].Body!.SetActivationState(true);
        }
    }

    // ---- membership -------------------------------------------------------------------------------------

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
        body.Tag = rb;
        rb.Body = body;
        rb.ApplySettings(body);
        Apply(body);
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.ComLocal = rb.CenterOfMassOverride ?? Vector3.Zero;
        body.Orientation = J(rot);
        body.Position = J(t.Position + Vector3.Transform(rb.ComLocal, rot));
        rb.SyncedVersion = t.Version;
        rb.SyncedScale = t.LossyScale;
        rb.BeginCollideHandler ??= a => OnBeginCollide(rb.Body, a);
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
            DropPairs(c);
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

    /// <summary>Takes a collider out of the world; with <paramref name="sendExits"/> its overlaps end.</summary>
    internal void Leave(Collider c, bool sendExits)
    {
        if (c.StaticBody is { } sb)
        {
            if (c.Shape is not null) sb.BeginCollide -= StaticBeginHandler(c);
            if (!_disposed) _world.Remove(sb);
            c.StaticBody = null;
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
        if (sendExits) DropPairs(c);
    }

    private Action<Arbiter> StaticBeginHandler(Collider c) => c.BeginCollideHandler ??= a => OnBeginCollide(c.StaticBody, a);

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
        if (!c.IsActiveAndEnabled) { DropPairs(c); return; }
        var rb = FindBody(c);
        c.AttachedRigidbody = rb;
        if (rb is not null)
        {
            if (rb.Body is not null) { rb.Colliders.Add(c); QueueRebuild(rb); }
            else DropPairs(c); // its body is switched off, so the collider is out too
            return;
        }
        CreateStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Orientation = J(t.Rotation);
        body.Position = J(t.Position);
        var shape = new ColliderShape(c, c.CreateBaseShape(scale), J(c.Center * scale), Rotation(c.ShapeRotation));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        SetMaterial(body, c.Material);
        c.StaticBody = body;
        c.Shape = shape;
        c.SyncedLayer = c.GameObject.Layer;
        body.BeginCollide += StaticBeginHandler(c);
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
    }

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
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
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
            var shape = new ColliderShape(c, c.CreateBaseShape(scale), J(offset), Rotation(relRot * c.ShapeRotation));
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
        SetMaterial(body, material ?? PhysicMaterial.Default);

        rb.ComLocal = comLocal;
        body.Orientation = J(rot);
        body.Position = J(pos + Vector3.Transform(comLocal, rot));
        rb.SyncedVersion = t.Version;
        rb.SyncedScale = t.LossyScale;
    }

    internal void ForceSleep(RigidBody body)
    {
        if (_disposed || body.MotionType == MotionType.Static) return;
        _world.ForceSleepIsland(body.Island);
    }

    /// <summary>Applies queued changes now, so a joint is anchored against the bodies' final centres of mass.</summary>
    internal void FlushPending() { if (!_disposed) Flush(); }

    /// <summary>Applies queued joins, leaves and shape changes.</summary>
    private void Flush()
    {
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

    /// <summary>Places a body where its transform now is (a teleport: velocities are kept).</summary>
    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        body.Orientation = J(rot);
        body.Position = J(t.Position + Vector3.Transform(rb.ComLocal, rot));
        rb.SyncedVersion = t.Version;
    }

    // ---- stepping ---------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        SyncStatics();
        if (_refreshQueue.Count > 0 || _rebuildQueue.Count > 0) Flush();
        PrepareBodies(dt);
        if (_refreshQueue.Count > 0) Flush();
        _stamp++;
        // a world at rest that nothing moved has nothing to solve: the step would only scan its pair table
        if (_world.RigidBodies.ActiveCount > 0 || _worldTouched) _world.Step(dt, false);
        else SkippedSteps++;
        _worldTouched = false;
        WriteBack();
        KinematicTriggerPass();
        EndLostOverlaps();
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.GameObject.Layer != c.SyncedLayer) LayerChanged(c);
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            c.MovedStamp = _stamp + 1;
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
    private static void LayerChanged(Collider c)
    {
        c.SyncedLayer = c.GameObject.Layer;
        var body = c.Shape?.RigidBody;
        if (body is null) return;
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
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
                if (c.Transform != t && !StillUnder(c.Transform, t)) QueueRefresh(c);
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
                body.Orientation = J(rot);
                body.Position = J(objPos + Vector3.Transform(rb.ComLocal, rot));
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
    private static void SetDamping(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb.AppliedDrag == rb.Drag && rb.AppliedAngularDrag == rb.AngularDrag && rb.AppliedDt == dt) return;
        rb.AppliedDrag = rb.Drag;
        rb.AppliedAngularDrag = rb.AngularDrag;
        rb.AppliedDt = dt;
        body.Damping = (PerStep(rb.Drag, dt), PerStep(rb.AngularDrag, dt));
    }

    private static float PerStep(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static void PrepareKinematic(Rigidbody rb, RigidBody body, bool moved, float dt)
    {
        rb.WasActive = false;
        var t = rb.Transform;
        var bodyRot = Q(body.Orientation);
        var targetRot = bodyRot;
        var targetPos = V(body.Position) - Vector3.Transform(rb.ComLocal, bodyRot);
        bool go = false;
        if (moved) { targetPos = t.Position; targetRot = t.Rotation; go = true; rb.SyncedVersion = t.Version; }
        if (rb.HasMovePosition) { targetPos = rb.MovePositionTarget; go = true; rb.FollowMove = true; }
        if (rb.HasMoveRotation) { targetRot = rb.MoveRotationTarget; go = true; rb.FollowMove = true; }
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (!go)
        {
            if (rb.KinematicMoving) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; rb.KinematicMoving = false; }
            return;
        }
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

    // ---- triggers and contacts --------------------------------------------------------------------------

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Called from the narrow phase for each overlapping pair with a trigger in it.</summary>
    private void TouchTrigger(Collider a, Collider b)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(a, b), out bool exists);
        if (!exists)
        {
            pair.A = a;
            pair.B = b;
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
        }
        pair.Stamp = _stamp;
    }

    /// <summary>
    /// Jitter tests no pair without a dynamic body in it, yet a kinematic body (a carried dummy, a moving volume)
    /// still enters static and kinematic triggers: those overlaps are found here.
    /// </summary>
    private void KinematicTriggerPass()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (!rb.IsKinematic || !body.IsActive) continue;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                var sa = c.Shape;
                if (sa is null) continue;
                _queryHits.Clear();
                _world.DynamicTree.Query(_queryHits, sa.WorldBoundingBox);
                for (int h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not ColliderShape sb) continue;
                    var other = sb.RigidBody;
                    if (other is null || other == body || other.MotionType == MotionType.Dynamic) continue;
                    if (!c.IsTrigger && !sb.Owner.IsTrigger) continue;
                    if (!_engine.Collisions.Collide(c.GameObject.Layer, sb.Owner.GameObject.Layer)) continue;
                    var oa = body.Orientation; var ob = other.Orientation;
                    var pa = body.Position; var pb = other.Position;
                    if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) TouchTrigger(c, sb.Owner);
                }
            }
        }
        _queryHits.Clear();
    }

    /// <summary>Ends the overlaps that the last step did not see again.</summary>
    private void EndLostOverlaps()
    {
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == _stamp || StillOverlapping(pair)) continue;
            _scratchKeys.Add(key);
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B });
        }
        for (int i = 0; i < _scratchKeys.Count; i++) _triggerPairs.Remove(_scratchKeys[i]);
        _scratchKeys.Clear();
    }

    /// <summary>Jitter skips pairs whose bodies both sleep (or are static): such a pair still overlaps.</summary>
    private bool StillOverlapping(in TriggerPair p)
    {
        var ba = p.A.Shape?.RigidBody;
        var bb = p.B.Shape?.RigidBody;
        if (ba is null || bb is null || ba.IsActive || bb.IsActive) return false;
        if (p.A.MovedStamp == _stamp || p.B.MovedStamp == _stamp) return false;
        if (!p.A.IsTrigger && !p.B.IsTrigger) return false;
        return _engine.Collisions.Collide(p.A.GameObject.Layer, p.B.GameObject.Layer);
    }

    private void DropPairs(Collider c)
    {
        if (_triggerPairs.Count == 0) return;
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.A != c && pair.B != c) continue;
            _scratchKeys.Add(key);
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B });
        }
        for (int i = 0; i < _scratchKeys.Count; i++) _triggerPairs.Remove(_scratchKeys[i]);
        _scratchKeys.Clear();
    }

    private void OnBeginCollide(RigidBody? self, Arbiter arbiter)
    {
        if (self is null || arbiter.Body1 != self) return; // each body hears it; take it once
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        var sa = FindShape(arbiter.Body1, key.Key1) ?? FindShape(arbiter.Body1, key.Key2);
        var sb = FindShape(arbiter.Body2, key.Key2) ?? FindShape(arbiter.Body2, key.Key1);
        if (sa is null || sb is null) return;
        var e = new PhysicsEvent
        {
            Kind = EventKind.Collision, A = sa.Owner, B = sb.Owner, Key = key,
            RelativeVelocity = V(arbiter.Body2.Velocity) - V(arbiter.Body1.Velocity),
        };
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            e.Point = V(arbiter.Body1.Position) + V(data.Contact0.RelativePosition1);
            e.Normal = V(data.Contact0.Normal);
        }
        else
        {
            e.Point = (V(arbiter.Body1.Position) + V(arbiter.Body2.Position)) * 0.5f;
            e.Normal = Vector3.Normalize(V(arbiter.Body2.Position) - V(arbiter.Body1.Position));
        }
        _events.Add(e);
    }

    private static ColliderShape? FindShape(RigidBody body, ulong id)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == id) return shapes[i] as ColliderShape;
        return null;
    }

    /// <summary>Delivers the trigger and contact callbacks of the last step, in the order they happened.</summary>
    /// <summary>True while contact and trigger callbacks go out; objects destroyed meanwhile go at the end of the pass.</summary>
    internal bool Dispatching { get; private set; }
    private readonly List<GameObject> _deferredObjects = new(8);
    private readonly List<Component> _deferredComponents = new(8);

    internal void DeferDestroy(GameObject go) { if (!_deferredObjects.Contains(go)) _deferredObjects.Add(go); }
    internal void DeferDestroy(Component c) { if (!_deferredComponents.Contains(c)) _deferredComponents.Add(c); }

    internal void DispatchCallbacks()
    {
        if (_events.Count == 0) return;
        Dispatching = true;
        try
        {
            // callbacks may disable colliders, which queues more exits: those go out in this pass too.
            // An event valid when its turn came reaches both sides even if the first side destroys the other
            // (a coin picked up): the engine the game was written for destroys at the end of the frame.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        bool enter = e.Kind == EventKind.TriggerEnter;
                        SendTrigger(e.A, e.B, enter);
                        SendTrigger(e.B, e.A, enter);
                        break;
                    default:
                        var impulse = ContactImpulse(e.Key);
                        SendCollision(e.A, e.B, e.RelativeVelocity, e.Point, -e.Normal, -impulse);
                        SendCollision(e.B, e.A, -e.RelativeVelocity, e.Point, e.Normal, impulse);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            Dispatching = false;
            // both sides of every event heard it; now what they destroyed goes
            for (int i = 0; i < _deferredComponents.Count; i++) GameObject.Destroy(_deferredComponents[i]);
            for (int i = 0; i < _deferredObjects.Count; i++) GameObject.Destroy(_deferredObjects[i]);
            _deferredComponents.Clear();
            _deferredObjects.Clear();
        }
    }

    /// <summary>Impulse the contact gave the second body over the last step.</summary>
    private Vector3 ContactImpulse(ArbiterKey key)
    {
        if (!_world.GetArbiter(key.Key1, key.Key2, out var arbiter) || arbiter is null) return Vector3.Zero;
        ref var d = ref arbiter.Handle.Data;
        var sum = Vector3.Zero;
        if ((d.UsageMask & ContactData.MaskContact0) != 0) sum += V(d.Contact0.Normal) * d.Contact0.Impulse;
        if ((d.UsageMask & ContactData.MaskContact1) != 0) sum += V(d.Contact1.Normal) * d.Contact1.Impulse;
        if ((d.UsageMask & ContactData.MaskContact2) != 0) sum += V(d.Contact2.Normal) * d.Contact2.Impulse;
        if ((d.UsageMask & ContactData.MaskContact3) != 0) sum += V(d.Contact3.Normal) * d.Contact3.Impulse;
        return sum;
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        SendTriggerTo(self.GameObject, other, enter);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject) SendTriggerTo(rbObject, other, enter);
    }

    // like the engine the game was written for, disabled behaviours hear these too (so they can switch themselves on)
    private void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = ComponentRuntime.Snapshot(go.Components, out int n);
        try
        {
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c.State is not (ComponentState.Awake or ComponentState.Started)) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) when (ex is not ComponentException) { _engine.ReportException(c, ex); }
        }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    private void SendCollision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, Vector3 impulse)
    {
        var col = _collision;
        SendCollisionTo(self.GameObject, col, other, relativeVelocity, point, normal, impulse);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject) SendCollisionTo(rbObject, col, other, relativeVelocity, point, normal, impulse);
    }

    private void SendCollisionTo(GameObject go, Collision col, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, Vector3 impulse)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = ComponentRuntime.Snapshot(go.Components, out int n);
        try
        {
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c.State is not (ComponentState.Awake or ComponentState.Started)) continue;
            // refilled for each receiver: a callback may have changed it
            col.Collider = other;
            col.Rigidbody = other.AttachedRigidbody;
            col.RelativeVelocity = relativeVelocity;
            col.Point = point;
            col.Normal = normal;
            col.Impulse = impulse;
            try { c.OnCollisionEnter(col); }
            catch (Exception ex) when (ex is not ComponentException) { _engine.ReportException(c, ex); }
        }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    // ---- queries ----------------------------------------------------------------------------------------

    /// <summary>Nearest collider hit by the ray, ignoring colliders the ray starts inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool queryTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>, passing through one body's colliders (a car's own wheels look past it).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool queryTriggers, Rigidbody? ignore)
    {
        hit = default;
        if (_disposed || !IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        direction /= len;
        Flush();
        _rayMask = layerMask;
        _rayTriggers = queryTriggers;
        _rayIgnore = ignore?.Body;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        bool found = _world.DynamicTree.RayCast(J(origin), J(direction), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not ColliderShape shape) return false;
        hit.Point = origin + direction * lambda;
        hit.Normal = V(normal);
        hit.Distance = lambda;
        hit.Collider = shape.Owner;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_rayIgnore is null || s.RigidBody != _rayIgnore) && (_rayMask & (1 << (s.Owner.GameObject.Layer & 31))) != 0 && (_rayTriggers || !s.Owner.IsTrigger);

    private static bool RayPost(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _events.Clear();
        _triggerPairs.Clear();
        _world.Dispose();
    }

    // ---- filters ----------------------------------------------------------------------------------------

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
                if (penetration >= 0f) world.TouchTrigger(a.Owner, b.Owner);
                return false;
            }
            return shapeA.RigidBody.MotionType == MotionType.Dynamic || shapeB.RigidBody.MotionType == MotionType.Dynamic;
        }
    }

    private struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, Collision }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public ArbiterKey Key;
        public Vector3 RelativeVelocity, Point, Normal;
    }
}
