using System.Numerics;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Where the event banner and the bonus popups go while the dummy flies: one stack, items one under another
/// with a gap, in whichever of four places (top right, top left, bottom right, bottom left) keeps clear of
/// the dummy's circle on screen. The place in use is kept while it stays clear, so popups do not hop about.
/// </summary>
public static class PopupLayout
{
    public const float Margin = 36f, Gap = 16f;
    /// <summary>Room left at the top for the wallet bar and the distance read-out.</summary>
    public const float TopReserve = 280f;
    /// <summary>Room left at the bottom for the in-air steering hint and its buttons.</summary>
    public const float BottomReserve = 460f;
    public const int Places = 4;

    /// <summary>
    /// Lays out <paramref name="sizes"/> (canvas units, origin bottom-left) and writes each item's centre.
    /// <paramref name="place"/> is the place used last time (0..3) and comes back as the one used now.
    /// <paramref name="keepClear"/> is a rectangle the items must also keep off (the in-air steering hint where it stands now).
    /// </summary>
    public static void Arrange(Vector2 canvas, Vector2? dummy, float clearRadius, ReadOnlySpan<Vector2> sizes, Span<Vector2> centres, ref int place,
        UIRect? keepClear = null)
    {
        if (sizes.Length == 0) return;
        place = Math.Clamp(place, 0, Places - 1);
        Stack(canvas, place, sizes, centres);
        if (dummy is null && keepClear is null) return;
        float best = Score(dummy, clearRadius, keepClear, sizes, centres);
        if (best >= 0f) return;
        int bestPlace = place;
        for (int k = 0; k < Places; k++)
        {
            if (k == place) continue;
            Stack(canvas, k, sizes, centres);
            float c = Score(dummy, clearRadius, keepClear, sizes, centres);
            if (c > best) { best = c; bestPlace = k; }
        }
        place = bestPlace;
        Stack(canvas, place, sizes, centres);
    }

    private static float Score(Vector2? dummy, float radius, UIRect? keepClear, ReadOnlySpan<Vector2> sizes, ReadOnlySpan<Vector2> centres)
    {
        float s = dummy is { } p ? Clearance(p, radius, sizes, centres) : float.MaxValue;
        if (keepClear is { } k) s = MathF.Min(s, Clearance(k, sizes, centres));
        return s;
    }

    /// <summary>The smallest gap between a rectangle and any item; negative when one overlaps it.</summary>
    public static float Clearance(UIRect keep, ReadOnlySpan<Vector2> sizes, ReadOnlySpan<Vector2> centres)
    {
        float min = float.MaxValue;
        for (int i = 0; i < sizes.Length; i++)
        {
            var d = Vector2.Abs(keep.Center - centres[i]) - (keep.Size + sizes[i]) * 0.5f;
            float outside = Vector2.Max(d, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
            min = MathF.Min(min, outside + inside);
        }
        return min;
    }

    /// <summary>The smallest distance from the dummy's circle to any item; negative when one overlaps it.</summary>
    public static float Clearance(Vector2 p, float radius, ReadOnlySpan<Vector2> sizes, ReadOnlySpan<Vector2> centres)
    {
        float min = float.MaxValue;
        for (int i = 0; i < sizes.Length; i++)
        {
            var half = sizes[i] * 0.5f;
            var d = Vector2.Abs(p - centres[i]) - half;
            float outside = Vector2.Max(d, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
            min = MathF.Min(min, outside + inside - radius);
        }
        return min;
    }

    private static void Stack(Vector2 canvas, int place, ReadOnlySpan<Vector2> sizes, Span<Vector2> centres)
    {
        bool right = place is 0 or 2, top = place is 0 or 1;
        float y = top ? canvas.Y - TopReserve : BottomReserve;
        for (int i = 0; i < sizes.Length; i++)
        {
            var s = sizes[i];
            float x = right ? canvas.X - Margin - s.X * 0.5f : Margin + s.X * 0.5f;
            float cy = top ? y - s.Y * 0.5f : y + s.Y * 0.5f;
            centres[i] = new Vector2(x, cy);
            y = top ? y - s.Y - Gap : y + s.Y + Gap;
        }
    }
}
