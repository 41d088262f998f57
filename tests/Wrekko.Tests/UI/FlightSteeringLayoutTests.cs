/*
 * Lays out the in-air speed control in several window sizes and checks that its texts fit, its
 * buttons are large enough, and none covers the value shown between them. The control is found in
 * the real menu scene and switched on by hand instead of flying a run. Faults are gathered over
 * its visible parts and reported together.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Ragdoll;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.UI;

public class FlightSteeringLayoutTests
{
    [Theory]
    [InlineData(2f, 540, 960)]
    [InlineData(15f, 540, 960)]
    [InlineData(15f, 405, 720)]
    [InlineData(15f, 810, 1080)]
    public void The_in_air_speed_control_reads_and_its_buttons_keep_clear_of_the_value(float speed, int width, int height)
    {
        using var g = new GameFixture(3).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        var found = new List<PanRagdoll_moveLeftRight>();
        // The list gathers matches across the root objects, inactive ones too, so Assert.Single
        // demands exactly one such control in the whole scene.
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        var pan = Assert.Single(found);
        pan.speed = speed;
        // This call may change the speed set above, so the last assertion compares the label with
        // pan.speed as it then stands, not with the test's parameter.
        pan.IncreaseSpeed(); // the label shows the new speed
        pan.steeringHint!.SetActive(true); // as a flight that allows steering shows it
        g.Host.RunFrames(2);

        var hint = pan.steeringHint.GetComponent<RectTransform>()!;
        var label = pan.panText!.GetComponent<RectTransform>()!;
        var pill = hint.Transform.Find("SpeedControl")!.GameObject.GetComponent<RectTransform>()!;
        // Turns layout units into window pixels: at a scale of 0.5, a button must be 88 units wide
        // to reach the 44 pixels required below.
        float scale = UILayout.ScaleFor(window);
        var faults = new List<string>();
        var parts = new List<RectTransform>();
        hint.GameObject.GetComponentsInChildren(parts, includeInactive: false);
        foreach (var rt in parts)
        {
            // Empty labels are skipped, and Fault gives null for a text that fits.
            if (rt.GetComponent<Text>() is { Value.Length: > 0 } text && UiTextMeasure.Fault(text, rt.Rect, scale) is { } fault) faults.Add(rt.GameObject.Name + " " + fault);
            if (rt.GetComponent<Button>() is not null)
            {
                if (Overlap(rt.Rect, label.Rect)) faults.Add($"{rt.GameObject.Name} {rt.Rect} covers the value {label.Rect}");
                // the buttons sit on the ends of the control's pill, not above or below it
                if (MathF.Abs(rt.Rect.Center.Y - pill.Rect.Center.Y) > 1f) faults.Add($"{rt.GameObject.Name} {rt.Rect} is off the pill {pill.Rect}");
                if (rt.Rect.Width * scale < 44f || rt.Rect.Height * scale < 44f) faults.Add($"{rt.GameObject.Name} is too small for a thumb: {rt.Rect}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(PanRagdoll_moveLeftRight.PanLabel(pan.speed), pan.panText.Value);
    }

    /// <summary>
    /// Rectangles must overlap by more than half a unit on both axes to count. With one spanning 0
    /// to 100, a neighbour starting at 99.7 is clear and one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
