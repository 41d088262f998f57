/*
 * Turns linear progress into eased progress by a closed formula per curve, clamping first so each
 * runs from 0 to 1.
 */
using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

public static class Easing
{
    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (OutBack overshoots a little before settling).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        float u = 1f - t;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - u * u;
            // The halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * u * u;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - u * u * u;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
            case Ease.OutBack:
                // c3 = c1 + 1 makes t = 0 give 1 - c3 + c1 = 0.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float v = t - 1f;
                return 1f + c3 * v * v * v + c1 * v * v;
            default: return t;
        }
    }
}
