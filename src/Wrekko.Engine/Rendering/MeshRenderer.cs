using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>Draws a lit, fogged primitive of unit size, scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    private MeshData? _mesh;
    /// <summary>A made mesh drawn smooth-shaded instead of a primitive; setting one makes <see cref="Shape"/> <see cref="PrimitiveShape.Mesh"/>.</summary>
    public MeshData? Mesh
    {
        get => _mesh;
        set { _mesh = value; if (value is not null) Shape = PrimitiveShape.Mesh; else if (Shape == PrimitiveShape.Mesh) Shape = PrimitiveShape.Box; }
    }
    public Color Color { get; set; } = Color.White;
    /// <summary>Optional texture name from the backend's generated set (for example "checker", "stripes").</summary>
    public string? Texture { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Gets a soft round shadow on the ground beneath it when the shadows are blobs (the main parts of the car and the dummy).</summary>
    public bool CastsBlob { get; set; }

    internal static List<MeshRenderer> All => GameEngine.Current?.Rendering.Meshes ?? new List<MeshRenderer>();
    private List<MeshRenderer> Mine => Engine.Rendering.Meshes;
    /// <summary>Every renderer that has woken and is not destroyed, for the drawing backend.</summary>
    public static IReadOnlyList<MeshRenderer> Registered => All;

    protected internal override void Awake() => Mine.Add(this);
    protected internal override void OnDestroy() => Mine.Remove(this);
}
