using System.Numerics;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class ShapeMeshTests
{
    /// <summary>A ring of corners round the y axis at a height.</summary>
    private static Vector3 At(int slice, int slices, float radius, float y)
    {
        float a = slice * MathF.Tau / slices;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static void Quad(List<Vector3> t, Vector3 a, Vector3 b, Vector3 c, Vector3 d) => t.AddRange([a, b, c, a, c, d]);

    /// <summary>A cut cone (a cylinder when both radii match) built the way a shape library does: stacks of quads up the side and a fan round each cap's centre, the faces outward.</summary>
    private static Vector3[] Stacked(int slices, int stacks, float bottom, float top, bool caps = true)
    {
        var t = new List<Vector3>();
        for (int i = 0; i < slices; i++)
            for (int s = 0; s < stacks; s++)
            {
                float y0 = (float)s / stacks, y1 = (float)(s + 1) / stacks;
                float r0 = bottom + (top - bottom) * y0, r1 = bottom + (top - bottom) * y1;
                Quad(t, At(i, slices, r0, y0), At(i, slices, r1, y1), At(i + 1, slices, r1, y1), At(i + 1, slices, r0, y0));
            }
        if (caps)
            for (int i = 0; i < slices; i++)
            {
                t.AddRange([Vector3.Zero, At(i, slices, bottom, 0f), At(i + 1, slices, bottom, 0f)]);
                if (top > 0f) t.AddRange([Vector3.UnitY, At(i + 1, slices, top, 1f), At(i, slices, top, 1f)]);
            }
        return [.. t];
    }

    /// <summary>A latitude-longitude sphere, with the zero-area triangles at its poles such a grid makes.</summary>
    private static Vector3[] Sphere(int rings, int slices)
    {
        var t = new List<Vector3>();
        Vector3 P(int ring, int slice)
        {
            float lat = MathF.PI * ring / rings - MathF.PI / 2f;
            return At(slice, slices, MathF.Cos(lat) * 0.5f, MathF.Sin(lat) * 0.5f);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
                Quad(t, P(r, s), P(r + 1, s), P(r + 1, s + 1), P(r, s + 1));
        return [.. t];
    }

    private static float Area(ReadOnlySpan<Vector3> t)
    {
        float a = 0f;
        for (int i = 0; i < t.Length; i += 3) a += Vector3.Cross(t[i + 1] - t[i], t[i + 2] - t[i]).Length() * 0.5f;
        return a;
    }

    /// <summary>The volume the surface encloses, signed by its winding: a face turned inside out changes it.</summary>
    private static float Volume(ReadOnlySpan<Vector3> t)
    {
        float v = 0f;
        for (int i = 0; i < t.Length; i += 3) v += Vector3.Dot(t[i], Vector3.Cross(t[i + 1], t[i + 2])) / 6f;
        return v;
    }

    public static TheoryData<string, int> Shapes => new()
    {
        // 12 side strips of two triangles, two caps of 12 corners (10 each)
        { "cylinder", 12 * 2 + 2 * 10 },
        // 12 side triangles, one base of 10
        { "cone", 12 + 10 },
        // every quad of a sphere is a face of its own; only the poles' slivers go
        { "sphere", 8 * 12 * 2 - 2 * 12 },
    };

    private static Vector3[] Make(string name) => name switch
    {
        "cylinder" => Stacked(12, 8, 0.5f, 0.5f),
        "cone" => Stacked(12, 8, 0.5f, 0f),
        _ => Sphere(8, 12),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_keeps_its_surface_and_facing_in_fewer_triangles(string name, int triangles)
    {
        var before = Make(name);
        var after = ShapeMesh.Simplify(before);
        Assert.Equal(triangles, after.Length / 3);
        Assert.Equal(Area(before), Area(after), 3);
        Assert.Equal(Volume(before), Volume(after), 4);
        // no new corner: every one was a corner before
        var corners = before.ToHashSet();
        Assert.All(after, v => Assert.Contains(v, corners));
        // every triangle lies on a face that was there (the same plane, facing the same way)
        var planes = Enumerable.Range(0, before.Length / 3).Select(i => Plane.CreateFromVertices(before[i * 3], before[i * 3 + 1], before[i * 3 + 2]))
            .Where(p => float.IsFinite(p.Normal.X)).ToArray();
        for (int i = 0; i < after.Length; i += 3)
        {
            var p = Plane.CreateFromVertices(after[i], after[i + 1], after[i + 2]);
            Assert.Contains(planes, q => Vector3.Dot(q.Normal, p.Normal) > 0.9999f && MathF.Abs(q.D - p.D) < 1e-4f);
        }
    }

    [Fact]
    public void A_flat_face_that_is_not_convex_or_whose_corner_a_neighbour_uses_keeps_its_triangles()
    {
        var t = new List<Vector3>();
        // an L of three unit squares in the ground: its outline is not convex
        Quad(t, new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0));
        Quad(t, new(1, 0, 0), new(1, 0, 1), new(2, 0, 1), new(2, 0, 0));
        Quad(t, new(0, 0, 1), new(0, 0, 2), new(1, 0, 2), new(1, 0, 1));
        var l = t.ToArray();
        Assert.Equal(l, ShapeMesh.Simplify(l));

        // a strip of two squares in a wall, with a slanted roof triangle on its middle corner: merging the strip would
        // leave that corner in the middle of the strip's edge, a crack in the picture
        t.Clear();
        Quad(t, new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));
        Quad(t, new(1, 0, 0), new(1, 1, 0), new(2, 1, 0), new(2, 0, 0));
        t.AddRange([new(1, 1, 0), new(0, 1, 0), new(1, 2, 1)]);
        var strip = t.ToArray();
        Assert.Equal(strip, ShapeMesh.Simplify(strip));
    }
}
