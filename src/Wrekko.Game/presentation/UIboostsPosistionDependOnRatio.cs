using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>Spreads the two outer boost buttons on wide screens.</summary>
public sealed class UIboostsPosistionDependOnRatio : Component
{
    public float maxBoostsOffset = 120f;
    public RectTransform? leftBoost, rightBoost;
    public float screenWidth, screenHeight, screenRatio, offsetToSet;

    /// <summary>The least room left between the outer buttons and the canvas's sides, in canvas units.</summary>
    public float sideMargin = 20f;

    private Vector2 _placedFor;

    // measured in canvas units, so every window of a phone's shape gets the reference phone's spacing (in window
    // pixels a small window pushed the buttons into each other); placed again when the window changes size
    protected override void Awake() => PlaceForWindow();
    protected override void LateUpdate() => PlaceForWindow();

    private void PlaceForWindow()
    {
        var canvas = UILayout.CanvasSizeFor(GameInput.State.ScreenSize);
        if (canvas == _placedFor || leftBoost is null || rightBoost is null) return;
        _placedFor = canvas;
        Place(canvas.X, canvas.Y);
        KeepOnCanvas(canvas.X);
    }

    /// <summary>Pulls the outer buttons in so they stay inside a canvas this wide, never onto the middle one.</summary>
    public void KeepOnCanvas(float canvasWidth)
    {
        if (leftBoost is null || rightBoost is null) return;
        float s = leftBoost.SizeDelta.X;
        float most = canvasWidth * 0.5f - sideMargin - s * 0.5f;
        float x = MathF.Max(MathF.Min(rightBoost.AnchoredPosition.X, most), s + 10f);
        leftBoost.AnchoredPosition = new Vector2(-x, leftBoost.AnchoredPosition.Y);
        rightBoost.AnchoredPosition = new Vector2(x, rightBoost.AnchoredPosition.Y);
    }

    /// <summary>Places the buttons for a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void Place(float w, float h)
    {
        screenWidth = w;
        screenHeight = h;
        screenRatio = h > 0 ? w / h : 0f;
        if (leftBoost is null || rightBoost is null || screenRatio < 0.48f) return;
        float s = leftBoost.SizeDelta.X;
        float offset;
        if (h >= 2900 && w <= 1500) offset = 442 - s;
        else if (h >= 1200 && w <= 725) offset = 476 - s;
        else if (h >= 680 && w <= 400) offset = 442 - s;
        else
        {
            float e = MathF.Min((w - 3 * s) * 0.25f, maxBoostsOffset);
            offset = e * screenRatio + 100 * screenRatio;
        }
        offsetToSet = offset;
        leftBoost.AnchoredPosition = new Vector2(-(offset + s), leftBoost.AnchoredPosition.Y);
        rightBoost.AnchoredPosition = new Vector2(offset + s, rightBoost.AnchoredPosition.Y);
    }
}
