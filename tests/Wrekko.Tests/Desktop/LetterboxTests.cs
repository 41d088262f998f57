using Wrekko.Desktop;

namespace Wrekko.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)]     // the default portrait window is the picture
    [InlineData(720, 960, 0, 720)]     // exactly as wide as the layout allows
    [InlineData(1920, 1080, 555, 810)] // full HD: an upright picture between bars
    [InlineData(1280, 720, 370, 540)]
    [InlineData(7680, 720, 3570, 540)]
    public void A_wide_window_gets_a_centred_upright_picture(int w, int h, int x, int width)
    {
        var (bx, by, bw, bh) = Letterbox.For(w, h);
        Assert.Equal((x, 0, width, h), (bx, by, bw, bh));
        Assert.True(bw <= bh * Letterbox.MaxAspect + 1);
        Assert.InRange(w - bw - bx - bx, 0, 1);
    }
}
