/*
 * Builds a Jitter sphere from one radius and a scale vector, or resizes an existing one in place
 * by the same rule.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wrekko.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (!float.IsFinite(value)) return; _radius = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateBaseShape(Vector3 s) => new SphereShape(ScaledRadius(s));

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 s)
    {
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = ScaledRadius(s);
        return true;
    }

    /// <summary>
    /// The largest absolute axis scale wins, as a sphere cannot stretch: radius 0.5 at scale (1,
    /// -3, 2) hands 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 s) => Positive(_radius * MathF.Max(Abs(s.X), MathF.Max(Abs(s.Y), Abs(s.Z))));
}
