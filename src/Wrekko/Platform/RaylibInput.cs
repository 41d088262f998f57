using Raylib_cs;
using Wrekko.Engine.Input;

namespace Wrekko.Desktop.Platform;

/// <summary>The window's keyboard and mouse as the game's keys and pointer.</summary>
internal sealed class RaylibInput : IInputSource
{
    public void Poll(InputState state, long frame)
    {
        state.SetKey(GameKey.Left, Down(KeyboardKey.Left) || Down(KeyboardKey.A));
        state.SetKey(GameKey.Right, Down(KeyboardKey.Right) || Down(KeyboardKey.D));
        state.SetKey(GameKey.Up, Down(KeyboardKey.Up) || Down(KeyboardKey.W));
        state.SetKey(GameKey.Down, Down(KeyboardKey.Down) || Down(KeyboardKey.S));
        state.SetKey(GameKey.Tap, Down(KeyboardKey.Space) || Down(KeyboardKey.Enter) || Down(KeyboardKey.KpEnter));
        state.SetKey(GameKey.Back, Down(KeyboardKey.Escape) || Down(KeyboardKey.Backspace));
        state.SetKey(GameKey.FullScreen, Down(KeyboardKey.F11));
        // the game sees only its own picture: the pointer and the size are taken inside the letterbox
        var (x, y, w, h) = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.SetPointer(Raylib.GetMousePosition() - new System.Numerics.Vector2(x, y), Raylib.IsMouseButtonDown(MouseButton.Left));
        state.ScreenSize = new(w, h);
    }

    private static bool Down(KeyboardKey k) => Raylib.IsKeyDown(k);
}
