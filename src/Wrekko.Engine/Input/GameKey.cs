namespace Wrekko.Engine.Input;

/// <summary>Keys the game reads; the desktop maps its keyboard onto them.</summary>
public enum GameKey { Left, Right, Up, Down, Tap, Back, FullScreen, Count }
