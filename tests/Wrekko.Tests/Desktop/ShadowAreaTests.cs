using System.Numerics;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class ShadowAreaTests
{
    // the sun straight down on a 20 m square round the origin, its view 80 m deep from 40 m above; 0.5 m of margin
    private static readonly ShadowArea Overhead = new(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ, halfExtent: 10f, near: 1f, far: 80f, margin: 0.5f);

    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        // a tree on the square, one across its edge, one just past the margin on each side
        { new(-1, 0, -1), new(1, 5, 1), true },
        { new(9, 0, 9), new(12, 2, 12), true },
        { new(10.6f, 0, -3), new(14, 2, 3), false },
        { new(-3, 0, -14), new(3, 2, -10.6f), false },
        { new(10.4f, 0, -3), new(14, 2, 3), true },
        // the ground spanning everything, a thing far off along the road
        { new(-80, -1, -200), new(80, 0, 400), true },
        { new(-5, 0, 120), new(5, 8, 140), false },
        // under the square but past the sun view's far plane, and above its eye
        { new(-1, -41.6f, -1), new(1, -40.6f, 1), false },
        { new(-1, -40, -1), new(1, -30, 1), true },
        { new(-1, 39.6f, -1), new(1, 60, 1), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_reads_the_map_only_where_some_of_it_lies_in_the_sun_view(Vector3 min, Vector3 max, bool touches) =>
        Assert.Equal(touches, Overhead.Touches(min, max));

    [Fact]
    public void A_slanting_sun_covers_what_lies_along_its_rays_and_before_any_map_everything_may_be_shaded()
    {
        // the sun from the side at 45°: the square's column leans with it
        var dir = Vector3.Normalize(new Vector3(1, -1, 0));
        var area = new ShadowArea(Vector3.Zero, dir, Vector3.UnitY, halfExtent: 5f, near: 1f, far: 80f, margin: 0f);
        Assert.True(area.Touches(new Vector3(-11, 9, -1), new Vector3(-9, 11, 1)));
        Assert.False(area.Touches(new Vector3(-11, -11, -1), new Vector3(-9, -9, 1)));
        Assert.True(default(ShadowArea).Touches(new Vector3(1000), new Vector3(1001)));
    }
}
