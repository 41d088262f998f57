using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class DetailLevelTests
{
    // a 960-pixel-tall view under 60° of field of view: 831 pixels for a metre at a metre
    private static readonly float Ppu = DetailLevel.PixelsPerUnit(960, 60f);

    [Fact]
    public void A_metre_at_a_metre_covers_half_the_view_height_over_the_half_angle_tangent() =>
        Assert.Equal(480f / MathF.Tan(MathF.PI / 6f), Ppu, 2);

    [Theory]
    // radius, distance, light stand-in, six-sided far set
    [InlineData(1f, 30f, false, false)]    // 27.7 px of radius: full detail
    [InlineData(1f, 80f, true, false)]     // 10.4 px
    [InlineData(1f, 250f, true, true)]     // 3.3 px
    [InlineData(0.1f, 30f, true, true)]    // a mirror on the car: 2.8 px
    [InlineData(2f, 1.5f, false, false)]   // the eye inside the thing
    [InlineData(0f, 100f, true, false)]    // no round member: no far set
    public void Far_small_things_take_fewer_segments(float radius, float distance, bool light, bool far)
    {
        Assert.Equal(light, DetailLevel.Light(radius, distance, Ppu));
        Assert.Equal(far, DetailLevel.Far(radius, distance, Ppu));
    }

    [Fact]
    public void A_taller_or_narrower_view_keeps_detail_further_out()
    {
        Assert.False(DetailLevel.Light(1f, 80f, DetailLevel.PixelsPerUnit(1920, 60f)));
        Assert.False(DetailLevel.Light(1f, 80f, DetailLevel.PixelsPerUnit(960, 30f)));
    }
}
