namespace Wrekko.Engine.Hosting;

/// <summary>Device-level facts and requests as components ask for them, of the running engine (a setting with no engine running has nothing to apply to).</summary>
public static class Application
{
    /// <summary>Whether the device reports a network; settable so every offline path can be played.</summary>
    public static bool InternetReachable
    {
        get => GameEngine.Current?.InternetReachable ?? true;
        set { if (GameEngine.Current is { } e) e.InternetReachable = value; }
    }

    /// <summary>The game's data folder; null when there is none (nothing is then written, never into a shared temp folder).</summary>
    public static string? DataDirectory => GameEngine.Current?.Options.DataDirectory;
    public static bool IsHeadless => GameEngine.Current?.Options.Headless ?? true;

    /// <summary>Opens an address with the desktop's opener; replaced in tests.</summary>
    public static Action<string> UrlOpener
    {
        get => GameEngine.Current?.UrlOpener ?? (static _ => { });
        set { if (GameEngine.Current is { } e) e.UrlOpener = value; }
    }

    public static void Quit() => GameEngine.Current?.RequestQuit();
    public static void OpenURL(string url) => UrlOpener(url);
}
