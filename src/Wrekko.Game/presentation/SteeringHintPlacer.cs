using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Keeps the in-air steering hint off the flying dummy: it stands at its usual height near the bottom while the
/// dummy is drawn above it, drops as low as the screen allows when the dummy comes down, and goes over the dummy
/// when the dummy fills the bottom of the screen. It drops at once and rises back slowly, so it never lands on the
/// dummy and does not bob with every tumble. When no place clears the dummy (it fills the screen, or the popups hold
/// the room over it) the hint is hidden until one does.
/// </summary>
public sealed class SteeringHintPlacer : Component
{
    /// <summary>The camera used when no other is drawing (the game's main camera).</summary>
    public Camera? camera;
    /// <summary>The dummy's root: every renderer under it counts.</summary>
    public Transform? dummy;
    public RectTransform? hint;
    /// <summary>The hint's centre height above the bottom edge when nothing is in its way, in canvas units.</summary>
    public float home = 330f;
    /// <summary>Room kept between the hint and the dummy, in canvas units.</summary>
    public float margin = 40f;
    /// <summary>Room kept to the bottom edge, and to the top for the wallet bar and the distance read-out.</summary>
    public float bottomMargin = 24f, topReserve = PopupLayout.TopReserve;
    /// <summary>How fast the hint rises back towards its usual place, in canvas units a second.</summary>
    public float riseSpeed = 600f;
    /// <summary>The event banner and popups: the hint does not go up into them.</summary>
    public PopupPlacer? popups;
    public float popupGap = 16f;

    private readonly List<MeshRenderer> _parts = new();
    private float _y = float.NaN;

    /// <summary>The dummy's rectangle on the canvas last frame, when it was in front of the camera.</summary>
    public UIRect? DummyOnCanvas { get; private set; }

    protected override void LateUpdate()
    {
        if (hint is null || !hint.GameObject.ActiveInHierarchy) { _y = float.NaN; return; }
        var canvas = UILayout.CanvasSizeFor(UILayout.ScreenSize);
        DummyOnCanvas = null;
        var cam = Camera.Main ?? camera;
        if (cam is not null && dummy is { GameObject.ActiveInHierarchy: true })
        {
            _parts.Clear();
            dummy.GameObject.GetComponentsInChildren(_parts);
            if (ScreenBounds.TryProject(cam, _parts, canvas, out var r)) DummyOnCanvas = r;
        }
        float target = Place(canvas.Y, hint.SizeDelta.Y, DummyOnCanvas, Ceiling(canvas.Y, hint));
        bool hidden = float.IsNaN(target);
        hint.LocalScale = hidden ? Vector3.Zero : Vector3.One;
        if (hidden) return;
        // down (out of the way) at once, back up gently
        _y = float.IsNaN(_y) || target < _y ? target : MathF.Min(target, _y + riseSpeed * Time.UnscaledDeltaTime);
        // a gentle move that would pass over the dummy is made at once instead
        if (DummyOnCanvas is { } d && Covers(_y, hint.SizeDelta.Y, d)) _y = target;
        hint.AnchoredPosition = new Vector2(hint.AnchoredPosition.X, _y);
    }

    /// <summary>
    /// The hint's centre height for a canvas <paramref name="canvasHeight"/> tall and a dummy covering <paramref name="dummy"/>:
    /// its usual place, or lower down under the dummy, or over the dummy when it fills the bottom (under <paramref name="ceiling"/>);
    /// NaN when none of these keeps clear of it.
    /// </summary>
    public float Place(float canvasHeight, float height, UIRect? dummy, float ceiling = float.PositiveInfinity)
    {
        float half = height * 0.5f;
        float lowest = bottomMargin + half;
        float highest = MathF.Min(canvasHeight - topReserve, ceiling) - half;
        float usual = Math.Clamp(home, lowest, MathF.Max(lowest, highest));
        if (dummy is not { } d) return usual;
        // under the dummy
        float under = d.Y - margin - half;
        if (under >= lowest) return MathF.Min(usual, under);
        // over it, as close to the usual place as it can be
        float over = d.Y + d.Height + margin + half;
        if (over <= highest) return MathF.Max(usual, over);
        return float.NaN;
    }

    /// <summary>The lowest bottom edge of a shown popup above the hint's usual place and across its width, less a gap.</summary>
    private float Ceiling(float canvasHeight, RectTransform self)
    {
        float ceiling = canvasHeight;
        if (popups is null) return ceiling;
        float halfWidth = self.SizeDelta.X * 0.5f, centreX = UILayout.CanvasSizeFor(UILayout.ScreenSize).X * 0.5f;
        foreach (var rt in popups.items)
        {
            if (rt is null || !rt.GameObject.ActiveInHierarchy || rt.LocalScale.X <= 0f) continue;
            var r = rt.Rect;
            if (r.Y < home || r.X > centreX + halfWidth || r.X + r.Width < centreX - halfWidth) continue;
            ceiling = MathF.Min(ceiling, r.Y - popupGap);
        }
        return ceiling;
    }

    private bool Covers(float y, float height, UIRect d) => y - height * 0.5f < d.Y + d.Height + margin && y + height * 0.5f > d.Y - margin;
}
