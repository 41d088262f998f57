using System.Numerics;

namespace Wrekko.Engine.UI;

/// <summary>One engine's pointer and layout state: the held stick, the event system, and the canvas root's layout.</summary>
internal sealed class UiState
{
    public Joystick? HeldJoystick;
    public UIEventSystem? EventSystem;
    public readonly List<Canvas> SortedCanvases = new(8);
    public Vector2 RootScreen = new(-1, -1);
    public UILayout.Node Root;
    public int StampCounter;
}
