using Wrekko.Engine.Core;
using Wrekko.Engine.Input;

namespace Wrekko.Engine.UI;

/// <summary>The steering axes: the held on-screen stick plus the keyboard (arrows, A–D, W–S), clamped to −1..1.</summary>
public static class JoystickInput
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    public static Joystick? Active => Joystick.Held;

    public static float Horizontal => MathUtil.Clamp((Active?.Horizontal ?? 0f) + GameInput.State.KeyboardHorizontal, -1f, 1f);
    public static float Vertical => MathUtil.Clamp((Active?.Vertical ?? 0f) + GameInput.State.KeyboardVertical, -1f, 1f);

    /// <summary>"Horizontal" or "Vertical"; any other name reads 0.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        HorizontalAxis => Horizontal,
        VerticalAxis => Vertical,
        _ => 0f,
    };

    /// <summary>Releases the held stick, if any (the event system also forgets the press).</summary>
    public static void Release()
    {
        var j = Active;
        if (j is null) return;
        j.Release();
        UIEventSystem.Current?.ForgetPress(j);
    }
}
