/*
 * Checks how SceneBatcher sorts mesh renderers into merged batches for still pieces and a moving
 * batch redone each frame, and how MeshBatch and ShapeMesh store corners and indices. Most scene
 * tests follow one path: create an EngineFixture, make pieces with Piece, call Run until they
 * settle, change something, run one more frame and inspect the batches. Pieces reach the batcher
 * through the shared MeshRenderer.Registered list, not as arguments. Expected positions are
 * recomputed from each piece's own transform by BoundsOf, so they do not rely on what the batcher
 * stored.
 */
using System.Numerics;
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Desktop;

public sealed class SceneBatcherTests
{
    // a stand-in for each primitive: a fan of k + 1 triangles over k + 3 corners spanning the unit cube
    private static readonly ShapeMesh[] Shapes = Enumerable.Range(0, 6).Select(k => new ShapeMesh(
        Enumerable.Range(0, k + 3).Select(i => new Vector3(i % 2 == 0 ? -0.5f : 0.5f, (i / 2) % 2 == 0 ? -0.5f : 0.5f, i % 3 == 0 ? -0.5f : 0.5f)).ToArray(),
        Enumerable.Range(0, k + 1).SelectMany(t => new[] { (ushort)0, (ushort)(t + 1), (ushort)(t + 2) }).ToArray())).ToArray();

    /// <summary>
    /// The shape's enum value is the index into Shapes. Each entry there has a different corner
    /// count, so a total taken with the wrong shape shows up as a wrong sum.
    /// </summary>
    private static int Corners(MeshRenderer r) => Shapes[(int)r.Shape].Vertices.Length;

    private static MeshRenderer Piece(string name, Vector3 pos, Vector3 scale, Color color, PrimitiveShape shape = PrimitiveShape.Box, string? texture = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Texture = texture;
        return r;
    }

    /// <summary>
    /// Steps the engine first and the batcher second, so a change made before the call is seen by
    /// the batcher within that same frame. Tests that say "the same frame" rely on this with a
    /// frame count of 1.
    /// </summary>
    private static void Run(EngineFixture f, SceneBatcher b, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            b.Update(MeshRenderer.Registered);
        }
    }

    /// <summary>A piece's corners as the batch must hold them: through its world matrix, mirrored into raylib's space.</summary>
    private static (Vector3 Min, Vector3 Max) BoundsOf(MeshRenderer r)
    {
        // This mirrored matrix is applied with Vector3.Transform, so it stays in row-vector form,
        // unlike the matrix ToRaylib makes for column vectors.
        var m = WorldRenderer.MirrorWorld(r.Transform.LocalToWorld);
        // Starting from opposite infinities lets the first corner set both bounds; starting from
        // zero would wrongly pull the origin into the box.
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        foreach (var v in Shapes[(int)r.Shape].Vertices) { var p = Vector3.Transform(v, m); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    private static void AssertSameBounds((Vector3 Min, Vector3 Max) expected, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(expected.Min, min) < 1e-4f && Vector3.Distance(expected.Max, max) < 1e-4f, $"bounds {min}..{max}, expected {expected.Min}..{expected.Max}");
    }

    [Fact]
    public void Still_pieces_are_merged_per_surface_and_patch_with_all_their_corners_and_colours()
    {
        using var f = new EngineFixture();
        var red = new Color(1f, 0f, 0f);
        var pieces = new List<MeshRenderer>
        {
            Piece("a", new Vector3(1, 0, 2), new Vector3(1, 2, 1), red),
            Piece("b", new Vector3(5, 1, 8), new Vector3(2, 1, 3), new Color(0f, 1f, 0f), PrimitiveShape.Cylinder),
            Piece("c", new Vector3(3, 0, 4), Vector3.One, red, PrimitiveShape.Sphere, texture: "checker"),
            Piece("far", new Vector3(3, 0, 120), Vector3.One, red),
            Piece("ground", new Vector3(0, -2, 50), new Vector3(160, 4, 200), red),
        };
        var b = new SceneBatcher(Shapes);
        Run(f, b, SceneBatcher.SettleFrames + 1);

        // Batches without corners are left out, so the counts below concern only those that hold
        // something to draw.
        var batches = b.Settled.Where(x => x.VertexCount > 0).ToList();
        Assert.Empty(b.Moving);
        Assert.Empty(b.Single);
        Assert.All(pieces, p => Assert.True(b.IsSettled(p), p.GameObject.Name));
        // every piece once, whole
        Assert.Equal(pieces.Sum(Corners), batches.Sum(x => x.VertexCount));
        Assert.Equal(pieces.Sum(p => Shapes[(int)p.Shape].Indices.Length), batches.Sum(x => x.IndexCount));
        Assert.Equal(pieces.Count, batches.Sum(x => x.Members.Count));
        foreach (var batch in batches)
        {
            Assert.All(batch.Members, m => Assert.Equal(batch.Texture, m.Texture));
            Assert.Equal(batch.Members.Sum(Corners), batch.VertexCount);
            // Assert.Single returns the one match, here the number of the only part with corners
            // in it. The colour and index checks below read just that part, so they hold only
            // while a batch fits in one.
            var part = Assert.Single(Enumerable.Range(0, batch.PartCount), i => batch.PartAt(i).VertexCount > 0);
            var colours = batch.PartAt(part).Colors;
            var indices = batch.PartAt(part).Indices;
            // every triangle points at the piece's own corners
            int corner = 0, index = 0;
            foreach (var m in batch.Members)
            {
                var shape = Shapes[(int)m.Shape];
                // Indices are shifted by the corners already written: after a first member with 3
                // corners, the second member's index 0 must be stored as 3. An unshifted index
                // would draw the first piece's corners again.
                for (int i = 0; i < shape.Indices.Length; i++, index++) Assert.Equal(corner + shape.Indices[i], indices[index]);
                corner += shape.Vertices.Length;
            }
            var parts = batch.Members.Select(BoundsOf).ToList();
            AssertSameBounds((parts.Aggregate(new Vector3(float.PositiveInfinity), (a, p) => Vector3.Min(a, p.Min)),
                parts.Aggregate(new Vector3(float.NegativeInfinity), (a, p) => Vector3.Max(a, p.Max))), batch.Min, batch.Max);
            // each member's colour on each of its corners, in the members' order
            int v = 0;
            foreach (var m in batch.Members)
            {
                // Colours lie as four bytes per corner, so corner 2 takes bytes 8 to 11. Pieces a
                // and b share a batch though one is red and the other green, which works because
                // colour is kept per corner and not per batch.
                var c = WorldRenderer.ToRaylib(m.Color);
                for (int i = 0; i < Corners(m); i++, v++)
                    Assert.Equal((c.R, c.G, c.B, c.A), (colours[v * 4], colours[v * 4 + 1], colours[v * 4 + 2], colours[v * 4 + 3]));
            }
        }
        // the textured sphere, the far box and the ground are each apart from the near plain pieces; the ground casts no shadow
        Assert.Equal(4, batches.Count);
        Assert.True(batches.Single(x => x.Members.Contains(pieces[4])).Big);
        Assert.Equal(2, batches.Single(x => x.Members.Contains(pieces[0])).Members.Count);
    }

    [Fact]
    public void A_moving_piece_is_never_settled_and_is_drawn_where_it_is_each_frame()
    {
        using var f = new EngineFixture();
        var still = Piece("still", new Vector3(0, 0, 5), Vector3.One, Color.White);
        var car = Piece("car", Vector3.Zero, new Vector3(2, 1, 4), Color.White);
        var b = new SceneBatcher(Shapes);
        for (int frame = 0; frame < 5 * SceneBatcher.SettleFrames; frame++)
        {
            // Moved before each frame, so the batcher finds the car in a new place on every update
            // after the first and its wait to settle never completes, even over five times the
            // usual span.
            car.Transform.LocalPosition = new Vector3(0, 0, frame * 0.3f);
            Run(f, b, 1);
            Assert.False(b.IsSettled(car));
        }
        Assert.True(b.IsSettled(still));
        for (int frame = 0; frame < 10; frame++)
        {
            car.Transform.LocalPosition = new Vector3(0, 0, frame * 0.3f);
            Run(f, b, 1);
            Assert.False(b.IsSettled(car));
            // The moving batch must hold the car alone. Its corner count would be higher if the
            // still piece were drawn here as well as in its settled batch.
            var moving = Assert.Single(b.Moving);
            Assert.Equal(Corners(car), moving.VertexCount);
            AssertSameBounds(BoundsOf(car), moving.Min, moving.Max);
        }
        Assert.True(b.IsSettled(still));
        Assert.DoesNotContain(b.Settled, x => x.Members.Contains(car));
    }

    public static TheoryData<string> Changes => new() { "hidden", "inactive", "destroyed", "see-through", "moved" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_piece_hidden_removed_or_changed_leaves_its_batch_the_same_frame(string change)
    {
        using var f = new EngineFixture();
        var keep = Piece("keep", new Vector3(0, 0, 1), Vector3.One, Color.White);
        var piece = Piece("piece", new Vector3(2, 0, 1), new Vector3(1, 3, 1), Color.White, PrimitiveShape.Cone);
        var b = new SceneBatcher(Shapes);
        Run(f, b, SceneBatcher.SettleFrames + 1);
        // This reference is kept across the change, so the checks after it show that the same
        // batch object was rebuilt in place and not swapped for a new one.
        var batch = b.Settled.Single(x => x.Members.Contains(piece));
        Assert.Equal(2, batch.Members.Count);

        var moved = new Vector3(4, 0, 1);
        switch (change)
        {
            case "hidden": piece.Visible = false; break;
            case "inactive": piece.GameObject.SetActive(false); break;
            case "destroyed": GameObject.Destroy(piece.GameObject); break;
            case "see-through": piece.Color = new Color(1f, 1f, 1f, 0.5f); break;
            case "recoloured": piece.Color = new Color(0f, 0f, 1f); break;
            case "moved": piece.Transform.LocalPosition = moved; break;
        }
        Run(f, b, 1);

        // the old batch now holds only what is left in it, and nothing of the piece
        Assert.Equal([keep], batch.Members);
        Assert.Equal(Corners(keep), batch.VertexCount);
        AssertSameBounds(BoundsOf(keep), batch.Min, batch.Max);
        switch (change)
        {
            case "moved":
                // drawn where it now is while it waits to settle again, and it waits longer than the first time
                AssertSameBounds(BoundsOf(piece), Assert.Single(b.Moving).Min, b.Moving[0].Max);
                // Counting the frame of the move, the piece is still unsettled after SettleFrames
                // + 2 frames, where SettleFrames + 1 were enough at the start. It must be settled
                // once 2 × SettleFrames + 2 have passed.
                Run(f, b, SceneBatcher.SettleFrames + 1);
                Assert.False(b.IsSettled(piece));
                Run(f, b, SceneBatcher.SettleFrames);
                Assert.True(b.IsSettled(piece));
                break;
            // Covers the see-through piece as well as the hidden, inactive and destroyed ones: at
            // half alpha it may sit in neither a settled nor a moving batch.
            default:
                Assert.DoesNotContain(b.Settled, x => x.Members.Contains(piece));
                Assert.Empty(b.Moving);
                break;
        }
    }

    [Fact]
    public void A_recoloured_piece_is_drawn_in_its_new_colour_the_same_frame()
    {
        using var f = new EngineFixture();
        var keep = Piece("keep", new Vector3(0, 0, 1), Vector3.One, Color.White);
        var piece = Piece("piece", new Vector3(2, 0, 1), Vector3.One, Color.White);
        var b = new SceneBatcher(Shapes);
        Run(f, b, SceneBatcher.SettleFrames + 1);
        piece.Color = new Color(0f, 0f, 1f);
        Run(f, b, 1);
        var batch = b.Settled.Single(x => x.Members.Contains(piece));
        // A new colour, unlike a move, must not send the piece back to wait: both are still
        // settled one frame later.
        Assert.True(b.IsSettled(keep) && b.IsSettled(piece));
        // Both pieces are boxes with n corners, so the member's index times n is its first corner:
        // 0 for the first member, n for the second.
        int n = Corners(piece), at = batch.Members.IndexOf(piece) * n;
        var colours = batch.PartAt(0).Colors;
        Assert.Equal(2 * n, batch.VertexCount);
        for (int v = at; v < at + n; v++) Assert.Equal((0, 0, 255), (colours[v * 4], colours[v * 4 + 1], colours[v * 4 + 2]));
    }

    [Fact]
    public void A_settled_batch_with_round_members_gets_a_far_twin_of_the_same_pieces_and_loses_it_with_them()
    {
        using var f = new EngineFixture();
        // the far set: each shape a single triangle, so the twin's size tells which table made it
        var far = Enumerable.Range(0, 6).Select(_ => new ShapeMesh([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2])).ToArray();
        var box = Piece("box", new Vector3(1, 0, 1), Vector3.One, Color.White);
        var ball = Piece("ball", new Vector3(3, 0, 1), new Vector3(2, 2, 2), new Color(0f, 0f, 1f), PrimitiveShape.Sphere);
        var lone = Piece("lone", new Vector3(1, 0, 80), Vector3.One, Color.White);
        var b = new SceneBatcher(Shapes, farShapes: far);
        Run(f, b, SceneBatcher.SettleFrames + 1);

        var mixed = b.Settled.Single(x => x.Members.Contains(ball));
        Assert.NotNull(mixed.Far);
        // Two members at three corners and three indices each give 6 and 6. Had the twin been
        // built from the near shapes, the counts would be larger.
        Assert.Equal((6, 2 * 3), (mixed.Far!.VertexCount, mixed.Far.IndexCount));
        Assert.Equal(SceneBatcher.Radius(PrimitiveShape.Sphere, ball.Transform.LocalToWorld), mixed.RoundRadius, 4);
        // the twin keeps each piece's colour, in the members' order
        int at = mixed.Members.IndexOf(ball) * 3;
        Assert.Equal((0, 0, 255), (mixed.Far.PartAt(0).Colors[at * 4], mixed.Far.PartAt(0).Colors[at * 4 + 1], mixed.Far.PartAt(0).Colors[at * 4 + 2]));
        // only boxes: they look the same from afar, so no twin
        Assert.Null(b.Settled.Single(x => x.Members.Contains(lone)).Far);

        // With the ball gone only the box is left, so the same batch must drop its twin and set
        // its round radius back to 0.
        ball.GameObject.SetActive(false);
        Run(f, b, 1);
        Assert.Null(mixed.Far);
        Assert.Equal(0f, mixed.RoundRadius);
    }

    [Fact]
    public void A_batch_past_the_index_range_goes_on_in_a_new_part_and_keeps_every_triangle_in_its_part()
    {
        var batch = new MeshBatch(null, 0, big: false);
        // X is different for each i, so no two corners merge and all 3000 remain, making 1000
        // triangles.
        var shape = ShapeMesh.FromTriangles([.. Enumerable.Range(0, 3000).Select(i => new Vector3(i, i % 7, -i))]);
        Assert.Equal(3000, shape.Vertices.Length);
        for (int i = 0; i < 50; i++) batch.Add(shape, Matrix4x4.CreateTranslation(0, i, 0), new Raylib_cs.Color(9, 9, 9, 255));
        Assert.Equal(150_000, batch.VertexCount);
        // 50 copies of 3000 corners make 150,000, so three parts hold 50,000 each on average; a
        // batch that opened a part for each copy would fail here.
        Assert.Equal(3, batch.PartCount);
        int vertices = 0;
        for (int p = 0; p < batch.PartCount; p++)
        {
            var part = batch.PartAt(p);
            Assert.InRange(part.VertexCount, 1, MeshBatch.MaxPartVertices);
            // Indices count from the start of their own part and not of the batch, so each must
            // stay below that part's corner count.
            foreach (var i in part.Indices) Assert.InRange(i, 0, part.VertexCount - 1);
            vertices += part.VertexCount;
        }
        Assert.Equal(batch.VertexCount, vertices);
        batch.Clear();
        // One empty part stays after clearing, so part 0 can be read at any time.
        Assert.Equal((1, 0), (batch.PartCount, batch.PartAt(0).VertexCount));
    }

    [Fact]
    public void Shared_corners_of_a_triangle_list_are_kept_once()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 1, 0), d = new(1, 1, 0);
        var m = ShapeMesh.FromTriangles([a, b, c, c, b, d]);
        Assert.Equal([a, b, c, d], m.Vertices);
        // Corners are numbered at first sight: a, b, c become 0, 1, 2, then c and b are found
        // again as 2 and 1, and d is new as 3. The order within each triangle is kept, and with it
        // the winding.
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 3 }, m.Indices);
    }
}
