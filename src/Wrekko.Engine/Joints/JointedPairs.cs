using Jitter2.Dynamics;

namespace Wrekko.Engine.Joints;

/// <summary>
/// Pairs of bodies held together by a joint that does not let them collide. Two limbs of a ragdoll overlap at
/// their joint all the time; their contacts would fight the joint, so the broad phase skips them.
/// </summary>
internal sealed class JointedPairs
{
    private readonly Dictionary<(ulong, ulong), int> _pairs = new(64);

    public int Count => _pairs.Count;

    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    public void Add(RigidBody a, RigidBody b)
    {
        var key = Key(a, b);
        _pairs[key] = _pairs.GetValueOrDefault(key) + 1;
    }

    public void Remove(RigidBody a, RigidBody b)
    {
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out int n)) return;
        if (n <= 1) _pairs.Remove(key);
        else _pairs[key] = n - 1;
    }

    public bool Ignores(RigidBody a, RigidBody b) => _pairs.Count != 0 && a != b && _pairs.ContainsKey(Key(a, b));
}
