namespace Wrekko.Engine;

/// <summary>A script of taps, drags and keys by frame, read from a text file (see the README for the format).</summary>
public sealed class InputTimeline
{
    /// <summary>Parses a timeline; throws <see cref="FormatException"/> naming the line of the first fault.</summary>
    public static InputTimeline Parse(string text) => throw new NotImplementedException();

    /// <summary>An input source that plays this timeline over <paramref name="inner"/> (the window's own devices, or none).</summary>
    public IInputSource AsSource(IInputSource? inner) => throw new NotImplementedException();
}
