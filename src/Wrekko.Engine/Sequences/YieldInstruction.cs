namespace Wrekko.Engine.Sequences;

/// <summary>Base of the things a timed sequence can wait on.</summary>
public abstract class YieldInstruction { }
