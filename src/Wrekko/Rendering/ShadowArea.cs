using System.Numerics;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// The space the sun's map covers: a square round the focus, seen along the sun, between the sun view's near and far
/// planes (in raylib's space, as the map was drawn). A point outside it reads no shadow, so a thing wholly outside
/// is drawn with the build that does not read the map at all, and looks the same.
/// </summary>
internal readonly struct ShadowArea
{
    private readonly Vector3 _focus, _eye, _dir, _x, _y;
    private readonly float _half, _near, _far, _margin;

    /// <param name="margin">How far past its edges a point still reads the map, in metres.</param>
    public ShadowArea(Vector3 focus, Vector3 sunDirection, Vector3 up, float halfExtent, float near, float far, float margin)
    {
        _dir = Vector3.Normalize(sunDirection);
        _focus = focus;
        _eye = focus - _dir * (far * 0.5f);
        // the sun view's own axes across the map (their signs do not matter here)
        _x = Vector3.Normalize(Vector3.Cross(up, -_dir));
        _y = Vector3.Cross(-_dir, _x);
        _half = halfExtent;
        _near = near;
        _far = far;
        _margin = margin;
        Valid = true;
    }

    /// <summary>False until a map was drawn: then nothing is known to lie outside it.</summary>
    public bool Valid { get; }

    /// <summary>Whether any point of the box can read the map.</summary>
    public bool Touches(Vector3 min, Vector3 max)
    {
        if (!Valid) return true;
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        // the box's reach along an axis is its centre's place there give or take its half-size projected on it
        static float Reach(Vector3 e, Vector3 axis) => e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z);
        float x = Vector3.Dot(c - _focus, _x), y = Vector3.Dot(c - _focus, _y), d = Vector3.Dot(c - _eye, _dir);
        float rx = Reach(e, _x) + _margin, ry = Reach(e, _y) + _margin, rd = Reach(e, _dir) + _margin;
        return MathF.Abs(x) - rx < _half && MathF.Abs(y) - ry < _half && d + rd > _near && d - rd < _far;
    }
}
