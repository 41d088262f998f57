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

    protected override void Awake()
    {
        var size = GameInput.State.ScreenSize;
        Place(size.X, size.Y);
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
