/*
 * Turns radius, height and axis into a capsule shape. Building and resizing share one calculation
 * of the scaled dimensions, while the axis is applied separately, as a rotation of a shape that
 * stands along y.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wrekko.Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { if (!float.IsFinite(value)) return; _radius = value; ShapeChanged(); } }
    /// <summary>Full height, end caps included.</summary>
    public float Height { get => _height; set { if (!float.IsFinite(value)) return; _height = value; ShapeChanged(); } }
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get => _direction; set { _direction = value is >= 0 and <= 2 ? value : 1; ShapeChanged(); } }

    /// <summary>
    /// Minus 90° about z carries +y to +x, and plus 90° about x carries +y to +z.
    /// </summary>
    internal override Quaternion ShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateBaseShape(Vector3 s)
    {
        var (r, length) = Dimensions(s);
        return new CapsuleShape(r, length);
    }

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 s)
    {
        if (shape is not CapsuleShape capsule) return false;
        (capsule.Radius, capsule.Length) = Dimensions(s);
        return true;
    }

    private (float Radius, float Length) Dimensions(Vector3 s)
    {
        float axis, across;
        switch (_direction)
        {
            case 0: axis = Abs(s.X); across = MathF.Max(Abs(s.Y), Abs(s.Z)); break;
            case 2: axis = Abs(s.Z); across = MathF.Max(Abs(s.X), Abs(s.Y)); break;
            default: axis = Abs(s.Y); across = MathF.Max(Abs(s.X), Abs(s.Z)); break;
        }
        float r = Positive(_radius * across);
        // The caps take 2r of the height: the defaults at scale 1 give r 0.5 and length 1, while
        // scale (2, 1, 1) gives r 1 and length 0, a sphere.
        float length = MathF.Max(0f, _height * axis - 2f * r);
        // A height that overflows once scaled ends as length 0, not infinity.
        return (r, float.IsFinite(length) ? length : 0f);
    }
}
