namespace Wrekko.Game.Presentation;

/// <summary>The game's quality tiers.</summary>
public enum DeviceQuality { low = 0, medium = 1, high = 2 }
