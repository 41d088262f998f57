/*
 * Drives a PanelAnimator through its "menuOn" flag and checks the states it passes through:
 * Hidden, Opening, Shown and Closing. Build lays out a canvas with a panel and two buttons, and
 * the tests then set the flag, run the fixture's host for part or all of a transition, and compare
 * position, scale and opacity with the panel's resting values. Values set up before the first
 * Step, such as style, start state and resting position, are in place when the panel starts. The
 * run times bracket the transition: 0.1 to 0.15 seconds lands inside it, and 0.35 seconds or more
 * lands past its end.
 */
using System.Numerics;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class PanelAnimatorTests
{
    /// <summary>
    /// Adds the full-canvas "behind" button before the panel, so the panel lies over it. A tap at
    /// the canvas centre therefore reaches "ok" while the panel is shown and falls through to
    /// "behind" while it is hidden, which lets the click counts tell whether the panel takes input.
    /// </summary>
    private static (PanelAnimator panel, Button inside, Button behind) Build(UIFixture f, PanelStyle style = PanelStyle.SlideFromBottom)
    {
        var canvas = f.Canvas();
        var behind = UIFixture.Rect(canvas, "behind", new Vector2(1080, 1920), image: true).GameObject.AddComponent<Button>();
        var panelRt = UIFixture.Rect(canvas, "panel", new Vector2(800, 800), image: true);
        var panel = panelRt.GameObject.AddComponent<PanelAnimator>();
        panel.Style = style;
        var inside = UIFixture.Rect(panelRt, "ok", new Vector2(200, 100), image: true).GameObject.AddComponent<Button>();
        return (panel, inside, behind);
    }

    [Fact]
    public void MenuOn_opens_in_unscaled_time_and_closing_ends_hidden_at_scale_zero_out_of_the_pointers_way()
    {
        using var f = new UIFixture();
        var (panel, inside, behind) = Build(f);
        int insideClicks = 0, behindClicks = 0;
        inside.OnClick += () => insideClicks++;
        behind.OnClick += () => behindClicks++;
        var entered = new List<string>();
        panel.StateEntered += entered.Add;
        var centre = new Vector2(540, 960);

        // The first step puts the panel into Hidden. The list checked at the end begins with
        // "Opening", so StateEntered does not report this starting state even though the handler
        // is already attached.
        f.Step();
        Assert.Equal("Hidden", panel.CurrentState);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        f.Tap(centre);
        Assert.Equal((0, 1), (insideClicks, behindClicks));

        f.Engine.Time.TimeScale = 0f;           // a paused game still opens its menus
        panel.SetBool("menuOn", true);
        Assert.Equal("Opening", panel.CurrentState);
        // At 0.15 seconds the slide is still under way. The next 0.2 seconds bring the total to
        // 0.35, by which time it must have ended.
        f.Host.RunSeconds(0.15f);
        Assert.Equal("Opening", panel.CurrentState);
        Assert.True(panel.GetComponent<RectTransform>()!.AnchoredPosition.Y < -1f, "still sliding up from below");
        f.Host.RunSeconds(0.2f);
        Assert.Equal("Shown", panel.CurrentState);
        Assert.Equal(Vector2.Zero, panel.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        f.Tap(centre);
        Assert.Equal((1, 1), (insideClicks, behindClicks));

        // TimeScale is still 0 here, so closing has to run on unscaled time as well.
        panel.SetBool("menuOn", false);
        f.Host.RunSeconds(0.35f);
        Assert.Equal("Hidden", panel.CurrentState);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        // The offset is back at rest although the panel is hidden: scale zero is what keeps it out
        // of sight, so the next opening starts from a clean resting place.
        Assert.Equal(Vector2.Zero, panel.GetComponent<RectTransform>()!.AnchoredPosition);
        f.Tap(centre);
        Assert.Equal((1, 2), (insideClicks, behindClicks));
        Assert.Equal(new[] { "Opening", "Shown", "Closing", "Hidden" }, entered);
    }

    /// <summary>
    /// The columns give the sign of the offset from rest on X and Y, then scale and opacity, where
    /// 1 means the style leaves that property alone. SlideFromBottom, for example, expects (0, -1):
    /// no sideways shift, and a place below rest.
    /// </summary>
    [Theory]
    [InlineData(PanelStyle.SlideFromBottom, 0, -1, 1, 1)]
    [InlineData(PanelStyle.SlideFromTop, 0, 1, 1, 1)]
    [InlineData(PanelStyle.SlideFromLeft, -1, 0, 1, 1)]
    [InlineData(PanelStyle.SlideFromRight, 1, 0, 1, 1)]
    [InlineData(PanelStyle.Pop, 0, 0, -1, 1)]      // -1: between 0 and 1
    [InlineData(PanelStyle.Fade, 0, 0, 1, -1)]
    public void Each_style_moves_the_right_property_half_way(PanelStyle style, int dirX, int dirY, int scale, int opacity)
    {
        using var f = new UIFixture();
        var (panel, _, _) = Build(f, style);
        var rt = panel.GetComponent<RectTransform>()!;
        // A resting place other than zero shows that the slide is added to the panel's own
        // position. It is set before the first step, ahead of any movement.
        rt.AnchoredPosition = new Vector2(30, 40);
        f.Step();
        panel.SetBool("menuOn", true);
        f.Host.RunSeconds(0.1f);

        // Rounding before taking the sign drops offsets under half a unit: -0.3 becomes 0 and
        // counts as no movement, while -200 gives -1.
        var offset = rt.AnchoredPosition - new Vector2(30, 40);
        Assert.Equal(dirX, MathF.Sign(MathF.Round(offset.X)));
        Assert.Equal(dirY, MathF.Sign(MathF.Round(offset.Y)));
        float s = panel.Transform.LocalScale.X;
        if (scale == 1) Assert.Equal(1f, s); else Assert.InRange(s, 0.01f, 0.99f);
        if (opacity == 1) Assert.Equal(1f, panel.Opacity); else Assert.InRange(panel.Opacity, 0.01f, 0.99f);
        // The panel itself carries no Button, so this finds its child "ok" and shows that the
        // panel's opacity reaches its children through the layout.
        Assert.Equal(panel.Opacity, UILayout.GetOpacity(panel.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!));

        f.Host.RunSeconds(0.3f);
        Assert.Equal("Shown", panel.CurrentState);
        Assert.Equal(new Vector2(30, 40), rt.AnchoredPosition);
        Assert.Equal(1f, panel.Opacity);
    }

    [Fact]
    public void Turning_back_mid_way_continues_from_where_the_panel_is()
    {
        using var f = new UIFixture();
        var (panel, _, _) = Build(f);
        var rt = panel.GetComponent<RectTransform>()!;
        f.Step();
        panel.SetBool("menuOn", true);
        f.Host.RunSeconds(0.1f);
        float before = rt.AnchoredPosition.Y;
        panel.SetBool("menuOn", false);
        Assert.Equal("Closing", panel.CurrentState);
        // SetBool changes the state at once but must not move the panel. The comparison is to one
        // decimal place, so a jump to the start of the closing slide would fail it.
        Assert.Equal(before, rt.AnchoredPosition.Y, 1);
        f.Step();
        // The default style rests at 0 and hides downwards, so a smaller Y means the panel is on
        // its way out again.
        Assert.True(rt.AnchoredPosition.Y < before, "heading back down");
        f.Host.RunSeconds(0.3f);
        Assert.Equal("Hidden", panel.CurrentState);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void A_panel_told_to_start_shown_is_shown_until_menuOn_says_otherwise()
    {
        using var f = new UIFixture();
        var (panel, inside, _) = Build(f);
        // Has to be set before the first step, which is when the panel takes its starting state.
        // No "menuOn" call is needed for it to be Shown and clickable.
        panel.StartShown = true;
        int clicks = 0;
        inside.OnClick += () => clicks++;
        f.Step();
        Assert.Equal("Shown", panel.CurrentState);
        f.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        panel.SetBool("menuOn", false);
        f.Host.RunSeconds(0.4f);
        Assert.True(panel.IsHidden);
    }

    [Fact]
    public void A_builder_setting_menuOn_false_before_waking_leaves_it_hidden_where_it_was_placed()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        PanelAnimator panel;
        RectTransform rt;
        // Inside the batch the flag is set first and the position last. The panel must still take
        // (0, 200) as its resting place, so it may not fix that place when SetBool is called.
        using (f.Engine.Components.Batch())
        {
            rt = UIFixture.Rect(canvas, "shop", new Vector2(800, 800), image: true);
            panel = rt.GameObject.AddComponent<PanelAnimator>();
            panel.SetBool("menuOn", false);
            rt.AnchoredPosition = new Vector2(0, 200);
        }
        f.Step();
        Assert.Equal(("Hidden", Vector3.Zero), (panel.CurrentState, panel.Transform.LocalScale));
        Assert.Equal(new Vector2(0, 200), rt.AnchoredPosition);
        // Opening afterwards must end at the same placed position, which shows that the early
        // false neither blocked later changes nor lost the placement.
        panel.SetBool("menuOn", true);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(new Vector2(0, 200), rt.AnchoredPosition);
        Assert.True(panel.IsShown);
    }
}
