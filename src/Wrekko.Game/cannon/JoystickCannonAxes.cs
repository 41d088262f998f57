namespace Wrekko.Game.Cannon;

/// <summary>Which way the cannon's stick may move.</summary>
public enum JoystickCannonAxes { XandY = 0, X = 1, Y = 2 }
