namespace Wrekko.Engine;

public enum IntComparison { Equal, NotEqual, Greater, Less }
