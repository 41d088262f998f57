using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Keeps the event banner and the bonus popups off the flying dummy: every frame the ones on screen are
/// stacked, oldest first, in a corner of the screen away from where the dummy is drawn.
/// </summary>
public sealed class PopupPlacer : Component
{
    /// <summary>The camera used when no other is drawing (the game's main camera).</summary>
    public Camera? camera;
    public Transform? dummy;
    /// <summary>The banner first, then the popups; each is laid out with a centre anchor and pivot.</summary>
    public RectTransform?[] items = Array.Empty<RectTransform?>();
    /// <summary>Half the dummy's height in metres, made a circle on screen that nothing may cover.</summary>
    public float dummyRadius = 1.1f;
    public float minClearRadius = 120f;
    /// <summary>Something else on screen the popups keep off while it is shown (the in-air steering hint).</summary>
    public RectTransform? keepClearOf;

    private int _place;
    private long _clock;
    private long[] _shownAt = Array.Empty<long>();
    private bool[] _wasShown = Array.Empty<bool>();
    private int[] _order = Array.Empty<int>();
    private Vector2[] _sizes = Array.Empty<Vector2>(), _centres = Array.Empty<Vector2>();

    /// <summary>The dummy's point and clear radius on the canvas last frame, when it was in front of the camera.</summary>
    public Vector2? DummyOnCanvas { get; private set; }
    public float ClearRadius { get; private set; }

    protected override void Start()
    {
        int n = items.Length;
        _shownAt = new long[n];
        _wasShown = new bool[n];
        _order = new int[n];
        _sizes = new Vector2[n];
        _centres = new Vector2[n];
        foreach (var rt in items)
        {
            if (rt is null) continue;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
    }

    protected override void LateUpdate()
    {
        var canvas = UILayout.CanvasSizeFor(UILayout.ScreenSize);
        DummyOnCanvas = null;
        ClearRadius = minClearRadius;
        // whichever camera draws the world now: the action camera when the player picked it
        var cam = Camera.Main ?? camera;
        if (cam is not null && dummy is { GameObject.ActiveInHierarchy: true })
        {
            var camera = cam;
            var v = camera.WorldToViewportPoint(dummy.Position, canvas.X / canvas.Y);
            if (v.Z > camera.NearClip)
            {
                DummyOnCanvas = new Vector2(v.X * canvas.X, v.Y * canvas.Y);
                float tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
                ClearRadius = MathF.Max(minClearRadius, dummyRadius / (2f * v.Z * tan) * canvas.Y);
            }
        }

        int shown = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var rt = items[i];
            bool on = rt is not null && rt.GameObject.ActiveInHierarchy && rt.LocalScale.X > 0f;
            if (on && !_wasShown[i]) _shownAt[i] = ++_clock;
            _wasShown[i] = on;
            if (on) _order[shown++] = i;
        }
        if (shown == 0) return;
        // oldest first, so a new popup joins the end of the stack and nothing already shown moves
        for (int a = 1; a < shown; a++)
            for (int b = a; b > 0 && _shownAt[_order[b]] < _shownAt[_order[b - 1]]; b--)
                (_order[b], _order[b - 1]) = (_order[b - 1], _order[b]);
        for (int k = 0; k < shown; k++) _sizes[k] = items[_order[k]]!.SizeDelta;
        UIRect? keep = keepClearOf is { GameObject.ActiveInHierarchy: true } kept ? kept.Rect : null;
        PopupLayout.Arrange(canvas, DummyOnCanvas, ClearRadius, _sizes.AsSpan(0, shown), _centres.AsSpan(0, shown), ref _place, keep);
        for (int k = 0; k < shown; k++) items[_order[k]]!.AnchoredPosition = _centres[k];
    }
}
