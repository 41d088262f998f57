/*
 * Tests the line-based script that plays pointer and key input into the engine. Parse checks the
 * text and keeps its lines, Expand turns them into single events in frame order, and AsSource
 * makes the timeline an input source, optionally on top of a real device. Script positions are in
 * a 1080 × 1920 space that playback scales to the window. The tests go from parsing and refusals,
 * through size limits, to playback frame by frame.
 */
using System.Numerics;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class InputTimelineTests
{
    /// <summary>
    /// Writes each event as frame:kind:key or frame:kind:x,y, so a whole timeline compares as one
    /// string.
    /// </summary>
    private static string Describe(InputTimeline t) => string.Join(" ", t.Expand().Select(e =>
        e.Kind is InputTimeline.Kind.KeyDown or InputTimeline.Kind.KeyUp
            ? $"{e.Frame}:{e.Kind}:{e.Key}"
            : $"{e.Frame}:{e.Kind}:{e.Position.X:0.##},{e.Position.Y:0.##}"));

    /// <summary>
    /// A tap or key press becomes a down and, one frame later, an up. A drag over n frames is a
    /// down, n equal moves and an up one frame after the last move, so n + 2 events. Events of
    /// different lines that fall on the same frame keep the order of the lines, which is why
    /// swapping the tap and the drag swaps their events in frames 1 and 2.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("# only a comment\n\n   \n", "")]
    [InlineData("3 tap 540 960", "3:Down:540,960 4:Up:540,960")]
    [InlineData("  7   DOWN  1.5  2e1   # trailing comment", "7:Down:1.5,20")]
    [InlineData("2 move 10 20\r\n1 up 0 0", "1:Up:0,0 2:Move:10,20")]                  // sorted by frame
    [InlineData("4 up 1 1\n4 down 2 2", "4:Up:1,1 4:Down:2,2")]                         // file order within a frame
    [InlineData("0 drag 0 0 100 200 2", "0:Down:0,0 1:Move:50,100 2:Move:100,200 3:Up:100,200")]
    [InlineData("0 drag 0 0 10 10 2\n1 tap 5 5", "0:Down:0,0 1:Move:5,5 1:Down:5,5 2:Move:10,10 2:Up:5,5 3:Up:10,10")]
    [InlineData("1 tap 5 5\n0 drag 0 0 10 10 2", "0:Down:0,0 1:Down:5,5 1:Move:5,5 2:Up:5,5 2:Move:10,10 3:Up:10,10")]
    [InlineData("5 key Left down\n9 key left up", "5:KeyDown:Left 9:KeyUp:Left")]
    [InlineData("1 key FullScreen press", "1:KeyDown:FullScreen 2:KeyUp:FullScreen")]
    [InlineData("1 key Tap press\n1 key Back press", "1:KeyDown:Tap 1:KeyDown:Back 2:KeyUp:Tap 2:KeyUp:Back")]
    public void Good_lines_parse_into_frame_ordered_events(string text, string expected)
    {
        Assert.Equal(expected, Describe(InputTimeline.Parse(text)));
    }

    [Theory]
    [InlineData("tap 1 2", 1)]
    [InlineData("# fine\n3 tap 1", 2)]
    [InlineData("3 tap 1 2 3", 1)]
    [InlineData("-1 tap 1 2", 1)]
    [InlineData("1.5 tap 1 2", 1)]
    [InlineData("1 tap x 2", 1)]
    [InlineData("1 tap NaN 2", 1)]
    [InlineData("1 tap 1 Infinity", 1)]
    [InlineData("1 jump 1 2", 1)]
    [InlineData("1 drag 0 0 1 1 0", 1)]
    [InlineData("1 drag 0 0 1 1 -3", 1)]
    [InlineData("1 drag 0 0 1 1", 1)]
    [InlineData("\n\n1 key Space press", 3)]
    [InlineData("1 key Count press", 1)]
    [InlineData("1 key 3 press", 1)]
    [InlineData("1 key Left hold", 1)]
    [InlineData("1", 1)]
    [InlineData("99999999999999999999 tap 1 1", 1)]
    public void Bad_lines_throw_naming_the_line(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputTimeline.Parse(text));
        Assert.Contains($"line {line}:", e.Message);
        Assert.Contains(text.Split('\n')[line - 1].Trim(), e.Message);
        // TryParse must agree with Parse: no timeline, and the very same message.
        Assert.False(InputTimeline.TryParse(text, out var t, out var error));
        Assert.Null(t);
        Assert.Equal(e.Message, error);
    }

    /// <summary>
    /// Builds drags that each start one frame after the one before; each comes to frames + 2
    /// events.
    /// </summary>
    private static string Drags(int lines, int frames) =>
        string.Concat(Enumerable.Range(0, lines).Select(i => $"{i} drag 0 0 1080 1920 {frames}\n"));

    [Theory]
    [InlineData("0 drag 0 0 1 1 100001", 1, "100000")]                       // one line
    [InlineData(null, 10, "1000000 events")]                                  // the whole timeline: 10 × 100 002
    public void Limits_per_line_and_in_total_name_the_line(string? text, int line, string mentions)
    {
        var e = Assert.Throws<FormatException>(() => InputTimeline.Parse(text ?? Drags(10, 100_000)));
        Assert.Contains($"line {line}:", e.Message);
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void Long_drags_are_kept_as_lines_and_expanded_only_while_playing()
    {
        var t = InputTimeline.Parse(Drags(9, 100_000));
        Assert.Equal(9, t.LineCount);
        Assert.Equal(9 * 100_002L, t.EventCount);
        // The ninth line starts at frame 8, moves for 100,000 frames and lifts on the one after,
        // which gives 100,009.
        Assert.Equal(8 + 100_001L, t.LastFrame);

        using var f = new UIFixture(540, 960);
        f.Engine.InputSource = t.AsSource(null);
        // Runs frames 0 to 1000. The drags overlap and the last line moves the pointer last;
        // having started at frame 8 it is 992 steps along, near (5.36, 9.52), which the tolerance
        // below accepts.
        f.Host.RunFrames(1001);
        // a hundredth of the way from the top-left to the bottom-right, the pointer still held
        Assert.True(f.Engine.Input.PointerHeld);
        Assert.Equal(new Vector2(5.4f, 9.6f), f.Engine.Input.PointerPosition, new ToleranceComparer(0.5f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values need equal hashes, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_fault_quotes_a_short_escaped_excerpt_of_the_line()
    {
        // Ten million characters with control codes among them. The message must stay short and
        // show the codes as text, since a terminal printing them raw would act on them.
        var line = "1 jump \u001b[2J\u001b]0;owned\u0007" + new string('x', 10_000_000);
        var e = Assert.Throws<FormatException>(() => InputTimeline.Parse(line));
        Assert.True(e.Message.Length < 200, $"message of {e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        Assert.Contains(@"\e[2J\e]0;owned\x07", e.Message);
        Assert.EndsWith("…\"", e.Message);
    }

    /// <summary>
    /// The indentation up to the closing quotes is stripped, so each line starts with its frame or
    /// the comment sign.
    /// </summary>
    private const string Script = """
        # pointer, keys and a drag
        1 down 0 0
        2 move 540 960
        3 up 1080 1920
        5 key Tap press
        6 key Left down
        8 key Left up
        10 drag 0 1920 1080 0 2
        """;

    [Fact]
    public void Playback_applies_each_frames_events_scaled_to_the_window()
    {
        using var f = new UIFixture(540, 960);
        f.Engine.InputSource = InputTimeline.Parse(Script).AsSource(null);
        var seen = new List<string>();
        for (int frame = 0; frame <= 14; frame++)
        {
            f.Step();
            var s = f.Engine.Input;
            // P, H and R stand for pressed, held and released. The press frame shows both P and H,
            // the release frame R alone.
            string pointer = $"{(s.PointerPressed ? "P" : "")}{(s.PointerHeld ? "H" : "")}{(s.PointerReleased ? "R" : "")}@{s.PointerPosition.X:0},{s.PointerPosition.Y:0}";
            string keys = $"{(s.GetKeyDown(GameKey.Tap) ? "tap↓" : "")}{(s.GetKey(GameKey.Tap) ? "tap" : "")}{(s.GetKeyUp(GameKey.Tap) ? "tap↑" : "")}{(s.GetKey(GameKey.Left) ? "left" : "")}";
            seen.Add($"{frame}:{pointer}:{keys}");
        }
        // The window is half the script's size, so 540 960 arrives as 270,480. The drag from frame
        // 10 over 2 frames presses at 10, moves at 11 and 12, and releases at 13.
        Assert.Equal(new[]
        {
            "0:@0,0:", "1:PH@0,0:", "2:H@270,480:", "3:R@540,960:", "4:@540,960:",
            "5:@540,960:tap↓tap", "6:@540,960:tap↑left", "7:@540,960:left", "8:@540,960:", "9:@540,960:",
            "10:PH@0,960:", "11:H@270,480:", "12:H@540,0:", "13:R@540,0:", "14:@540,0:",
        }, seen);
    }

    [Fact]
    public void A_scripted_tap_clicks_a_button_through_the_event_system()
    {
        using var f = new UIFixture(540, 960);
        var b = UIFixture.Rect(f.Canvas(), "play", new Vector2(200, 200), image: true).GameObject.AddComponent<Button>();
        // -1 means not clicked, as 0 is a real frame number.
        long clickedOn = -1;
        b.OnClick += () => clickedOn = f.Engine.Time.FrameCount;
        f.Engine.InputSource = InputTimeline.Parse("3 tap 540 960").AsSource(null);
        // Runs frames 0 to 2, before the tap. The next three include the press at 3 and the
        // release at 4, and the click comes with the release.
        f.Host.RunFrames(3);
        Assert.Equal(-1, clickedOn);
        f.Host.RunFrames(3);
        Assert.Equal(4, clickedOn);
    }

    /// <summary>
    /// A device whose pointer rests unpressed at (5, 5), with Right held throughout and Tap down on
    /// frame 1 only. It counts its polls, to show that it is still read while the script plays.
    /// </summary>
    private sealed class StillMouse : IInputSource
    {
        public int Polls;
        public void Poll(InputState state, long frame)
        {
            Polls++;
            state.ScreenSize = new Vector2(1080, 1920);
            state.SetPointer(new Vector2(5, 5), false);
            state.SetKey(GameKey.Right, true);
            state.SetKey(GameKey.Tap, frame == 1);
        }
    }

    [Fact]
    public void Real_devices_fill_in_but_cannot_release_a_scripted_drag()
    {
        using var f = new UIFixture(540, 960);
        var mouse = new StillMouse();
        // The drag presses at frame 2, moves at 3 to 5 and lifts at 6, so held is true for frames
        // 2 to 5 though the mouse reports no button. Tap shows at 1 from the device and at 3 from
        // the script.
        f.Engine.InputSource = InputTimeline.Parse("2 drag 0 0 1080 1920 3\n3 key Right up\n3 key Tap press").AsSource(mouse);
        var held = new List<bool>();
        var right = new List<bool>();
        var tap = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            f.Step();
            held.Add(f.Engine.Input.PointerHeld);
            right.Add(f.Engine.Input.GetKey(GameKey.Right));
            tap.Add(f.Engine.Input.GetKey(GameKey.Tap));
        }
        Assert.Equal(8, mouse.Polls);
        Assert.Equal(new[] { false, false, true, true, true, true, false, false }, held);
        Assert.All(right, Assert.True);                         // the script lifting a key the keyboard holds changes nothing
        Assert.Equal(new[] { false, true, false, true, false, false, false, false }, tap);
        Assert.Equal(new Vector2(1080, 1920), f.Engine.Input.ScreenSize);
        Assert.Equal(new Vector2(5, 5), f.Engine.Input.PointerPosition);  // after the drag the mouse has the pointer again
    }
}
