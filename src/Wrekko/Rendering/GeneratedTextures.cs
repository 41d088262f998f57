using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Textures made at start by name: world-mapped "checker", "stripes", "asphalt", "planks", and object-mapped "crate"
/// (a crate's face) and "rings" (bands across a turned surface), plus "white", a soft "particle" dot, a softer "puff", a confetti "flake" and the UI's pictures "coin", "gem", "play", "play_round", "arrow_down", "star" and "clock".
/// An object-mapped texture has a negative scale: the shader then reads the mesh's own coordinates.
/// </summary>
internal sealed unsafe class GeneratedTextures : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, float Scale)> _byName = new(StringComparer.OrdinalIgnoreCase);

    public Texture2D White { get; }
    public Texture2D Particle { get; }
    public Texture2D Puff { get; }
    public Texture2D Flake { get; }

    /// <summary>A picture painted on the processor, to be made into a texture once a window is open.</summary>
    internal readonly record struct Painted(string Name, Image Image, float Scale, bool Clamp);

    /// <summary>
    /// Paints every picture on another thread: painting needs no window, so it runs while the window opens, and
    /// only the upload is left for after.
    /// </summary>
    public static Task<List<Painted>> PaintInBackground() => Task.Run(Paint);

    /// <summary>Frees pictures that never became textures (the window did not open).</summary>
    public static void Discard(List<Painted> pictures)
    {
        foreach (var p in pictures) Raylib.UnloadImage(p.Image);
    }

    private static List<Painted> Paint() => WithMipmaps(
    [
        new("white", Raylib.GenImageColor(4, 4, Color.White), 1f, false),
        // world-space mapping: checks of 1 m, stripes of 1 m, asphalt grain repeating every 8 m
        new("checker", Raylib.GenImageChecked(64, 64, 32, 32, new Color(255, 255, 255, 255), new Color(170, 170, 170, 255)), 0.5f, false),
        new("stripes", Stripes(), 0.5f, false),
        new("asphalt", Asphalt(), 0.125f, false),
        new("planks", Planks(), 0.5f, false),
        new("crate", CrateFace(), ObjectMapped, false),
        new("rings", Rings(), ObjectMapped, false),
        new("particle", Raylib.GenImageGradientRadial(32, 32, 0.3f, Color.White, new Color(255, 255, 255, 0)), 1f, false),
        // no solid core: overlapping puffs of dust or smoke read as one haze, not as spots
        new("puff", Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0)), 1f, false),
        new("flake", FlakePicture(), 1f, true),
        // the UI's pictures: drawn whole, so their edges must not wrap round
        new("coin", IconImages.Coin(), 1f, true),
        new("gem", IconImages.Gem(), 1f, true),
        new("play", IconImages.Play(round: false), 1f, true),
        new("play_round", IconImages.Play(round: true), 1f, true),
        new("arrow_down", IconImages.ArrowDown(), 1f, true),
        new("star", IconImages.Star(), 1f, true),
        new("clock", IconImages.Clock(), 1f, true),
    ]);

    // the smaller levels are averaged here rather than by the GL: on a software GL the first mipmap the driver
    // makes costs it tens of milliseconds before the first frame
    private static List<Painted> WithMipmaps(List<Painted> pictures)
    {
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            pictures[i] = p with { Image = Mipmapped(p.Image) };
        }
        return pictures;
    }

    /// <summary>The picture with every smaller level below it, each the average of the 2 × 2 pixels above it.</summary>
    internal static unsafe Image Mipmapped(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps > 1 || image.Data == null)
        {
            Raylib.ImageMipmaps(ref image);
            return image;
        }
        int levels = 1, total = image.Width * image.Height * 4;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, image.Width * image.Height * 4);
        byte* src = data;
        int sw = image.Width, sh = image.Height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + sw * sh * 4;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = src[(y0 * sw + x0) * 4 + c] + src[(y0 * sw + x1) * 4 + c] + src[(y1 * sw + x0) * 4 + c] + src[(y1 * sw + x1) * 4 + c];
                        dst[(y * dw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            src = dst;
            sw = dw;
            sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        return image;
    }

    public GeneratedTextures() : this(Paint()) { }

    /// <summary>Makes the painted pictures into textures (needs the window's GL context).</summary>
    public GeneratedTextures(List<Painted> pictures)
    {
        foreach (var p in pictures)
        {
            var tex = Add(p.Name, p.Image, p.Scale, p.Clamp);
            if (p.Name == "white") White = tex;
            else if (p.Name == "particle") Particle = tex;
            else if (p.Name == "puff") Puff = tex;
            else if (p.Name == "flake") Flake = tex;
        }
    }

    public bool Has(string name) => _byName.ContainsKey(name);

    /// <summary>Keeps a texture made elsewhere (a model's picture) under a name; this set unloads it at the end.</summary>
    public void Put(string name, Texture2D texture)
    {
        if (_byName.TryGetValue(name, out var old)) Raylib.UnloadTexture(old.Texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _byName[name] = (texture, 1f);
    }

    /// <summary>The texture and its world-space scale; white for no name or an unknown one.</summary>
    public (Texture2D Texture, float Scale) Get(string? name) =>
        name is not null && _byName.TryGetValue(name, out var t) ? t : (White, 1f);

    private Texture2D Add(string name, Image image, float scale, bool clamp = false)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _byName[name] = (tex, scale);
        return tex;
    }

    /// <summary>The scale that tells the shader to use the mesh's texture coordinates.</summary>
    public const float ObjectMapped = -1f;

    private static uint Next(ref uint rng) { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; return rng; }

    /// <summary>Boards 0.5 m wide with dark seams and a faint grain, grey levels so the surface's colour tints them.</summary>
    private static Image Planks()
    {
        var img = Raylib.GenImageColor(64, 64, Color.White);
        uint rng = 31;
        for (int y = 0; y < 64; y++)
        {
            int board = y / 16, inBoard = y % 16;
            byte shade = (byte)(230 - board * 9);
            for (int x = 0; x < 64; x++)
            {
                int grain = (int)(Next(ref rng) % 18);
                byte v = inBoard == 0 ? (byte)120 : (byte)Math.Clamp(shade - grain + (((x + board * 23) % 29) < 2 ? -30 : 0), 0, 255);
                Raylib.ImageDrawPixel(ref img, x, y, new Color(v, v, v, (byte)255));
            }
        }
        return img;
    }

    /// <summary>One face of a wooden crate: a dark frame, boards across, a diagonal brace and nail heads.</summary>
    private static Image CrateFace()
    {
        const int n = 128, frame = 14;
        var img = Raylib.GenImageColor(n, n, Color.White);
        uint rng = 97;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int grain = (int)(Next(ref rng) % 20);
                bool edge = x < frame || y < frame || x >= n - frame || y >= n - frame;
                // the brace runs corner to corner, 16 px wide
                bool brace = Math.Abs(x - y) < 9 && !edge;
                int v;
                if (edge) v = 150 - grain / 2 + ((x + y) % 37 < 2 ? -25 : 0);
                else if (brace) v = 175 - grain / 2;
                else
                {
                    int inBoard = (y - frame) % 25;
                    v = inBoard < 2 ? 110 : 235 - grain - ((y - frame) / 25) * 6;
                }
                // the edges of frame and brace are shaded so they stand out as separate boards
                if (!edge && (x == frame || y == frame || x == n - frame - 1 || y == n - frame - 1)) v = 90;
                if (!edge && Math.Abs(Math.Abs(x - y) - 9) < 1) v = 100;
                Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)v, (byte)v, (byte)v, (byte)255));
            }
        // nail heads in the frame's corners
        foreach (var (cx, cy) in new[] { (7, 7), (n - 8, 7), (7, n - 8), (n - 8, n - 8) })
            Raylib.ImageDrawCircle(ref img, cx, cy, 2, new Color(60, 60, 60, 255));
        return img;
    }

    /// <summary>Light and dark bands across the v coordinate (rings on a turned disc, a bright border where v is small).</summary>
    private static Image Rings()
    {
        var img = Raylib.GenImageColor(8, 64, Color.White);
        for (int y = 0; y < 64; y++)
        {
            byte v = y < 16 ? (byte)255 : y % 12 < 2 ? (byte)150 : (byte)215;
            for (int x = 0; x < 8; x++) Raylib.ImageDrawPixel(ref img, x, y, new Color(v, v, v, (byte)255));
        }
        return img;
    }

    private static Image Stripes()
    {
        var img = Raylib.GenImageColor(64, 64, Color.White);
        for (int x = 0; x < 64; x++)
            if (x % 32 >= 16)
                for (int y = 0; y < 64; y++) Raylib.ImageDrawPixel(ref img, x, y, new Color(200, 40, 40, 255));
        return img;
    }

    /// <summary>A scrap of confetti: a filled square with a one-texel soft rim, so it stays crisp without flickering edges.</summary>
    private static Image FlakePicture()
    {
        var img = Raylib.GenImageColor(16, 16, new Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref img, 1, 1, 14, 14, new Color(255, 255, 255, 140));
        Raylib.ImageDrawRectangle(ref img, 2, 2, 12, 12, Color.White);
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
