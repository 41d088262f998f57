/*
 * Checks how WorldRenderer converts matrices, points and colours from the engine's world to
 * raylib's. The matrix test takes each point along two paths, world matrix then mirror and mirror
 * then converted matrix, and expects both to end in the same place. ColumnTransform does the
 * raylib side by hand, because System.Numerics multiplies row vectors.
 */
using System.Numerics;
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Core;

namespace Wrekko.Tests.Desktop;

public sealed class RenderingMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 45f, 10f, 2f, 1f, 3f)]
    [InlineData(-80f, 200f, 0f, 1f, 0.5f, 1f)]
    public void The_raylib_matrix_places_every_point_where_the_mirrored_world_has_it(float ex, float ey, float ez, float sx, float sy, float sz)
    {
        // Row vectors take the leftmost factor first: scale, turn, then move. In another order the
        // offset (4, -2, 7) would be scaled or turned too.
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(new Vector3(ex, ey, ez)))
                    * Matrix4x4.CreateTranslation(4f, -2f, 7f);
        var rl = WorldRenderer.ToRaylib(world);

        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.25f), new Vector3(-1f, 2f, 3f) })
        {
            // raylib multiplies column vectors: p' = R·p, our primitives are symmetric so a mirrored local point is the same mesh point
            var mirroredLocal = WorldRenderer.ToRaylib(local);
            var viaRaylib = ColumnTransform(rl, mirroredLocal);
            var expected = WorldRenderer.ToRaylib(Vector3.Transform(local, world));
            Assert.True(Vector3.Distance(expected, viaRaylib) < 1e-4f, $"{local}: {viaRaylib} vs {expected}");
        }
        // two mirrors keep the triangles' winding: the determinant keeps its sign
        Assert.Equal(MathF.Sign(world.GetDeterminant()), MathF.Sign(rl.GetDeterminant()));
    }

    /// <summary>
    /// Reads the offset from the fourth column, while System.Numerics keeps it in the fourth row,
    /// so a converted matrix passes only if it is transposed as well as mirrored.
    /// </summary>
    private static Vector3 ColumnTransform(Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    [Fact]
    public void Plus_x_of_the_world_is_minus_x_for_raylib() =>
        Assert.Equal(new Vector3(-1f, 2f, 3f), WorldRenderer.ToRaylib(new Vector3(1f, 2f, 3f)));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-3f, 0)]
    [InlineData(7f, 255)]
    public void Colours_are_clamped_and_rounded_to_bytes(float v, int expected)
    {
        // 0.5 gives 127.5 and must become 128, so plain truncation would fail.
        var c = WorldRenderer.ToRaylib(new Color(v, v, v, v));
        Assert.Equal((expected, expected, expected, expected), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }
}
