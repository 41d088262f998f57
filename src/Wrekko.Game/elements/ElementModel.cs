using Wrekko.Engine.Core;
using Wrekko.Game.Scenes;

namespace Wrekko.Game.Elements;

/// <summary>
/// An element's own look, built from primitives: what a mesh is to a model in a bigger engine. The same model is put
/// on the dummy, shown on the shop's turntable and drawn as the element's icon.
/// </summary>
public sealed class ElementModel
{
    public static readonly ElementModel Empty = new("empty", Array.Empty<ElementModelPart>());

    public ElementModel(string name, IReadOnlyList<ElementModelPart> parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }
    public IReadOnlyList<ElementModelPart> Parts { get; }

    /// <summary>Builds the parts worn at <paramref name="at"/> as children of <paramref name="parent"/> (all parts when null).</summary>
    public void Build(Transform parent, ElementPosition? at = null, int layer = -1)
    {
        for (int i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            if (at is { } only && p.On != only) continue;
            var go = p.Mesh is { } mesh
                ? Prims.Mesh(parent, Name + "_" + i, mesh, p.Position, p.Color, p.Scale, p.Euler)
                : Prims.Shape(parent, Name + "_" + i, p.Shape, p.Position, p.Scale, p.Color, p.Euler);
            go.Layer = layer >= 0 ? layer : parent.GameObject.Layer;
        }
    }

    public override string ToString() => Name;
}
