using System.Numerics;

namespace Wrekko.Engine.Input;

/// <summary>
/// What the player did this frame: one pointer (mouse as touch), the game keys and the joystick axes
/// that the keyboard feeds. Filled by an <see cref="IInputSource"/> at the start of every frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)GameKey.Count];
    private readonly bool[] _down = new bool[(int)GameKey.Count];
    private readonly bool[] _up = new bool[(int)GameKey.Count];

    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Window size in pixels, for mapping the pointer onto the UI canvas.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool GetKey(GameKey k) => _held[(int)k];
    public bool GetKeyDown(GameKey k) => _down[(int)k];
    public bool GetKeyUp(GameKey k) => _up[(int)k];

    /// <summary>Keyboard axes in −1..1 (arrows, A–D, W–S).</summary>
    public float KeyboardHorizontal => (GetKey(GameKey.Right) ? 1f : 0f) - (GetKey(GameKey.Left) ? 1f : 0f);
    public float KeyboardVertical => (GetKey(GameKey.Up) ? 1f : 0f) - (GetKey(GameKey.Down) ? 1f : 0f);

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>Sets the pointer's state; a change from up to down (or back) is this frame's press (or release).</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void SetKey(GameKey key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }
}
