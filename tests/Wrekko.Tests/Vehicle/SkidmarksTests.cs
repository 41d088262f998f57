/*
 * Checks how tyre marks are stored and drawn. AddSkidMark returns an index that the caller hands
 * back with the next point to continue the trail, while -1 starts a new one. Sections go into a
 * ring of 1024 slots, and a step turns the linked ones into quads of the mesh.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Vehicle;

public class SkidmarksTests
{
    private static (EngineFixture f, Skidmarks marks) Make()
    {
        var f = new EngineFixture();
        var marks = new GameObject("marks").AddComponent<Skidmarks>();
        return (f, marks);
    }

    [Fact]
    public void Intensity_is_capped_at_one_and_a_negative_one_adds_nothing()
    {
        var (f, marks) = Make();
        using var _ = f;
        int a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1.7f, -1);
        Assert.Equal(1f, marks.skidmarks[a].intensity);
        // The refused mark returns -1 although a was passed in, so a caller that chains the result
        // starts a new trail afterwards.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.One, Vector3.UnitY, -0.1f, a));
        Assert.Equal(1, marks.numMarks);
    }

    [Fact]
    public void The_ring_overwrites_its_oldest_sections_and_orphans_draw_nothing()
    {
        var (f, marks) = Make();
        using var _ = f;
        int last = -1;
        // 1030 sections are six more than the ring holds, so sections 1024 to 1029 replace those
        // in slots 0 to 5, while numMarks keeps counting past the ring size.
        for (int i = 0; i < 1030; i++) last = marks.AddSkidMark(new Vector3(0, 0, i * 0.5f), Vector3.UnitY, 1f, last);
        Assert.Equal(1030, marks.numMarks);
        Assert.Equal(1029 * 0.5f + 0.0f, marks.skidmarks[5].pos.Z, 3); // slot 5 holds section 1029
        f.Host.Step();
        // 1030 sections in a ring of 1024: slots whose predecessor was overwritten draw no quad
        Assert.Equal(1022, marks.mesh!.TriangleCount / 2);
        Assert.True(marks.mesh.Colors[0].A > 0.99f);
    }

    [Fact]
    public void The_three_argument_form_skips_points_closer_than_the_minimum()
    {
        var (f, marks) = Make();
        using var _ = f;
        int a = marks.AddSkidMark(Vector3.Zero, 0.5f, -1);
        // At 5 cm the previous index comes back and nothing is stored, so the trail can go on from
        // it; at 0.5 m a new section is made.
        Assert.Equal(a, marks.AddSkidMark(new Vector3(0, 0, 0.05f), 0.5f, a));
        Assert.Equal(1, marks.numMarks);
        int b = marks.AddSkidMark(new Vector3(0, 0, 0.5f), 0.5f, a);
        Assert.Equal(1, b);
        var c = marks.skidmarks[b];
        Assert.Equal(marks.markWidth, Vector3.Distance(c.posl, c.posr), 4);
    }
}
