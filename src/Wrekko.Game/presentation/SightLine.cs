using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Whether a camera placed somewhere sees the dummy: nothing solid of the course on the line between them, and not
/// the car, which tumbles after the dummy off the ramp and has no collider the view's ray would meet when its wheels
/// spin in the air.
/// </summary>
public static class SightLine
{
    /// <summary>The car's solid bounds in its own space: body and wheels, up to the bonnet (the glass above is see-through).</summary>
    public static readonly Vector3 CarMin = new(-1.2f, -0.25f, -2.6f), CarMax = new(1.2f, 1.1f, 2.6f);

    /// <summary>What hides the dummy: everything solid but the dummy itself, the car (its box is tested instead) and the water's surface.</summary>
    public const int SceneryMask = ~((1 << Layers.Ragdoll) | (1 << Layers.Car) | (1 << Layers.Water) | (1 << Layers.IgnoreRaycast) | (1 << Layers.UI));

    /// <summary>How far out from the dummy's centre the line starts: the ground it lies on or a pad under it is no screen.</summary>
    public const float Reach = 0.7f;

    /// <summary>True when nothing hides <paramref name="target"/> from a camera at <paramref name="eye"/>.</summary>
    public static bool Clear(Vector3 target, Vector3 eye, Transform? car)
    {
        var d = eye - target;
        float len = d.Length();
        if (len <= Reach) return true;
        d /= len;
        var from = target + d * Reach;
        if (car is not null && !InSeat(target, car) && CrossesBox(from, eye, car.LocalToWorld, CarMin, CarMax)) return false;
        return !Physics.Raycast(from, d, out _, len - Reach, SceneryMask);
    }

    // closer than this to the car's middle, with part of it behind the lens, the camera is as good as inside it
    private const float NearCar = 4f;

    /// <summary>
    /// About how much of a portrait picture (<paramref name="fieldOfView"/> tall, <paramref name="aspect"/> wide over
    /// high) the car's box fills, seen from <paramref name="eye"/> looking at <paramref name="target"/>: the share of the
    /// picture its outline's bounds cover, 1 when it reaches the lens.
    /// </summary>
    public static float CarShare(Vector3 eye, Vector3 target, Transform car, float fieldOfView, float aspect)
    {
        var fwd = target - eye;
        if (fwd.LengthSquared() < 1e-6f) return 1f;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        right = right.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(fwd, right);
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f), tx = ty * aspect;
        var toWorld = car.LocalToWorld;
        float x0 = 1f, x1 = -1f, y0 = 1f, y1 = -1f;
        int behind = 0;
        for (int c = 0; c < 8; c++)
        {
            var local = new Vector3((c & 1) == 0 ? CarMin.X : CarMax.X, (c & 2) == 0 ? CarMin.Y : CarMax.Y, (c & 4) == 0 ? CarMin.Z : CarMax.Z);
            var v = Vector3.Transform(local, toWorld) - eye;
            float z = Vector3.Dot(v, fwd);
            if (z < 0.3f) { behind++; continue; }
            float x = Vector3.Dot(v, right) / (z * tx), y = Vector3.Dot(v, up) / (z * ty);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // all behind the camera: out of sight; part of it at the lens: the car is all round it
        if (behind == 8) return 0f;
        if (behind > 0 && Vector3.DistanceSquared(eye, car.Position) < NearCar * NearCar) return 1f;
        float w = MathF.Min(x1, 1f) - MathF.Max(x0, -1f), h = MathF.Min(y1, 1f) - MathF.Max(y0, -1f);
        return w <= 0f || h <= 0f ? 0f : w * h / 4f;
    }

    /// <summary>The dummy still in the car or just rising out of it: it is seen with the car, not behind it.</summary>
    private static bool InSeat(Vector3 target, Transform car)
    {
        var p = car.InverseTransformPoint(target);
        return p.X > CarMin.X && p.X < CarMax.X && p.Z > CarMin.Z && p.Z < CarMax.Z && p.Y > CarMin.Y && p.Y < CarMax.Y + 0.2f;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through a box given in the space of <paramref name="boxToWorld"/>.</summary>
    public static bool CrossesBox(Vector3 a, Vector3 b, in Matrix4x4 boxToWorld, Vector3 min, Vector3 max)
    {
        if (!Matrix4x4.Invert(boxToWorld, out var toLocal)) return false;
        var p = Vector3.Transform(a, toLocal);
        var q = Vector3.Transform(b, toLocal);
        var d = q - p;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = p[axis], v = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
