using Wrekko.Game.Cannon;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;

namespace Wrekko.Game;

/// <summary>What the desktop program tells the game when it starts it.</summary>
public sealed class GameSettings
{
    /// <summary>An extra remote-configuration file laid over the shipped and data-folder ones.</summary>
    public string? RemoteConfigFile { get; init; }
    public bool Headless { get; init; }
    /// <summary>A quality tier for this run only (the command line); null applies the stored one.</summary>
    public DeviceQuality? Quality { get; init; }
    /// <summary>The courses to play; the shipped ones when not set.</summary>
    public MapCatalogue? Maps { get; init; }
    /// <summary>The cannon game's sceneries; the shipped ones when not given.</summary>
    public CannonSceneries? Sceneries { get; init; }
    /// <summary>Base address of the publisher service; null leaves it to remote configuration.</summary>
    public string? ServicesUrl { get; init; }
}
