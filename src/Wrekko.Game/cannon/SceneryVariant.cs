namespace Wrekko.Game.Cannon;

/// <summary>The cannon game's scenery: three island layouts and two ship layouts.</summary>
public enum SceneryVariant { var_a = 0, var_b = 1, var_c = 2, var_ship = 3, var_ship_b = 4 }
