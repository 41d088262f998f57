using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Whether the light throws shadow-mapped shadows (a quality tier may switch it off).</summary>
    public bool CastShadows { get; set; } = true;

    internal static List<Light> All => GameEngine.Current?.Rendering.Lights ?? new List<Light>();
    private List<Light> Mine => Engine.Rendering.Lights;

    /// <summary>The first active, enabled light, or null.</summary>
    public static Light? Main
    {
        get
        {
            for (int i = 0; i < All.Count; i++)
                if (All[i].IsActiveAndEnabled) return All[i];
            return null;
        }
    }

    protected internal override void Awake() => Mine.Add(this);
    protected internal override void OnDestroy() => Mine.Remove(this);
}
