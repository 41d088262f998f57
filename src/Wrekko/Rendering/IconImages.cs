using System.Numerics;
using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// The UI's small pictures, painted once at start: a gold coin with a rim, a cut gem with its facets, and the
/// play mark of the video buttons. Edges are sampled 4 × 4 per pixel so they stay smooth when scaled down.
/// </summary>
internal static class IconImages
{
    public const int Size = 128;

    public static Image Coin()
    {
        var rim = new Vector3(201, 138, 0);
        var face = new Vector3(255, 214, 10);
        var faceLow = new Vector3(245, 180, 0);
        var ring = new Vector3(214, 150, 0);
        return Paint((x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(64, 64));
            if (d > 62f) return null;
            if (d > 53f) return (rim, 1f);
            if (d > 49f && d < 51.5f) return (ring, 1f);
            // lit from the top left
            var c = Vector3.Lerp(face, faceLow, Math.Clamp((x + y - 40f) / 140f, 0f, 1f));
            // the raised mark in the middle: a ring and a bar
            float m = Vector2.Distance(new Vector2(x, y), new Vector2(64, 64));
            if ((m > 20f && m < 27f) || (MathF.Abs(x - 64f) < 4f && MathF.Abs(y - 64f) < 20f)) c = Vector3.Lerp(c, ring, 0.8f);
            // a glint on the upper left of the face
            float g = Vector2.Distance(new Vector2(x, y), new Vector2(44, 40));
            if (g < 10f) c = Vector3.Lerp(c, new Vector3(255, 250, 220), 0.7f * (1f - g / 10f));
            return (c, 1f);
        });
    }

    public static Image Gem()
    {
        // a brilliant seen from the side: crown from the table to the girdle, pavilion down to the point
        var table = new Vector3(168, 236, 255);
        var crownL = new Vector3(120, 214, 247);
        var crownR = new Vector3(76, 201, 240);
        var pavL = new Vector3(56, 170, 222);
        var pavM = new Vector3(92, 196, 240);
        var pavR = new Vector3(31, 125, 186);
        var edge = new Vector3(20, 92, 150);
        Vector2 tl = new(36, 22), tr = new(92, 22), gl = new(6, 50), gr = new(122, 50), tip = new(64, 120);
        Vector2 ml = new(46, 50), mr = new(82, 50);
        return Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            bool crown = y >= 22f && y <= 50f && InTriangleFan(p, tl, tr, gr, gl);
            bool pavilion = y > 50f && InTriangle(p, gl, gr, tip);
            if (!crown && !pavilion) return null;
            Vector3 c;
            if (crown)
            {
                if (InTriangle(p, tl, gl, ml)) c = crownL;
                else if (InTriangle(p, tr, mr, gr)) c = crownR;
                else c = table;
                if (MathF.Abs(y - 50f) < 1.6f) c = edge;
            }
            else
            {
                if (InTriangle(p, gl, ml, tip)) c = pavL;
                else if (InTriangle(p, mr, gr, tip)) c = pavR;
                else c = pavM;
            }
            // a white glint on the table
            float g = Vector2.Distance(p, new Vector2(52, 32));
            if (g < 9f) c = Vector3.Lerp(c, new Vector3(255, 255, 255), 0.85f * (1f - g / 9f));
            return (c, 1f);
        });
    }

    /// <summary>A white rounded badge with the play triangle cut out (the button's colour shows through).</summary>
    public static Image Play(bool round)
    {
        Vector2 a = new(50, 38), b = new(50, 90), c = new(92, 64);
        return Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            bool inside = round ? Vector2.Distance(p, new Vector2(64, 64)) <= 62f : InRoundedSquare(p, 4f, 26f);
            if (!inside || InTriangle(p, a, b, c)) return null;
            return (new Vector3(255, 255, 255), 1f);
        });
    }

    /// <summary>A white clock face: a ring and two hands at ten past ten (tinted by the image's colour).</summary>
    public static Image Clock()
    {
        var c = new Vector2(64, 64);
        return Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.Distance(p, c);
            bool ring = d <= 60f && d >= 48f;
            bool minute = NearSegment(p, c, c + new Vector2(22f, -30f), 6f), hour = NearSegment(p, c, c + new Vector2(-26f, -10f), 7f);
            return ring || minute || hour || d <= 8f ? (new Vector3(255, 255, 255), 1f) : null;
        });
    }

    private static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    /// <summary>A five-pointed white star (tinted by the image's colour).</summary>
    public static Image Star()
    {
        var c = new Vector2(64, 68);
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 62f : 25f, a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            for (int i = 0; i < 10; i++)
                if (InTriangle(p, c, points[i], points[(i + 1) % 10])) return (new Vector3(255, 255, 255), 1f);
            return null;
        });
    }

    /// <summary>A white arrow pointing down (tinted by the image's colour): a shaft and a wide head.</summary>
    public static Image ArrowDown()
    {
        Vector2 a = new(14, 62), b = new(114, 62), c = new(64, 122);
        return Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            bool shaft = x >= 42 && x <= 86 && y >= 6 && y <= 66;
            return shaft || InTriangle(p, a, b, c) ? (new Vector3(255, 255, 255), 1f) : null;
        });
    }

    private static bool InRoundedSquare(Vector2 p, float inset, float radius)
    {
        float lo = inset + radius, hi = Size - inset - radius;
        var q = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
        return Vector2.Distance(p, q) <= radius;
    }

    private static bool InTriangleFan(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) => InTriangle(p, a, b, c) || InTriangle(p, a, c, d);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    /// <summary>Paints a square picture from a colour-at-point function (null: transparent), 16 samples a pixel.</summary>
    private static Image Paint(Func<float, float, (Vector3 Rgb, float A)?> at)
    {
        var img = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var sum = Vector3.Zero;
                float cover = 0f;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (at(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f) is { } s) { sum += s.Rgb * s.A; cover += s.A; }
                if (cover <= 0f) continue;
                var rgb = sum / cover;
                Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, (byte)MathF.Round(255f * cover / 16f)));
            }
        return img;
    }
}
