using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Elements;

/// <summary>One primitive (or made mesh) of an element's model, placed relative to the body part it is worn on.</summary>
public sealed record ElementModelPart(PrimitiveShape Shape, Vector3 Position, Vector3 Scale, Vector3 Euler, Color Color, ElementPosition On,
    MeshData? Mesh = null);
