using System.Numerics;

namespace Wrekko.Engine;

/// <summary>Root of a UI tree, laid out at a 1080 × 1920 reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    // enabled canvases in the order they were enabled; the layout sorts a copy by SortOrder
    internal static readonly List<Canvas> Live = new(8);

    /// <summary>Canvases draw in ascending order; the highest is on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);
}
