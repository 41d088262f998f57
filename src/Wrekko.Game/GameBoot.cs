using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>What the desktop program tells the game when it starts it.</summary>
public sealed class GameSettings
{
    /// <summary>An extra remote-configuration file laid over the shipped and data-folder ones.</summary>
    public string? RemoteConfigFile { get; init; }
    public bool Headless { get; init; }
    /// <summary>Base address of the publisher service; null leaves it to remote configuration.</summary>
    public string? ServicesUrl { get; init; }
}

/// <summary>Registers the game's scenes on an engine and loads the first one.</summary>
public static class GameBoot
{
    public const string BootScene = "Boot";

    public static void Install(GameEngine engine, GameSettings settings)
    {
        RemoteConfigSources.OverrideFile = settings.RemoteConfigFile;
        PublisherServices.Url = settings.ServicesUrl;
        // the service also serves the remote configuration and takes the analytics lines
        if (PublisherServices.BaseUri is { } services)
        {
            RemoteConfigSources.Url ??= PublisherServices.Combine(services, "remote-config").AbsoluteUri;
            if (string.IsNullOrWhiteSpace(HouseAdSettings.CollectorUrl)) HouseAdSettings.CollectorUrl = PublisherServices.Combine(services, "analytics").AbsoluteUri;
        }
        UIEventSystem.Install(engine);
        engine.Scenes.Register(BootScene, Wrekko.Game.BootScene.Build);
        var maps = MapCatalogue.Maps;
        for (int i = 0; i < maps.Length; i++)
        {
            var map = maps[i];
            int index = i;
            engine.Scenes.Register(map.SceneName, () => MapScene.Build(map, index));
        }
        engine.Scenes.Register(CannonScene.SceneName, CannonScene.Build);
        engine.Scenes.LoadNow(BootScene);
    }
}
