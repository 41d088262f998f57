using System.Numerics;

namespace Wrekko.Engine;

/// <summary>
/// A UI rectangle: anchors (fractions of the parent rectangle), pivot, anchored position (of the pivot relative to
/// the anchors' reference point) and size delta, in canvas units with y up. Scale comes from the transform.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale as a UI element is shown (1) or hidden (0).</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }
}
