namespace Wrekko.Desktop;

/// <summary>
/// The part of the window the game is drawn in: the whole window when it is portrait or near it; in a wider
/// window a centred upright picture with bars at the sides, so the portrait layout never spreads over the car.
/// </summary>
public static class Letterbox
{
    /// <summary>The widest picture the game lays out for (width ÷ height).</summary>
    public const float MaxAspect = 0.75f;

    public static (int X, int Y, int Width, int Height) For(int width, int height)
    {
        if (width <= 0 || height <= 0 || width <= height * MaxAspect) return (0, 0, Math.Max(1, width), Math.Max(1, height));
        int w = Math.Max(1, (int)MathF.Round(height * MaxAspect));
        return ((width - w) / 2, 0, w, height);
    }
}
