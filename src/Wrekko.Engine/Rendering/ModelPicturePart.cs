using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Rendering;

/// <summary>One part of a <see cref="ModelPicture"/>: a unit primitive or a made mesh, placed in the model's own frame.</summary>
public readonly record struct ModelPicturePart(PrimitiveShape Shape, MeshData? Mesh, Matrix4x4 Local, Color Color);
