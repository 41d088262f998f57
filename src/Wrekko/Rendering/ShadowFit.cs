using System.Numerics;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map looks and how much ground it covers: the ground the camera looks at, as tight as the view
/// allows, so a close camera (the stopped dummy) gets small sharp texels and a far one (the flight) its reach. The
/// centre snaps to whole texels across the sun's view and the size to half-metre steps, so shadows do not crawl as
/// the camera moves.
/// </summary>
internal static class ShadowFit
{
    public const float MinHalfExtent = 6f, MaxHalfExtent = 22f;
    /// <summary>The view's reach along its line of sight, in metres, when it does not meet the ground sooner.</summary>
    public const float Reach = 13f;

    /// <summary>
    /// The map's centre (our world space) and half its side, in metres, for a camera and a sun. A size in use
    /// (<paramref name="current"/>) is kept while it is within a few steps of the best one, so a camera that rises and
    /// falls does not make the map be drawn anew for every half metre.
    /// </summary>
    public static (Vector3 Focus, float HalfExtent) Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection, int mapSize, float current = 0f)
    {
        var fwd = Vector3.Normalize(cameraForward);
        // how far ahead the line of sight meets the ground (y = 0)
        float d = Reach;
        if (fwd.Y < -0.05f) d = Math.Clamp(cameraPosition.Y / -fwd.Y, 3f, 30f);
        float half = Math.Clamp(MathF.Ceiling((d * 0.9f + 2f) * 2f) * 0.5f, MinHalfExtent, MaxHalfExtent);
        // a little too large costs sharpness only; much too small loses shadows at the edge of the view
        if (current > 0f && half <= current && half >= current * 0.8f) half = current;
        else if (current > 0f && half > current && half <= current * 1.05f) half = current;
        // the middle of the ground in view sits a little short of where the line of sight lands
        var focus = cameraPosition + fwd * MathF.Min(d * 0.75f, half * 0.9f);
        focus.Y = MathF.Max(0f, MathF.Min(focus.Y, cameraPosition.Y));
        return (Snap(focus, sunDirection, 2f * half / Math.Max(1, mapSize)), half);
    }

    /// <summary>Moves <paramref name="p"/> onto the nearest whole texel across the sun's view (along the sun it stays).</summary>
    public static Vector3 Snap(Vector3 p, Vector3 sunDirection, float texel)
    {
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var across = Vector3.Cross(right, dir);
        float r = Vector3.Dot(p, right), a = Vector3.Dot(p, across), along = Vector3.Dot(p, dir);
        r = MathF.Round(r / texel) * texel;
        a = MathF.Round(a / texel) * texel;
        return right * r + across * a + dir * along;
    }
}
