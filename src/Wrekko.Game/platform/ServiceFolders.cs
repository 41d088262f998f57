using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Platform;

/// <summary>The data folder as the services use it: only one the engine was given, never a stand-in temp folder.</summary>
public static class ServiceFolders
{
    /// <summary>The engine's data folder, or null when it has none (tests and benchmarks keep their files to themselves).</summary>
    public static string? DataDirectory => GameEngine.Current?.Options.DataDirectory is { Length: > 0 } dir ? dir : null;
}
