using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Input;

/// <summary>Static access to the running engine's input.</summary>
public static class GameInput
{
    public static InputState State => GameEngine.Current?.Input ?? new InputState();
    public static bool BackPressed => State.GetKeyDown(GameKey.Back);
}
