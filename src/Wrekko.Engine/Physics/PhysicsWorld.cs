using System.Numerics;
using Jitter2;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Joints;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Physics;

/// <summary>
/// The rigid-body world (over Jitter2), stepped by the engine at the fixed step. It keeps Jitter bodies in step
/// with the components: bodies enter and leave as their components are enabled and disabled, transforms moved
/// by game code teleport their bodies, and dynamic bodies write their pose back after each step.
/// Stepping is single-threaded so a run repeats exactly.
/// </summary>
/// <remarks>
/// One file per stage: the body registry (PhysicsWorld.Registry), pose sync before and after Jitter's step
/// (PhysicsWorld.PoseSync), rest and sleep (PhysicsWorld.Rest), queries (PhysicsWorld.Queries) and the pair
/// filters (PhysicsWorld.Filters); trigger overlaps and the callbacks live in <see cref="TriggerTracker"/>
/// and <see cref="CollisionDispatch"/>.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly TriggerTracker _triggers;
    private readonly CollisionDispatch _dispatch;
    private bool _disposed;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World
        {
            BroadPhaseFilter = new LayerFilter(this),
            NarrowPhaseFilter = new ContactFilter(this),
            // two substeps keep stacks and jointed bodies steady at the 0.02 s step
            SubstepCount = 2,
        };
        PairTable.Shrink(_world);
        StepRoom.Presize(_world);
        _dispatch = new CollisionDispatch(engine, _world);
        _triggers = new TriggerTracker(engine, _world, _dispatch);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The Jitter world, for joints, suspensions and other additions built on top.</summary>
    internal World JitterWorld => _world;

    /// <summary>Jointed bodies that must not collide with each other.</summary>
    internal readonly JointedPairs JointedPairs = new();

    /// <summary>Jitter bodies taking part in the world (the world's own null body included; kept empty ones not).</summary>
    internal int BodyCount => _world.RigidBodies.Count - _parked;
    internal int TriggerPairCount => _triggers.Count;

    public Vector3 Gravity
    {
        get => V(_world.Gravity);
        set
        {
            if (!IsFinite(value)) return;
            _world.Gravity = J(value);
            // sleeping bodies would not notice the change otherwise
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].IsKinematic) Wake(_bodies[i].Body!);
        }
    }

    /// <summary>True while contact and trigger callbacks go out; objects destroyed meanwhile go at the end of the pass.</summary>
    internal bool Dispatching => _dispatch.Dispatching;

    /// <summary>Trigger and contact events delivered so far.</summary>
    public long EventsDelivered => _dispatch.Delivered;

    /// <summary>Bytes the physics library allocated inside its steps so far, on the stepping thread.</summary>
    public long LibraryStepBytes { get; private set; }

    /// <summary>Times a collider or body joined, left or was rebuilt in the world (each builds new physics shapes).</summary>
    public long MembershipChanges { get; private set; }

    internal void DeferDestroy(GameObject go) => _dispatch.DeferDestroy(go);
    internal void DeferDestroy(Component c) => _dispatch.DeferDestroy(c);

    /// <summary>Delivers the trigger and contact callbacks of the last step, in the order they happened.</summary>
    internal void DispatchCallbacks() => _dispatch.Dispatch();

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        SyncStatics();
        if (_refreshQueue.Count > 0 || _rebuildQueue.Count > 0) Flush();
        PrepareBodies(dt);
        if (_refreshQueue.Count > 0) Flush();
        _triggers.BeginStep();
        StepJitter(dt);
        WriteBack();
        if (!_skipped) _triggers.KinematicPass(_bodies);
        EndLostOverlaps();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _dispatch.Clear();
        _triggers.Clear();
        _world.Dispose();
    }
}
