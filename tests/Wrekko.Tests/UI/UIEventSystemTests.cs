/*
 * Plays pointer gestures against small canvases and checks which object takes the press, which
 * button events fire and how a slider follows a drag. Most gestures go through UIFixture, whose
 * Down, MoveTo and Up each run one engine frame, so the event system sees them as separate polls.
 * QuickTap replaces that pointer to put a press and a release into a single poll. Results are read
 * from the static state of UIEventSystem or from counters hooked to button events.
 */
using System.Numerics;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class UIEventSystemTests
{
    /// <summary>
    /// The middle of the default 1080 × 1920 canvas, where rectangles built without a position or
    /// anchors are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Theory]
    [InlineData("nothing", "top")]
    [InlineData("zero scale", "bottom")]
    [InlineData("inactive", "bottom")]
    [InlineData("raycast off", "bottom")]
    [InlineData("parent zero scale", "bottom")]
    [InlineData("lower canvas order", "bottom")]
    public void The_topmost_visible_raycast_target_takes_the_press(string change, string expected)
    {
        using var f = new UIFixture();
        var low = f.Canvas(0, "low");
        // Both canvases exist in every case, so when a change takes "top" out of the running,
        // "bottom" is there to receive the press.
        var high = f.Canvas(1, "high");
        // "top" is on the higher canvas even though "bottom" is the later sibling on the lower one
        var holder = UIFixture.Rect(high, "holder", new Vector2(600, 600));
        // Its parent "holder" has no image, so the larger 600 × 600 area does not catch presses by
        // itself.
        var top = UIFixture.Rect(holder, "top", new Vector2(300, 300), image: true);
        UIFixture.Rect(low, "bottom", new Vector2(300, 300), image: true);
        UIFixture.Rect(high, "label", new Vector2(50, 50)).GameObject.AddComponent<Text>(); // text never catches
        switch (change)
        {
            case "zero scale": top.LocalScale = Vector3.Zero; break;
            case "inactive": top.GameObject.SetActive(false); break;
            case "raycast off": top.GetComponent<Image>()!.RaycastTarget = false; break;
            // A zero on one axis of the parent is enough to hide the child, although the child's
            // own scale stays at one.
            case "parent zero scale": holder.LocalScale = new Vector3(0, 1, 1); break;
            case "lower canvas order": high.SortOrder = -1; break;
        }
        f.Down(Centre);
        Assert.Equal(expected, UIEventSystem.PressedObject?.Name);
        Assert.True(UIEventSystem.PointerOverUI);
        // Releasing leaves the pointer where it was, so it still counts as over the UI; the state
        // follows position, not the press.
        f.Up(Centre);
        Assert.True(UIEventSystem.PointerOverUI);
        // The squares span 390 to 690 across and 810 to 1110 up, so (10, 10) is clear of both.
        f.MoveTo(new Vector2(10, 10));
        Assert.False(UIEventSystem.PointerOverUI);
    }

    /// <summary>
    /// Tallies the events of one button; ToString gives them as down/up/click, the form used in the
    /// expected strings of the theory.
    /// </summary>
    private sealed class Counts
    {
        public int Down, Up, Click;
        public override string ToString() => $"{Down}/{Up}/{Click}";
    }

    /// <summary>
    /// The returned object keeps counting through the subscribed handlers, so it must be attached
    /// before the gesture and read after it.
    /// </summary>
    private static Counts Watch(Button b)
    {
        var c = new Counts();
        b.OnPointerDown += () => c.Down++;
        b.OnPointerUp += () => c.Up++;
        b.OnClick += () => c.Click++;
        return c;
    }

    [Theory]
    [InlineData("down and up on it", "1/1/1", "0/0/0")]
    [InlineData("up outside", "1/1/0", "0/0/0")]
    [InlineData("up on the other", "1/1/0", "0/0/0")]
    [InlineData("down outside, up on it", "0/0/0", "0/0/0")]
    [InlineData("on its label", "1/1/1", "0/0/0")]
    [InlineData("not interactable", "0/0/0", "0/0/0")]
    [InlineData("made non-interactable while held", "1/1/0", "0/0/0")]
    [InlineData("deactivated while held", "1/0/0", "0/0/0")]
    public void A_click_needs_down_and_up_over_the_same_interactable_button(string how, string expectPlay, string expectUnder)
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        // a button over another one: a press the top one swallows must not reach the one under it
        var under = UIFixture.Rect(canvas, "under", new Vector2(500, 500), image: true).GameObject.AddComponent<Button>();
        var play = UIFixture.Rect(canvas, "play", new Vector2(300, 100), image: true).GameObject.AddComponent<Button>();
        // The label has an image of its own and lies over the button, so a tap there hits the
        // label first and has to be passed up to the button on its parent.
        var label = UIFixture.Rect(play, "label", new Vector2(100, 50), image: true);
        var other = UIFixture.Rect(canvas, "other", new Vector2(300, 100), new Vector2(0, 400), image: true).GameObject.AddComponent<Button>();
        var p = Watch(play); var u = Watch(under);
        Watch(other);
        var outside = new Vector2(100, 100);
        // "other" is centred 400 units above the middle, at y = 960 + 400 = 1360, and begins at
        // 1310, clear of "under", which ends at 1210.
        var onOther = new Vector2(540, 1360);

        switch (how)
        {
            case "down and up on it": f.Tap(Centre); break;
            case "up outside": f.Down(Centre); f.MoveTo(outside); f.Up(outside); break;
            case "up on the other": f.Down(Centre); f.Up(onOther); break;
            case "down outside, up on it": f.Down(outside); f.MoveTo(Centre); f.Up(Centre); break;
            case "on its label": f.Tap(UILayout.GetRect(label).Center); break;
            case "not interactable": play.Interactable = false; f.Tap(Centre); break;
            // The release is still reported to the button that took the press, but it no longer
            // makes a click: 1/1/0.
            case "made non-interactable while held": f.Down(Centre); play.Interactable = false; f.Up(Centre); break;
            // The extra step runs a frame with the object inactive while the pointer is held, so
            // the press is dropped before the release comes, and not even an up event arrives.
            case "deactivated while held": f.Down(Centre); play.GameObject.SetActive(false); f.Step(); f.Up(Centre); break;
        }
        Assert.Equal(expectPlay, p.ToString());
        Assert.Equal(expectUnder, u.ToString());
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_its_width()
    {
        using var f = new UIFixture();
        var rt = UIFixture.Rect(f.Canvas(), "volume", new Vector2(800, 60));   // x from 140 to 940
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        // A press sets the value at once, without any movement: (340 - 140) / 800 = 0.25 of the
        // range 0 to 10, so 2.5.
        f.Down(new Vector2(340, 960));
        Assert.Equal(2.5f, slider.Value, 3);
        f.MoveTo(new Vector2(740, 1200));      // off the slider vertically: still dragging
        Assert.Equal(7.5f, slider.Value, 3);
        // Beyond the right end the fraction would be 1860 / 800, but the value is held at
        // MaxValue.
        f.MoveTo(new Vector2(2000, 960));
        Assert.Equal(10f, slider.Value, 3);
        f.Up(new Vector2(2000, 960));
        f.MoveTo(new Vector2(140, 960));       // released: moving no longer drags
        Assert.Equal(10f, slider.Value, 3);
        // Three entries mean that the release, and the move after it, raised no further change
        // event.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen.Select(v => MathF.Round(v, 3)));

        slider.Interactable = false;
        // The tap is at the left end, where an interactable slider would go to 0, so staying at 10
        // shows that it was ignored.
        f.Tap(new Vector2(140, 960));
        Assert.Equal(10f, slider.Value, 3);
    }

    [Fact]
    public void Press_and_release_inside_one_frame_still_clicks()
    {
        using var f = new UIFixture();
        var b = UIFixture.Rect(f.Canvas(), "b", new Vector2(200, 200), image: true).GameObject.AddComponent<Button>();
        var c = Watch(b);
        // QuickTap writes straight to the input state, which takes screen pixels, so the canvas
        // point is converted here instead of by the fixture's pointer.
        var px = UILayout.CanvasToScreen(Centre, f.Engine.Input.ScreenSize);
        f.Engine.InputSource = new QuickTap(px);
        f.Host.Step();
        Assert.Equal("1/1/1", c.ToString());
    }

    /// <summary>
    /// Presses and releases within one poll. The state ends up released, so comparing the final
    /// held flag of successive frames would miss the tap; the press edge itself has to be noticed.
    /// </summary>
    private sealed class QuickTap(Vector2 px) : IInputSource
    {
        public void Poll(InputState state, long frame)
        {
            state.SetPointer(px, true);
            state.SetPointer(px, false);
        }
    }
}
