/*
 * Checks the on-screen stick and the keyboard as two sources of the same named axes in
 * JoystickInput. A stick's axis is the pointer's distance from the base divided by the radius,
 * limited to a length of 1; keys add whole steps, and the sum is limited too. Tests press, move
 * and lift the pointer through UIFixture, and set keys through its callback.
 */
using System.Numerics;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Adds a stick with a radius of 100, so 50 units of drag read as 0.5.
    /// </summary>
    private static Joystick Stick(UIFixture f, JoystickMode mode)
    {
        // the lower-left quarter of the screen: 0..540 × 0..960
        var rt = UIFixture.Rect(f.Canvas(), "stick", new Vector2(540, 960), anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        var j = rt.GameObject.AddComponent<Joystick>();
        j.Mode = mode;
        j.Radius = 100;
        return j;
    }

    /// <summary>
    /// A floating base sits where the press lands: 200 to 250 gives 0.5. A fixed base ignores the
    /// press point, so ending at (270, 540), 60 above the centre, gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(JoystickMode.Floating, 200, 300, 250, 300, 0.5f, 0f)]
    [InlineData(JoystickMode.Floating, 200, 300, 200, 100, 0f, -1f)]     // beyond the radius: clamped
    [InlineData(JoystickMode.Floating, 200, 300, 900, 300, 1f, 0f)]      // dragged out of the area: still held
    [InlineData(JoystickMode.Fixed, 100, 100, 270, 540, 0f, 0.6f)]       // base stays at the area's centre (270, 480)
    public void Dragging_the_stick_gives_axes_over_its_radius(JoystickMode mode, float x0, float y0, float x1, float y1, float h, float v)
    {
        using var f = new UIFixture();
        var j = Stick(f, mode);
        f.Down(new Vector2(x0, y0));
        Assert.True(j.IsHeld);
        f.MoveTo(new Vector2(x1, y1));
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
        Assert.Equal(h, JoystickInput.GetAxis("Horizontal"), 3);
        Assert.Equal(v, JoystickInput.GetAxis("Vertical"), 3);
        // The small margin allows for rounding when the offset is cut back to the radius.
        Assert.True(j.KnobOffset.Length() <= j.Radius + 1e-3f);
        Assert.Equal(j.BaseCenter + j.KnobOffset, j.KnobPosition);

        f.Up(new Vector2(x1, y1));
        Assert.False(j.IsHeld);
        Assert.Equal(0f, JoystickInput.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, j.KnobOffset);
    }

    /// <summary>
    /// Opposite keys cancel out, and an axis that neither source feeds, such as "Mouse X", reads 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameKey.Right }, 1f, 0f)]
    [InlineData(new[] { GameKey.Left, GameKey.Up }, -1f, 1f)]
    [InlineData(new[] { GameKey.Left, GameKey.Right }, 0f, 0f)]
    [InlineData(new GameKey[0], 0f, 0f)]
    public void Keys_feed_the_same_axes(GameKey[] held, float h, float v)
    {
        using var f = new UIFixture();
        f.Keys = s => { foreach (var k in held) s.SetKey(k, true); };
        f.Step();
        Assert.Equal(h, JoystickInput.GetAxis("Horizontal"));
        Assert.Equal(v, JoystickInput.GetAxis("Vertical"));
        Assert.Equal(0f, JoystickInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void Stick_and_keys_add_up_to_at_most_one_and_release_lets_go()
    {
        using var f = new UIFixture();
        var j = Stick(f, JoystickMode.Floating);
        f.Keys = s => s.SetKey(GameKey.Right, true);
        f.Down(new Vector2(200, 300));
        // The stick's 0.8 plus the key's 1 is cut to 1. Dragged the other way, -0.8 plus 1 leaves
        // 0.2.
        f.MoveTo(new Vector2(280, 300));
        Assert.Equal(1f, JoystickInput.GetAxis("Horizontal"));
        f.MoveTo(new Vector2(120, 300));
        Assert.Equal(0.2f, JoystickInput.GetAxis("Horizontal"), 3);

        JoystickInput.Release();
        Assert.False(j.IsHeld);
        f.MoveTo(new Vector2(100, 300));            // still holding the pointer: the stick stays released
        Assert.False(j.IsHeld);
        // With the stick released, only the held key counts, so the axis is back at 1.
        Assert.Equal(1f, JoystickInput.GetAxis("Horizontal"));
    }
}
