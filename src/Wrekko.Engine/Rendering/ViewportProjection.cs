using System.Numerics;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// A camera's pose and lens taken once, for projecting many points in a frame: the camera's world rotation is
/// worked out through its parents, which is dear to repeat for every corner of every part.
/// </summary>
public readonly struct ViewportProjection
{
    private readonly Vector3 _position, _forward, _right, _up;
    private readonly float _ty, _aspect;

    public ViewportProjection(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        _position = t.Position;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _ty = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        _aspect = Math.Max(aspect, 1e-3f);
    }

    /// <summary>As <see cref="Camera.WorldToViewportPoint"/>: x and y from 0 to 1 across the view, z the depth along it.</summary>
    public Vector3 Project(Vector3 world)
    {
        var d = world - _position;
        float z = Vector3.Dot(d, _forward);
        float x = Vector3.Dot(d, _right);
        float y = Vector3.Dot(d, _up);
        float depth = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        return new Vector3(0.5f + 0.5f * x / (depth * _ty * _aspect), 0.5f + 0.5f * y / (depth * _ty), z);
    }
}
