using Jitter2.Dynamics;

namespace Wrekko.Engine.Physics;

// Rest: how soon still bodies sleep, forced sleep, and the step skipped when nothing is awake.
public sealed partial class PhysicsWorld
{
    /// <summary>Seconds a body waits, slow, before it sleeps unless told otherwise.</summary>
    public const float DefaultSleepDelay = 1f;

    /// <summary>Speed (m/s, rad/s) under which a body counts as still once sleep comes quickly.</summary>
    private const float SettledStillSpeed = 0.6f;

    private float _sleepDelay = DefaultSleepDelay;
    private (float angular, float linear)? _stillDefault;
    private bool _worldTouched;
    /// <summary>Whether the last step was skipped, the world at rest.</summary>
    private bool _skipped;
    /// <summary>Set when something that decides an overlap changed (a layer, a shape, which layers meet).</summary>
    private bool _overlapsStale = true;
    private int _matrixVersion = -1;

    /// <summary>Steps skipped because nothing in the world was awake.</summary>
    public long SkippedSteps { get; private set; }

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
            for (int i = 0; i < _bodies.Count; i++) ApplySleep(_bodies[i].Body!);
        }
    }

    private (float linear, float angular) _settleDrag;

    /// <summary>
    /// Least drag (linear, angular, engine-style) every dynamic body has while the world settles, on top of its own:
    /// once nothing that moves matters any more, rolling and sliding die down in a second instead of running on.
    /// (0, 0) gives every body its own drag back.
    /// </summary>
    public (float linear, float angular) SettleDrag
    {
        get => _settleDrag;
        set => _settleDrag = (Sane(value.linear), Sane(value.angular));
    }

    private static float Sane(float drag) => float.IsFinite(drag) && drag > 0f ? drag : 0f;

    private void ApplySleep(RigidBody body)
    {
        _stillDefault ??= body.DeactivationThreshold;
        body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        // a quick sleep also takes a little more motion for rest: a crate still rocking is not worth a step
        body.DeactivationThreshold = _sleepDelay < DefaultSleepDelay ? (SettledStillSpeed, SettledStillSpeed) : _stillDefault.Value;
    }

    /// <summary>
    /// Overlaps kept from earlier steps end only when a step no longer sees them or something about them changed:
    /// after a skipped step, with no layer, shape or layer pair changed, every one of them still holds.
    /// </summary>
    private void EndLostOverlaps()
    {
        int matrix = _engine.Collisions.Version;
        if (_skipped && !_overlapsStale && matrix == _matrixVersion) return;
        _overlapsStale = false;
        _matrixVersion = matrix;
        _triggers.EndLostOverlaps();
    }

    internal void ForceSleep(RigidBody body)
    {
        if (_disposed || body.MotionType == MotionType.Static) return;
        _world.ForceSleepIsland(body.Island);
        var held = (body, body.Island.Bodies.Count);
        for (int i = 0; i < _heldAsleep.Count; i++)
            if (_heldAsleep[i].Body == body) { _heldAsleep[i] = held; return; }
        _heldAsleep.Add(held);
    }

    /// <summary>
    /// Islands put to sleep by hand, held asleep through the next step that runs. The contacts that were ending as an
    /// island went to sleep are cleared in that step, and the library wakes what they touched though nothing moved it:
    /// a stopped dummy trembled awake for a third of a second, every limb solved again. Held, such an island stays
    /// asleep while it still lies on something; one left with no contact at all is in the air and falls, one that met
    /// a moving body has grown and wakes as it should, and one woken by game code (a push, a teleport, a force) is let go.
    /// </summary>
    private readonly List<(RigidBody Body, int IslandBodies)> _heldAsleep = new(4);

    /// <summary>Wakes a body for the game: a body held asleep is let go first.</summary>
    internal void Wake(RigidBody body)
    {
        if (_heldAsleep.Count > 0) LetGo(body);
        body.SetActivationState(true);
    }

    private void LetGo(RigidBody body)
    {
        for (int i = _heldAsleep.Count - 1; i >= 0; i--)
        {
            var held = _heldAsleep[i].Body;
            if (held == body || held.Island == body.Island) _heldAsleep.RemoveAt(i);
        }
    }

    private void HoldAsleep()
    {
        for (int i = 0; i < _heldAsleep.Count; i++)
        {
            var (body, bodies) = _heldAsleep[i];
            // a body that left the world meanwhile has no island here any more; one that met another has a bigger one
            if (body.World == _world && body.Island is { } island && island.Bodies.Count == bodies && _world.Islands.Contains(island)
                && Resting(island))
                _world.ForceSleepIsland(island);
        }
        _heldAsleep.Clear();
    }

    /// <summary>Whether the island still lies on something; one whose last contact ended is in the air and must fall.</summary>
    private static bool Resting(Jitter2.Collision.Island island)
    {
        foreach (var b in island.Bodies)
            if (b.Contacts.Count > 0) return true;
        return false;
    }

    private void StepJitter(float dt)
    {
        // a world at rest that nothing moved has nothing to solve: the step would only scan its pair table.
        // A body woken between steps (a push, a wake-up, a teleport) shows as an island waiting to wake.
        if (_world.RigidBodies.ActiveCount > 0 || _world.Islands.ActiveCount > 0 || _worldTouched)
        {
            // the library's own allocations (a record per new contact, its tree's upkeep) are counted apart from ours
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(dt, false);
            LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (_heldAsleep.Count > 0) HoldAsleep();
            _skipped = false;
        }
        else { SkippedSteps++; _skipped = true; }
        _worldTouched = false;
    }
}
