namespace Wrekko.Game.Layout;

/// <summary>What a placement option holds. A position is moved with its placement's frame; a vector is not.</summary>
public enum OptionType { Number, Integer, Flag, Text, Colour, Vector, Position }
