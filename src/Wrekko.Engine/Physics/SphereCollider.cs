using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wrekko.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (!float.IsFinite(value)) return; _radius = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateBaseShape(Vector3 s) =>
        new SphereShape(Positive(_radius * MathF.Max(Abs(s.X), MathF.Max(Abs(s.Y), Abs(s.Z)))));
}
