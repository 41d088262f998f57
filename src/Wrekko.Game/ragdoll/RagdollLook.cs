using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Ragdoll;

/// <summary>A body look of the dummy: the colours and head shape its renderers take (what a mesh is to a skinned model).</summary>
public sealed class RagdollLook
{
    public string Name { get; init; } = "";
    public Color Body { get; init; } = Color.White;
    public Color Limbs { get; init; } = Color.White;
    public Color Head { get; init; } = Color.White;
    /// <summary>Colour of the target marks (the black half; the other half takes <see cref="MarkInner"/>).</summary>
    public Color Mark { get; init; } = Color.Black;
    public Color MarkInner { get; init; } = Color.White;
    public PrimitiveShape HeadShape { get; init; } = PrimitiveShape.Sphere;
    public string? Texture { get; init; }
}
