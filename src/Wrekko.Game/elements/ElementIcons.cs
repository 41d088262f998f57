using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Elements;

/// <summary>
/// The models icons are drawn from: a gadget or a dummy type as it is, a costume on a standing figure in its colours,
/// a car from its own model's primitives.
/// </summary>
public static class ElementIcons
{
    private static readonly Color DummyYellow = Color.Hex("#f4c20d");

    /// <summary>Where each body part's origin sits on a figure standing on y = 0.</summary>
    public static Vector3 PartOrigin(ElementPosition p) => p switch
    {
        ElementPosition.head => new(0f, 1.49f, 0f),
        ElementPosition.chest => new(0f, 1.05f, 0f),
        ElementPosition.hips => new(0f, 0.95f, 0f),
        ElementPosition.elbowLeft => new(-0.245f, 1.12f, 0f),
        ElementPosition.elbowRight => new(0.245f, 1.12f, 0f),
        ElementPosition.handLeft => new(-0.245f, 0.82f, 0f),
        ElementPosition.handRight => new(0.245f, 0.82f, 0f),
        ElementPosition.kneeLeft => new(-0.095f, 0.47f, 0f),
        ElementPosition.kneeRight => new(0.095f, 0.47f, 0f),
        ElementPosition.feetLeft => new(-0.095f, 0.05f, 0f),
        ElementPosition.feetRight => new(0.095f, 0.05f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>A costume worn by a standing figure: the figure in the costume's colours, then the costume's parts.</summary>
    public static ElementModel Costume(string name, Color[] materials, ElementModel? costume)
    {
        Color Slot(int i) => i < materials.Length ? materials[i] : DummyYellow;
        Color body = Slot(0), limbs = Slot(1), head = Slot(2);
        var parts = new List<ElementModelPart>
        {
            new(PrimitiveShape.Box, new(0f, 1.27f, 0f), new(0.36f, 0.4f, 0.22f), Vector3.Zero, body, ElementPosition.chest),
            new(PrimitiveShape.Box, new(0f, 0.95f, 0f), new(0.32f, 0.2f, 0.2f), Vector3.Zero, body, ElementPosition.hips),
            new(PrimitiveShape.Sphere, new(0f, 1.62f, 0f), new(0.24f, 0.24f, 0.24f), Vector3.Zero, head, ElementPosition.head),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add(new(PrimitiveShape.Capsule, new(0.245f * side, 1.12f, 0f), new(0.11f, 0.28f, 0.11f), Vector3.Zero, limbs, ElementPosition.chest));
            parts.Add(new(PrimitiveShape.Capsule, new(0.095f * side, 0.5f, 0f), new(0.14f, 0.42f, 0.14f), Vector3.Zero, limbs, ElementPosition.hips));
        }
        if (costume is not null)
            foreach (var p in costume.Parts) parts.Add(p with { Position = p.Position + PartOrigin(p.On) });
        return new ElementModel(name + "_icon", parts);
    }

    /// <summary>The primitives under <paramref name="root"/>, placed in its own frame (a car's model, for instance).</summary>
    public static ElementModel FromObject(GameObject root, string name)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var parts = new List<ElementModelPart>(renderers.Count);
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld * toRoot;
            if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out var position)) continue;
            parts.Add(new ElementModelPart(r.Shape, position, scale, MathUtil.ToEuler(rotation), r.Color, ElementPosition.chest, r.Mesh));
        }
        return new ElementModel(name, parts);
    }
}
