using Wrekko.Engine.UI;

namespace Wrekko.Engine.Rendering;

/// <summary>One engine's drawable things, registered as they wake and dropped as they are destroyed, and its scene look.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> Meshes = new();
    internal readonly List<DynamicMesh> DynamicMeshes = new();
    internal readonly List<WaveSurface> Waves = new();
    internal readonly List<ParticleEmitter> Particles = new();
    internal readonly List<Canvas> Canvases = new(8);
    internal readonly Dictionary<string, ModelPicture> Pictures = new();

    public SceneLook Look { get; } = new();
}
