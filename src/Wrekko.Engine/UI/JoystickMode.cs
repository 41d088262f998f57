namespace Wrekko.Engine.UI;

public enum JoystickMode
{
    /// <summary>The base stays at the centre of the area.</summary>
    Fixed,
    /// <summary>The base jumps to where the press lands inside the area.</summary>
    Floating,
}
