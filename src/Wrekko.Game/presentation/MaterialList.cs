using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Presentation;

/// <summary>
/// A renderer whose surface changes with the tier. Our surfaces are a colour and a generated texture, so a tier's
/// "shader" is the texture name it uses ("" draws plain colour); null leaves the surface alone on that tier.
/// </summary>
public sealed record MaterialList(MeshRenderer? materialHolder, string? HiShader, string? MediumShader, string? LoShader);
