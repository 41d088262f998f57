using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.UI;

/// <summary>Root of a UI tree, laid out at a 1080 × 1920 reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    // enabled canvases in the order they were enabled; the layout sorts a copy by SortOrder
    internal static List<Canvas> Live => GameEngine.Current?.Rendering.Canvases ?? new List<Canvas>();
    private List<Canvas> Mine => Engine.Rendering.Canvases;

    /// <summary>Canvases draw in ascending order; the highest is on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable()
    {
        if (!Mine.Contains(this)) Mine.Add(this);
    }

    protected internal override void OnDisable() => Mine.Remove(this);
    protected internal override void OnDestroy() => Mine.Remove(this);
}
