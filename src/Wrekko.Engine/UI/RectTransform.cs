using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

/// <summary>
/// A UI rectangle: anchors (fractions of the parent rectangle), pivot, anchored position (of the pivot relative to
/// the anchors' reference point) and size delta, in canvas units with y up. Scale comes from the transform.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // layout cache, checked against the transform's version, our own revision and the parent's stamp
    internal int Revision = 1;
    internal int CacheStamp;
    internal int CacheParentStamp;
    internal long CacheVersion = -1;
    internal int CacheRevision;
    internal Transform? CacheParent;
    internal UILayout.Node CacheNode;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Revision++; } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Revision++; } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Revision++; } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Revision++; } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Revision++; } } }

    /// <summary>Scale as a UI element is shown (1) or hidden (0).</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Sets both anchors to stretch over the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>This element's rectangle in canvas units (after scale).</summary>
    public UIRect Rect => UILayout.GetRect(this);
}
