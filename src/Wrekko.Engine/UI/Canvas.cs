using System.Numerics;

namespace Wrekko.Engine;

/// <summary>Root of a UI tree, laid out at a 1080 × 1920 reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>Canvases draw in ascending order; the highest is on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }
}
