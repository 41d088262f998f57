/*
 * Forwards to the current engine's SceneRegistry; with no engine, ActiveScene, Persistent and
 * LoadScene throw, while CurrentTarget and FindObject give null.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Scenes;

/// <summary>Static access to the running engine's scenes, as game components expect.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => GameEngine.Current?.Scenes ?? throw new InvalidOperationException("No engine is running.");

    public static Scene ActiveScene => Registry.Active;
    public static Scene Persistent => Registry.Persistent;
    internal static Scene? CurrentTarget => GameEngine.Current?.Scenes.Target;

    /// <summary>
    /// Only queues the name, so ActiveScene is still the old scene right after this returns.
    /// </summary>
    public static void LoadScene(string name) => Registry.Load(name);
    public static GameObject? FindObject(string name) => GameEngine.Current?.Scenes.FindObject(name);
}
