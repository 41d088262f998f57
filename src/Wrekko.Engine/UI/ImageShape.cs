namespace Wrekko.Engine;

public enum ImageShape { Rectangle, Rounded, Circle }
