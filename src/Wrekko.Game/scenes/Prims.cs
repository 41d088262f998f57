using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Scenes;

/// <summary>Low-poly primitives for scene builders: a named child with a shape, a colour and an optional collider.</summary>
public static class Prims
{
    public static GameObject Shape(Transform parent, string name, PrimitiveShape shape, Vector3 localPos, Vector3 scale, Color color,
        Vector3? euler = null, string? texture = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        if (euler is { } e) go.Transform.LocalRotation = MathUtil.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Texture = texture;
        return go;
    }

    /// <summary>A named child drawing a made mesh (smooth-shaded).</summary>
    public static GameObject Mesh(Transform parent, string name, MeshData mesh, Vector3 localPos, Color color, Vector3? scale = null,
        Vector3? euler = null, string? texture = null)
    {
        var go = Shape(parent, name, PrimitiveShape.Mesh, localPos, scale ?? Vector3.One, color, euler, texture);
        go.GetComponent<MeshRenderer>()!.Mesh = mesh;
        return go;
    }

    public static GameObject Box(Transform parent, string name, Vector3 localPos, Vector3 size, Color color, Vector3? euler = null, string? texture = null) =>
        Shape(parent, name, PrimitiveShape.Box, localPos, size, color, euler, texture);

    /// <summary>A box that is also solid (or a trigger) on a layer.</summary>
    public static GameObject SolidBox(Transform parent, string name, Vector3 localPos, Vector3 size, Color color, int layer,
        Vector3? euler = null, string? texture = null, PhysicMaterial? material = null)
    {
        var go = Box(parent, name, localPos, size, color, euler, texture);
        go.Layer = layer;
        var c = go.AddComponent<BoxCollider>();
        c.Size = Vector3.One;
        if (material is not null) c.Material = material;
        return go;
    }

    /// <summary>Deepens a thin solid box's collider to <paramref name="depth"/> metres below its top face, which stays where it is.</summary>
    public static void DeepCollider(GameObject box, float depth)
    {
        var c = box.GetComponent<BoxCollider>()!;
        float h = MathF.Abs(box.Transform.LocalScale.Y);
        if (!(h > 0f) || depth <= h) return;
        float k = depth / h;
        c.Size = new Vector3(1f, k, 1f);
        c.Center = new Vector3(0f, 0.5f - k * 0.5f, 0f);
    }

    /// <summary>An invisible trigger volume on a layer.</summary>
    public static GameObject Trigger(Transform parent, string name, Vector3 localPos, Vector3 size, int layer)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = size;
        var c = go.AddComponent<BoxCollider>();
        c.Size = Vector3.One;
        c.IsTrigger = true;
        return go;
    }
}
