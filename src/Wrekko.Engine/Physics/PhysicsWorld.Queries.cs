/*
 * Casts a ray through Jitter's dynamic tree and turns the nearest accepted hit into a RaycastHit.
 * Each cast first flushes queued collider changes, then leaves its filter settings in shared
 * fields that RayPre reads during the tree search, so casts must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Physics;

// Queries: ray casts against the world's colliders.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;

    /// <summary>Nearest collider hit by the ray, ignoring colliders the ray starts inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool queryTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>, passing through one body's colliders (a car's own wheels look past it).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool queryTriggers, Rigidbody? ignore)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (_disposed || !IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        // With a unit direction, the lambda that comes back is a distance in world units.
        direction /= len;
        // Applies queued joins and rebuilds only; a transform moved since the last pose sync is
        // still hit at its old place.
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

    /// <summary>
    /// The layer wraps at 32, so layer 33 tests bit 1; a mask of -1 accepts every layer.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_rayIgnore is null || s.RigidBody != _rayIgnore) && (_rayMask & (1 << (s.Owner.GameObject.Layer & 31))) != 0 && (_rayTriggers || !s.Owner.IsTrigger);

    /// <summary>
    /// A ray starting inside a shape reports a zero normal; refusing it lets the search go on to
    /// other shapes.
    /// </summary>
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;
}
