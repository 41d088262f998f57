namespace Wrekko.Desktop.Rendering;

/// <summary>
/// When a made mesh may be drawn with its lighter stand-in: once it is so small on the screen that the fewer segments
/// move its outline by well under a pixel. Half the segments of a round thing move its outline by at most about 5 %
/// of its radius, so below <see cref="MaxRadiusPx"/> pixels of radius the change is below 0.6 of a pixel.
/// </summary>
public static class DetailLevel
{
    public const float MaxRadiusPx = 12f;
    /// <summary>Below this many pixels of bounding radius six sides do for a round thing (its outline moves by under half a pixel).</summary>
    public const float FarRadiusPx = 4f;

    /// <summary>Pixels a metre covers at a metre's distance, for a view <paramref name="viewHeightPx"/> tall under a vertical field of view.</summary>
    public static float PixelsPerUnit(float viewHeightPx, float fovYDegrees) =>
        viewHeightPx * 0.5f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);

    /// <param name="radius">The mesh's bounding radius in the world.</param>
    /// <param name="distance">From the eye to the mesh's centre.</param>
    public static bool Light(float radius, float distance, float pixelsPerUnit) =>
        distance > radius && radius * pixelsPerUnit < MaxRadiusPx * distance;

    /// <param name="radius">The largest round member's bounding radius.</param>
    /// <param name="distance">From the eye to the nearest point of the batch's bounds.</param>
    public static bool Far(float radius, float distance, float pixelsPerUnit) =>
        radius > 0f && distance > 0f && radius * pixelsPerUnit < FarRadiusPx * distance;
}
