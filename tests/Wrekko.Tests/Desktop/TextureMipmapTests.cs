using Raylib_cs;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed unsafe class TextureMipmapTests
{
    /// <summary>Each level the average of the 2 × 2 pixels above it, down to one pixel, a narrow side staying one wide.</summary>
    [Theory]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(2, 8, new[] { 2, 8, 1, 4, 1, 2, 1, 1 })]
    [InlineData(1, 1, new[] { 1, 1 })]
    public void The_smaller_levels_follow_the_picture(int width, int height, int[] sizes)
    {
        var image = Raylib.GenImageColor(width, height, Color.Black);
        var pixels = (byte*)image.Data;
        // a distinct value in every channel of every pixel, so a pixel read from the wrong place shows
        for (int i = 0; i < width * height * 4; i++) pixels[i] = (byte)(i * 37 % 251);
        var expected = Levels(width, height, sizes);

        var mipped = GeneratedTextures.Mipmapped(image);
        try
        {
            Assert.Equal(sizes.Length / 2, mipped.Mipmaps);
            var data = (byte*)mipped.Data;
            Assert.Equal(expected, new ReadOnlySpan<byte>(data, expected.Length).ToArray());
        }
        finally { Raylib.UnloadImage(mipped); }
    }

    // the levels worked out plainly: each pixel the rounded mean of the (up to) four it covers
    private static byte[] Levels(int width, int height, int[] sizes)
    {
        var levels = new List<byte[]>();
        var top = new byte[width * height * 4];
        for (int i = 0; i < top.Length; i++) top[i] = (byte)(i * 37 % 251);
        levels.Add(top);
        for (int l = 2; l < sizes.Length; l += 2)
        {
            int sw = sizes[l - 2], sh = sizes[l - 1], dw = sizes[l], dh = sizes[l + 1];
            var src = levels[^1];
            var dst = new byte[dw * dh * 4];
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = 0, n = 0;
                        for (int yy = 2 * y; yy < Math.Min(2 * y + 2, sh); yy++)
                            for (int xx = 2 * x; xx < Math.Min(2 * x + 2, sw); xx++) { sum += src[(yy * sw + xx) * 4 + c]; n++; }
                        dst[(y * dw + x) * 4 + c] = (byte)((sum + n / 2) / n);
                    }
            levels.Add(dst);
        }
        return [.. levels.SelectMany(l => l)];
    }
}
