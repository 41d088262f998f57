/*
 * Checks where rectangles land on the canvas, how the canvas scales with the window and in what
 * order visible elements are listed. Expected rectangles give the lower-left corner and size in
 * canvas units, with y pointing up. Tests build a hierarchy with UIFixture and ask UILayout
 * directly, mostly without stepping a frame, so a changed transform or window size has to show in
 * the very next query. Several tests query, change something and query again to catch results that
 * were kept too long.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Compares to two decimals, because scaling and anchor arithmetic leave small float errors.
    /// </summary>
    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// A size entry is added to the span between the anchors. For "horizontal stretch" the span is
    /// 1080, the width 1080 - 40 = 1040, and with the pivot in the middle x = 540 - 520 = 20. In
    /// the last row the anchors span a quarter of 1920, giving the height 480, and the bottom pivot
    /// is lifted by 30.
    /// </summary>
    public static TheoryData<string, float[], float[]> Anchors => new()
    {
        // anchorMin.x,y, anchorMax.x,y, pivot.x,y, pos.x,y, size.x,y  →  x, y, w, h on the 1080 × 1920 canvas
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, 910, 200, 100] },
        { "full stretch with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200], [50, 100, 980, 1720] },
        { "bottom-left pivot", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { "top-right corner", [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [970, 1860, 100, 50] },
        { "horizontal stretch", [0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 0, -40, 80], [20, 920, 1040, 80] },
        { "stretch moved by its pivot offset", [0, 0, 1, 0.25f, 0.5f, 0, 0, 30, 0, 0], [0, 30, 1080, 480] },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_and_size_place_the_rectangle_as_unity_does(string name, float[] v, float[] want)
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var rt = UIFixture.Rect(canvas, name, new Vector2(v[8], v[9]), new Vector2(v[6], v[7]),
            new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), new Vector2(v[4], v[5]));
        AssertRect(new UIRect(want[0], want[1], want[2], want[3]), UILayout.GetRect(rt));
    }

    [Fact]
    public void Scale_applies_about_each_pivot_cumulatively_and_changes_reach_children()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        // With its pivot at the lower-left corner, the parent starts at the canvas centre (540,
        // 960) and grows up and to the right from there.
        var parent = UIFixture.Rect(canvas, "parent", new Vector2(400, 400), pivot: Vector2.Zero);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Only anchorMin is given, so anchorMax follows it and the child hangs on the parent's
        // top-right corner as a point.
        var child = UIFixture.Rect(parent, "child", new Vector2(100, 100), anchorMin: Vector2.One);
        child.LocalScale = new Vector3(2, 2, 1);

        AssertRect(new UIRect(540, 960, 200, 200), UILayout.GetRect(parent));
        // child centred on the parent's top-right corner (940, 1360), doubled, then halved about (540, 960)
        AssertRect(new UIRect(690, 1110, 100, 100), UILayout.GetRect(child));

        parent.LocalScale = Vector3.One;
        // At full size the child is back at its doubled 200 × 200 around (940, 1360), so its
        // corner is at (840, 1260).
        AssertRect(new UIRect(840, 1260, 200, 200), UILayout.GetRect(child));
        parent.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new UIRect(940, 1260, 200, 200), UILayout.GetRect(child));
        // Narrowing the parent to 200 moves its right edge to 640 + 200 = 840, and the child's
        // left edge to 840 - 100 = 740, although nothing on the child was touched.
        parent.SizeDelta = new Vector2(200, 400);
        AssertRect(new UIRect(740, 1260, 200, 200), UILayout.GetRect(child));
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]   // wide: the canvas widens, anchors stretch
    [InlineData(1080, 1080, 0.75f, 1440, 1440)]
    public void Windows_scale_the_canvas_by_the_mean_of_both_axes(float w, float h, float scale, float cw, float ch)
    {
        using var f = new UIFixture(w, h);
        // The mean is geometric. A 1080 × 1080 window has the ratios 1 and 0.5625, whose product
        // has the root 0.75; the arithmetic mean would be about 0.78. The canvas is the window
        // divided by that scale, 1080 / 0.75 = 1440.
        Assert.Equal(scale, UILayout.ScaleFor(new Vector2(w, h)), 4);
        AssertRect(new UIRect(0, 0, cw, ch), UILayout.CanvasRect);

        var canvas = f.Canvas();
        var bar = UIFixture.Rect(canvas, "top bar", new Vector2(-20, 100), anchorMin: new Vector2(0, 1), anchorMax: Vector2.One,
            pivot: new Vector2(0.5f, 1));
        AssertRect(new UIRect(10, ch - 100, cw - 20, 100), UILayout.GetRect(bar));

        // the bar's top-left corner sits 10 units in from the window's top-left
        var px = UILayout.CanvasToScreen(new Vector2(10, ch), new Vector2(w, h));
        Assert.Equal(10 * scale, px.X, 3);
        // Canvas y grows upwards and screen y downwards, so the top of the canvas at ch becomes
        // pixel row 0.
        Assert.Equal(0, px.Y, 3);
        var back = UILayout.ScreenToCanvas(px, new Vector2(w, h));
        Assert.Equal(10, back.X, 2);
        Assert.Equal(ch, back.Y, 2);
    }

    [Fact]
    public void Resizing_the_window_moves_cached_rectangles()
    {
        using var f = new UIFixture(540, 960);
        var rt = UIFixture.Rect(f.Canvas(), "right edge", new Vector2(100, 100), anchorMin: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
        // Half scale still gives a canvas 1080 wide, so x = 1080 - 100 = 980. This first query
        // also leaves a result that the resize must make stale.
        Assert.Equal(980, UILayout.GetRect(rt).X, 2);
        f.Engine.Input.ScreenSize = new Vector2(1920, 1080);
        // The new window has scale 1 and a canvas 1920 wide, so x = 1920 - 100 = 1820, with no
        // frame run in between.
        Assert.Equal(1820, UILayout.GetRect(rt).X, 2);
    }

    [Fact]
    public void Visible_elements_come_by_canvas_order_then_depth_first_skipping_hidden_branches()
    {
        using var f = new UIFixture();
        var top = f.Canvas(5, "top");
        var bottom = f.Canvas(1, "bottom");
        var a = UIFixture.Rect(top, "a", new Vector2(10, 10));
        UIFixture.Rect(a, "a1", new Vector2(10, 10));
        var b = UIFixture.Rect(top, "b", new Vector2(10, 10));
        var hidden = UIFixture.Rect(top, "hidden", new Vector2(10, 10));
        UIFixture.Rect(hidden, "hidden child", new Vector2(10, 10));
        hidden.LocalScale = Vector3.Zero;
        var off = UIFixture.Rect(bottom, "off", new Vector2(10, 10));
        UIFixture.Rect(off, "off child", new Vector2(10, 10));
        off.GameObject.SetActive(false);
        UIFixture.Rect(bottom, "c", new Vector2(10, 10));
        // Created last but expected right after "b": the order follows the hierarchy, not the time
        // of creation.
        UIFixture.Rect(b, "b1", new Vector2(10, 10));
        // an object without a rectangle passes its children through
        var plain = new GameObject("plain", b.Transform);
        new GameObject("in plain", plain.Transform).AddComponent<RectTransform>();

        // a canvas nested in another draws by its own order, not its parent's
        var nested = new GameObject("nested", top.Transform).AddComponent<Canvas>();
        // An order of -1 puts "n" ahead of everything on "bottom" (1) and "top" (5), so it is
        // listed first, which means drawn furthest back.
        nested.SortOrder = -1;
        UIFixture.Rect(nested, "n", new Vector2(10, 10));

        var list = new List<RectTransform>();
        UILayout.CollectVisible(list);
        Assert.Equal(new[] { "n", "c", "a", "a1", "b", "b1", "in plain" }, list.Select(r => r.Name));

        top.GameObject.SetActive(false);   // takes the nested canvas with it
        // The same list is passed again, so the result holds only if CollectVisible empties it
        // before filling.
        UILayout.CollectVisible(list);
        Assert.Equal(new[] { "c" }, list.Select(r => r.Name));
    }
}
