using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Which trigger overlaps are going on. Jitter reports an overlap on every step it sees it; the tracker turns that
/// into one enter when it starts and one exit when a step no longer sees it (or a side leaves the world).
/// </summary>
internal sealed class TriggerTracker(GameEngine engine, World world, CollisionDispatch dispatch)
{
    private readonly Dictionary<long, TriggerPair> _pairs = new(64);
    private readonly List<IDynamicTreeProxy> _queryHits = new(32);

    /// <summary>Counts the steps; an overlap seen in the current step carries its number.</summary>
    public int Stamp { get; private set; }

    public int Count => _pairs.Count;

    public void BeginStep() => Stamp++;

    public static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Called from the narrow phase for each overlapping pair with a trigger in it.</summary>
    public void Touch(Collider a, Collider b)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(a, b), out bool exists);
        if (!exists)
        {
            pair.A = a;
            pair.B = b;
            dispatch.AddTrigger(enter: true, a, b);
        }
        pair.Stamp = Stamp;
    }

    /// <summary>
    /// Jitter tests no pair without a dynamic body in it, yet a kinematic body (a carried dummy, a moving volume)
    /// still enters static and kinematic triggers: those overlaps are found here.
    /// </summary>
    public void KinematicPass(List<Rigidbody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (!rb.IsKinematic || !body.IsActive) continue;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                var sa = c.Shape;
                if (sa is null) continue;
                _queryHits.Clear();
                world.DynamicTree.Query(_queryHits, sa.WorldBoundingBox);
                for (int h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not ColliderShape sb) continue;
                    var other = sb.RigidBody;
                    if (other is null || other == body || other.MotionType == MotionType.Dynamic) continue;
                    if (!c.IsTrigger && !sb.Owner.IsTrigger) continue;
                    if (!engine.Collisions.Collide(c.GameObject.Layer, sb.Owner.GameObject.Layer)) continue;
                    var oa = body.Orientation; var ob = other.Orientation;
                    var pa = body.Position; var pb = other.Position;
                    if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) Touch(c, sb.Owner);
                }
            }
        }
        _queryHits.Clear();
    }

    /// <summary>Ends the overlaps that the last step did not see again.</summary>
    public void EndLostOverlaps()
    {
        // removing while walking keeps the walk valid and needs no list of keys, which a crash of many ends would grow
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == Stamp || StillOverlapping(pair)) continue;
            dispatch.AddTrigger(enter: false, pair.A, pair.B);
            _pairs.Remove(key);
        }
    }

    /// <summary>Jitter skips pairs whose bodies both sleep (or are static): such a pair still overlaps.</summary>
    private bool StillOverlapping(in TriggerPair p)
    {
        var ba = p.A.Shape?.RigidBody;
        var bb = p.B.Shape?.RigidBody;
        if (ba is null || bb is null || ba.IsActive || bb.IsActive) return false;
        if (p.A.MovedStamp == Stamp || p.B.MovedStamp == Stamp) return false;
        if (!p.A.IsTrigger && !p.B.IsTrigger) return false;
        return engine.Collisions.Collide(p.A.GameObject.Layer, p.B.GameObject.Layer);
    }

    /// <summary>Ends every overlap of a collider that leaves the world.</summary>
    public void Drop(Collider c)
    {
        if (_pairs.Count == 0) return;
        foreach (var (key, pair) in _pairs)
        {
            if (pair.A != c && pair.B != c) continue;
            dispatch.AddTrigger(enter: false, pair.A, pair.B);
            _pairs.Remove(key);
        }
    }

    public void Clear() => _pairs.Clear();

    private struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
    }
}
