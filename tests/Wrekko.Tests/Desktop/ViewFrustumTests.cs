using System.Numerics;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class ViewFrustumTests
{
    private const float Fov = 60f, Aspect = 540f / 960f, Near = 0.1f, Far = 100f;

    // camera at the origin looking along +z: at 10 m the view reaches ±3.25 m across and ±5.77 m up and down
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]        // in the middle
    [InlineData(0f, 0f, -5f, 1f, false)]         // behind the camera
    [InlineData(0f, 0f, 0f, 0.5f, true)]         // around the camera, through the near plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]       // reaching over the far plane
    [InlineData(0f, 0f, 102f, 1f, false)]        // past the far plane
    [InlineData(-3.9f, 0f, 10f, 0.7f, true)]     // over the left edge
    [InlineData(-4.3f, 0f, 10f, 0.7f, false)]    // just outside the left edge (at its far face the view is ±3.47 m wide)
    [InlineData(3.9f, 0f, 10f, 0.7f, true)]      // over the right edge
    [InlineData(4.3f, 0f, 10f, 0.7f, false)]
    [InlineData(0f, 6.3f, 10f, 0.6f, true)]      // over the top edge of a tall view
    [InlineData(0f, 6.9f, 10f, 0.6f, false)]
    [InlineData(0f, -6.3f, 10f, 0.6f, true)]     // over the bottom edge
    [InlineData(0f, -6.9f, 10f, 0.6f, false)]
    public void A_box_is_culled_only_when_it_lies_wholly_outside_the_view(float x, float y, float z, float half, bool seen)
    {
        var f = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Fov, Aspect, Near, Far);
        var c = new Vector3(x, y, z);
        Assert.Equal(seen, f.IntersectsBox(c - new Vector3(half), c + new Vector3(half)));
        // the sphere round a seen box is seen; the sphere inside a culled box is culled
        if (seen) Assert.True(f.IntersectsSphere(c, half * 1.7321f));
        else Assert.False(f.IntersectsSphere(c, half));
    }

    [Fact]
    public void A_long_box_whose_middle_is_far_outside_is_kept_when_it_reaches_in()
    {
        var f = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Fov, Aspect, Near, Far);
        Assert.True(f.IntersectsBox(new Vector3(1f, -1f, 9f), new Vector3(99f, 1f, 11f)));
        Assert.True(f.IntersectsSphere(new Vector3(50f, 0f, 10f), 49f));
    }

    [Fact]
    public void Nothing_inside_a_tilted_view_is_culled_and_nothing_clear_of_it_is_kept()
    {
        // the flight view: above and behind, looking down at the ground ahead
        var pos = new Vector3(3f, 6f, 40f);
        var fwd = Vector3.Normalize(new Vector3(0.1f, -0.6f, 1f));
        var f = new ViewFrustum(pos, fwd, Vector3.UnitY, Fov, Aspect, Near, Far);
        var up = Vector3.Normalize(Vector3.UnitY - fwd * Vector3.Dot(Vector3.UnitY, fwd));
        var right = Vector3.Cross(up, fwd);
        float tanV = MathF.Tan(Fov * MathF.PI / 360f), tanH = tanV * Aspect;
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            float d = 0.5f + rng.NextSingle() * 98f;
            float sx = rng.NextSingle() * 2f - 1f, sy = rng.NextSingle() * 2f - 1f;
            var inside = pos + fwd * d + right * (sx * d * tanH * 0.999f) + up * (sy * d * tanV * 0.999f);
            Assert.True(f.IntersectsBox(inside - new Vector3(0.01f), inside + new Vector3(0.01f)), $"culled a point inside at {inside}");
            Assert.True(f.IntersectsSphere(inside, 0.01f));
            // the same direction pushed well past an edge of the view
            float k = 1.5f + rng.NextSingle();
            var outside = pos + fwd * d + right * (MathF.Sign(sx) * k * d * tanH) + up * (sy * d * tanV * 0.5f);
            Assert.False(f.IntersectsSphere(outside, 0.05f * d * tanH), $"kept a point outside at {outside}");
        }
    }
}
