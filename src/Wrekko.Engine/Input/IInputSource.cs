namespace Wrekko.Engine.Input;

/// <summary>Supplies a frame's input: the window's devices, a recorded timeline, or a test.</summary>
public interface IInputSource
{
    void Poll(InputState state, long frame);
}
