using System.Numerics;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class ShadowFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.3f));

    public static TheoryData<string, Vector3, Vector3, float, float, float> Views => new()
    {
        // name, camera, forward, largest texel allowed (m), least ground reached ahead (m), the ground's height
        { "close over the stopped dummy", new Vector3(0, 3.5f, -4), Vector3.Normalize(new Vector3(0, -0.6f, 1)), 0.018f, 5f, 0f },
        { "following the flight", new Vector3(0, 9f, -12), Vector3.Normalize(new Vector3(0, -0.35f, 1)), 0.044f, 20f, 0f },
        { "looking level down the road", new Vector3(0, 2f, 0), Vector3.UnitZ, 0.044f, 13f, 0f },
        // the harbour's sea lies 2.5 m under the road: the stop view a couple of metres over it, below the road's level
        { "low over a sea below the road", new Vector3(0, -0.05f, -6), Vector3.Normalize(new Vector3(0, -0.27f, 1)), 0.03f, 9f, -2.5f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_map_covers_the_ground_in_view_with_texels_as_small_as_it_allows(string view, Vector3 camera, Vector3 forward, float maxTexel, float reach, float ground)
    {
        var (focus, half) = ShadowFit.Fit(camera, forward, Sun, 1024);
        Assert.True(2f * half / 1024 <= maxTexel, $"{view}: texel {2f * half / 1024:F4} m");
        // where the line of sight lands (or the reach ahead) lies inside the map
        float d = forward.Y < -0.05f ? (camera.Y - ground) / -forward.Y : ShadowFit.Reach;
        var landing = camera + forward * MathF.Min(d, reach);
        landing.Y = ground;
        Assert.True(InMap(landing, focus, half), $"{view}: {landing} outside the map round {focus} ± {half}");
        // and so does the ground just under the camera's feet in front of it
        var near = camera + forward * 2f; near.Y = ground;
        Assert.True(InMap(near, focus, half), $"{view}: the near ground is outside the map");
    }

    /// <summary>Whether a point falls inside the sun's square map round its focus (the map looks along the sun).</summary>
    private static bool InMap(Vector3 p, Vector3 focus, float half)
    {
        var right = Vector3.Normalize(Vector3.Cross(Sun, Vector3.UnitY));
        var across = Vector3.Cross(right, Sun);
        var o = p - focus;
        return MathF.Abs(Vector3.Dot(o, right)) < half && MathF.Abs(Vector3.Dot(o, across)) < half;
    }

    [Fact]
    public void A_camera_sliding_by_less_than_a_texel_leaves_the_map_where_it_was()
    {
        var forward = Vector3.Normalize(new Vector3(0, -0.6f, 1));
        var (a, half) = ShadowFit.Fit(new Vector3(0.3f, 3.5f, -4f), forward, Sun, 1024);
        float texel = 2f * half / 1024;
        int moved = 0;
        for (int i = 1; i <= 20; i++)
        {
            var (b, h) = ShadowFit.Fit(new Vector3(0.3f + i * texel * 0.05f, 3.5f, -4f), forward, Sun, 1024);
            Assert.Equal(half, h);
            // across the sun's view the map moves in whole texels only (along the sun it may slide: that moves no texel)
            var right = Vector3.Normalize(Vector3.Cross(Sun, Vector3.UnitY));
            var across = Vector3.Cross(right, Sun);
            float shift = Vector3.Dot(b - a, right) / texel, lift = Vector3.Dot(b - a, across) / texel;
            Assert.True(MathF.Abs(shift - MathF.Round(shift)) < 1e-2f && MathF.Abs(lift - MathF.Round(lift)) < 1e-2f, $"step {i}: moved {shift}, {lift} texels");
            if (MathF.Abs(shift) > 0.5f || MathF.Abs(lift) > 0.5f) moved++;
        }
        // a texel of travel crosses at most one texel line each way across the sun's view
        Assert.True(moved <= 2, $"the map moved {moved} times within one texel of travel");
    }

    [Fact]
    public void A_camera_bobbing_up_and_down_keeps_the_map_size_it_has_until_the_view_needs_another()
    {
        var forward = Vector3.Normalize(new Vector3(0, -0.45f, 1));
        var (_, half) = ShadowFit.Fit(new Vector3(0, 6f, 0), forward, Sun, 1024);
        int changes = 0;
        float current = half;
        for (int f = 0; f < 120; f++)
        {
            float y = 6f + 0.6f * MathF.Sin(f * 0.2f);
            var (_, h) = ShadowFit.Fit(new Vector3(0, y, 0), forward, Sun, 1024, current);
            if (h != current) changes++;
            current = h;
        }
        Assert.True(changes <= 2, $"the map changed size {changes} times");
        // a view that comes right down gets the sharp small map
        var (_, close) = ShadowFit.Fit(new Vector3(0, 2.5f, 0), Vector3.Normalize(new Vector3(0, -0.7f, 1)), Sun, 1024, current);
        Assert.True(close < current * 0.8f, $"{close} m stayed near {current} m");
    }
}
