using System.Numerics;

namespace Wrekko.Engine;

/// <summary>An axis-aligned rectangle in canvas units: origin bottom-left, y up.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>Where UI rectangles are, in canvas units and on screen, and in which order they draw.</summary>
public static class UILayout
{
    /// <summary>Pixels per canvas unit for a window of this size.</summary>
    public static float ScaleFor(Vector2 screenPixels) => throw new NotImplementedException();

    /// <summary>The element's rectangle in canvas units, after its own and its ancestors' scale.</summary>
    public static UIRect GetRect(RectTransform rt) => throw new NotImplementedException();

    /// <summary>Visible UI elements of all canvases, back to front (inactive and zero-scale branches skipped).</summary>
    public static void CollectVisible(List<RectTransform> results) => throw new NotImplementedException();

    public static Vector2 ScreenToCanvas(Vector2 pixels, Vector2 screenPixels) => throw new NotImplementedException();
    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenPixels) => throw new NotImplementedException();
}
