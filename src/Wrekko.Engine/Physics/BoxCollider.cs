/*
 * Supplies a collider's box shape from its local size times the object's scale, either as a new
 * shape or by resizing one built earlier.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wrekko.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in the object's local space.</summary>
    public Vector3 Size { get => _size; set { if (!PhysicsMath.IsFinite(value)) return; _size = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateBaseShape(Vector3 s) => new BoxShape(Extents(s));

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 s)
    {
        if (shape is not BoxShape box) return false;
        box.Size = Extents(s);
        return true;
    }

    /// <summary>
    /// Signs drop out and no side falls below 1e-4: size 2 at scale -3 gives 6, size 0 gives
    /// 0.0001.
    /// </summary>
    private JVector Extents(Vector3 s) => new(Positive(_size.X * Abs(s.X)), Positive(_size.Y * Abs(s.Y)), Positive(_size.Z * Abs(s.Z)));
}
