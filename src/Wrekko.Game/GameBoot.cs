using Wrekko.Engine.Hosting;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;

namespace Wrekko.Game;

/// <summary>Registers the game's scenes on an engine and loads the first one.</summary>
public static class GameBoot
{
    public const string BootScene = "Boot";

    /// <summary>
    /// Reads the shipped courses and cannon sceneries on another thread (they are kept for the process), so a host
    /// can have them read while it opens the store. A broken file is not reported here: the read is kept, failure
    /// and all, and <see cref="Install"/> meets it and stops with the file's name and field as before.
    /// </summary>
    public static Task ReadShippedContentInBackground() => Task.Run(static () =>
    {
        try
        {
            _ = MapCatalogue.Shipped;
            _ = CannonSceneries.Shipped;
        }
        catch (Exception)
        {
            // kept by the lazy values above and thrown again to Install
        }
    });

    public static void Install(GameEngine engine, GameSettings settings)
    {
        RemoteConfigSources.OverrideFile = settings.RemoteConfigFile;
        Performance.CommandLineQuality = settings.Quality;
        PublisherServices.Url = settings.ServicesUrl;
        // the service also serves the remote configuration and takes the analytics lines
        if (PublisherServices.BaseUri is { } services)
        {
            RemoteConfigSources.Url ??= PublisherServices.Combine(services, "remote-config").AbsoluteUri;
            if (string.IsNullOrWhiteSpace(HouseAdSettings.CollectorUrl)) HouseAdSettings.CollectorUrl = PublisherServices.Combine(services, "analytics").AbsoluteUri;
        }
        UIEventSystem.Install(engine);
        // read every course and scenery before anything is built, so a broken file stops here with its name and field
        var catalogue = settings.Maps ?? MapCatalogue.Shipped;
        engine.Scenes.Register(BootScene, () => Wrekko.Game.Scenes.BootScene.Build(catalogue));
        for (int i = 0; i < catalogue.All.Count; i++)
        {
            var map = catalogue.All[i];
            int index = i;
            engine.Scenes.Register(map.SceneName, () => MapScene.Build(map, index, catalogue));
        }
        var sceneries = settings.Sceneries ?? CannonSceneries.Shipped;
        engine.Scenes.Register(CannonScene.SceneName, () => CannonScene.Build(sceneries));
        engine.Scenes.LoadNow(BootScene);
        SaveStatusNotice.Install(engine);
    }
}
