using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>A view into the world: field of view, clip planes and the layers it draws.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Bit per layer; objects on layers outside the mask are not drawn.</summary>
    public int CullingMask { get; set; } = -1;
    public Color ClearColor { get; set; } = new(0.53f, 0.74f, 0.92f);
    /// <summary>Cameras draw in ascending depth; the deepest enabled one is the main camera.</summary>
    public float Depth { get; set; }
    /// <summary>Where on the screen the camera draws, as fractions of the window (x, y from the top left, width, height).</summary>
    public System.Numerics.Vector4 Viewport { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>Width over height of the picture inside the viewport; 0 fills the viewport.</summary>
    public float ViewportAspect { get; set; }
    /// <summary>What the camera films (the dummy): particles passing between the lens and it are left out.</summary>
    public Wrekko.Engine.Core.Transform? Subject { get; set; }
    /// <summary>How far round <see cref="Subject"/>'s centre it reaches, in metres.</summary>
    public float SubjectRadius { get; set; } = 1f;
    /// <summary>A camera drawn into part of the screen, over the main view (a scope, a mirror).</summary>
    public bool IsInset => Viewport != new System.Numerics.Vector4(0f, 0f, 1f, 1f);

    /// <summary>
    /// Where a world point lands in this camera's view for a viewport of the given aspect (width ÷ height):
    /// x from 0 (left) to 1 (right), y from 0 (bottom) to 1 (top), z the depth along the view (≤ 0 is behind).
    /// </summary>
    public System.Numerics.Vector3 WorldToViewportPoint(System.Numerics.Vector3 world, float aspect) => new ViewportProjection(this, aspect).Project(world);

    /// <summary>True when the point lies inside the view between the clip planes.</summary>
    public bool InView(System.Numerics.Vector3 world, float aspect)
    {
        var v = WorldToViewportPoint(world, aspect);
        return v.Z > NearClip && v.Z < FarClip && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    /// <summary>The enabled camera with the greatest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in All)
                if (c.IsActiveAndEnabled && !c.IsInset && (best is null || c.Depth >= best.Depth)) best = c;
            return best;
        }
    }

    internal static List<Camera> All => GameEngine.Current?.Rendering.Cameras ?? new List<Camera>();
    private List<Camera> Mine => Engine.Rendering.Cameras;
    protected internal override void Awake() => Mine.Add(this);
    protected internal override void OnDestroy() => Mine.Remove(this);
    /// <summary>Every camera, for renderers that draw insets.</summary>
    public static IReadOnlyList<Camera> Registered => All;
}
