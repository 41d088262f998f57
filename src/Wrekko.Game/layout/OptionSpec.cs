namespace Wrekko.Game.Layout;

/// <summary>One option a placement kind reads, whether a placement must give it, and for a text the only values it may take.</summary>
public readonly record struct OptionSpec(string Name, OptionType Type, bool Required = false, string[]? Choices = null);
