/*
 * Plain fields describe one ray hit; body and transform are looked up through its collider.
 */
using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>
    /// Read anew on each access; null on a default hit, whose collider is null.
    /// </summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
