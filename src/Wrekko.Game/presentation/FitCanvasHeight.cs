using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Keeps a tall centred panel inside the band of the canvas between a reserve at the top (the wallet) and one at the
/// bottom, shrinking it when the band is shorter than the panel. A wide window's canvas is shorter in canvas units
/// than a phone's, and the summary once ran off its foot and over the wallet there.
/// </summary>
public sealed class FitCanvasHeight : Component
{
    /// <summary>Laid out with a centre anchor and pivot; its size is its full size.</summary>
    public RectTransform? target;
    public float reserveTop = 120f, reserveBottom = 20f;

    private Vector2 _placedFor;

    protected override void Awake() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (target is null) return;
        var canvas = UILayout.CanvasSizeFor(UILayout.ScreenSize);
        if (canvas == _placedFor) return;
        _placedFor = canvas;
        float s = ScaleFor(canvas.Y, target.SizeDelta.Y);
        target.LocalScale = new Vector3(s, s, 1f);
        // the band's middle, measured from the canvas's middle
        target.AnchoredPosition = new Vector2(target.AnchoredPosition.X, (reserveBottom - reserveTop) * 0.5f);
    }

    /// <summary>The panel's scale on a canvas this tall: whole when it fits the band.</summary>
    public float ScaleFor(float canvasHeight, float panelHeight)
    {
        float band = canvasHeight - reserveTop - reserveBottom;
        if (!(panelHeight > 0f) || !(band > 0f)) return 1f;
        return Math.Min(1f, band / panelHeight);
    }
}
