using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Shrinks the menu's boost cards about their bottom edge on windows wider than a phone. The camera frames the car at
/// a fixed share of the window's height, while a wider window's canvas is shorter in canvas units, so cards of one
/// size would reach up over the car's bumper.
/// </summary>
public sealed class BoostCardsFit : Component
{
    /// <summary>Scaled about its pivot, which sits on the cards' bottom edge.</summary>
    public RectTransform? cards;
    /// <summary>Canvas heights (from the bottom) of the pivot and of the cards' top edge at full size.</summary>
    public float bottom = 100f, top = 390f;
    /// <summary>The share of the canvas height the cards' top may reach: the car's lowest point stays above it.</summary>
    public float topShare = 0.205f;

    private Vector2 _placedFor;

    protected override void Awake() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (cards is null) return;
        var canvas = UILayout.CanvasSizeFor(UILayout.ScreenSize);
        if (canvas == _placedFor) return;
        _placedFor = canvas;
        float s = ScaleFor(canvas.Y);
        cards.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The cards' scale on a canvas this tall: whole on a phone, never under two thirds.</summary>
    public float ScaleFor(float canvasHeight)
    {
        float room = topShare * canvasHeight - bottom, height = top - bottom;
        if (!(room > 0f) || !(height > 0f)) return 1f;
        return Math.Clamp(room / height, 0.66f, 1f);
    }
}
