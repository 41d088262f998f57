namespace Wrekko.Game.Layout;

/// <summary>One option a placement kind reads, and whether a placement must give it.</summary>
public readonly record struct OptionSpec(string Name, OptionType Type, bool Required = false);
