namespace Wrekko.Engine;

public enum TextAlign { Left, Center, Right }
