using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>The rectangle a group of drawn parts covers on the canvas (origin bottom-left, canvas units), from their shapes' corners.</summary>
public static class ScreenBounds
{
    /// <summary>
    /// Projects the corners of every visible renderer in <paramref name="parts"/> (corners behind the lens are left out);
    /// false when none lies in front of the camera.
    /// </summary>
    public static bool TryProject(Camera camera, List<MeshRenderer> parts, Vector2 canvas, out UIRect rect)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        float aspect = canvas.X / MathF.Max(1f, canvas.Y);
        float near = MathF.Max(0.01f, camera.NearClip);
        var lens = new ViewportProjection(camera, aspect);
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            if (!r.Visible || !r.IsActiveAndEnabled) continue;
            var (lo, hi) = UnitBounds(r);
            var world = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var v = lens.Project(Vector3.Transform(local, world));
                if (v.Z < near) continue;
                var p = new Vector2(v.X * canvas.X, v.Y * canvas.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (!float.IsFinite(min.X)) { rect = default; return false; }
        rect = new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    /// <summary>A shape's box in its own space, as the renderer draws it (cylinders and capsules are two units tall, the plane ten wide).</summary>
    public static (Vector3 Min, Vector3 Max) UnitBounds(MeshRenderer r) => r.Mesh is { } m ? (m.Min, m.Max) : r.Shape switch
    {
        PrimitiveShape.Cylinder or PrimitiveShape.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
        PrimitiveShape.Plane => (new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };

    /// <summary>The box a renderer's shape fills in the world, round the corners of its <see cref="UnitBounds"/>.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        var (lo, hi) = UnitBounds(r);
        var world = r.Transform.LocalToWorld;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int c = 0; c < 8; c++)
        {
            var p = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), world);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    public static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
