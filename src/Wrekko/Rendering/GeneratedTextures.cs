using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>Textures made at start by name ("checker", "stripes", "asphalt", plus "white" and a soft "particle" dot).</summary>
internal sealed class GeneratedTextures : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, float Scale)> _byName = new(StringComparer.OrdinalIgnoreCase);

    public Texture2D White { get; }
    public Texture2D Particle { get; }

    public GeneratedTextures()
    {
        White = Add("white", Raylib.GenImageColor(4, 4, Color.White), 1f);
        // world-space mapping: checks of 1 m, stripes of 1 m, asphalt grain repeating every 8 m
        Add("checker", Raylib.GenImageChecked(64, 64, 32, 32, new Color(255, 255, 255, 255), new Color(170, 170, 170, 255)), 0.5f);
        Add("stripes", Stripes(), 0.5f);
        Add("asphalt", Asphalt(), 0.125f);
        Particle = Add("particle", Raylib.GenImageGradientRadial(32, 32, 0.3f, Color.White, new Color(255, 255, 255, 0)), 1f);
    }

    /// <summary>The texture and its world-space scale; white for no name or an unknown one.</summary>
    public (Texture2D Texture, float Scale) Get(string? name) =>
        name is not null && _byName.TryGetValue(name, out var t) ? t : (White, 1f);

    private Texture2D Add(string name, Image image, float scale)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _byName[name] = (tex, scale);
        return tex;
    }

    private static Image Stripes()
    {
        var img = Raylib.GenImageColor(64, 64, Color.White);
        for (int x = 0; x < 64; x++)
            if (x % 32 >= 16)
                for (int y = 0; y < 64; y++) Raylib.ImageDrawPixel(ref img, x, y, new Color(200, 40, 40, 255));
        return img;
    }

    private static Image Asphalt()
    {
        var img = Raylib.GenImageColor(128, 128, Color.White);
        uint rng = 77;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                byte v = (byte)(200 + (rng % 56));
                Raylib.ImageDrawPixel(ref img, x, y, new Color(v, v, v, (byte)255));
            }
        return img;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _byName.Values) Raylib.UnloadTexture(tex);
        _byName.Clear();
    }
}
