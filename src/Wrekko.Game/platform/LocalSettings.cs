namespace Wrekko.Game.Platform;

/// <summary>The application's local parameters, as the publisher facade hands them out.</summary>
public static class LocalSettings
{
    private static readonly Dictionary<string, string> Values = new(StringComparer.Ordinal)
    {
        ["appId"] = "com.wrekko.desktop",
        ["appName"] = "Wrekko",
        ["platform"] = "linux",
        // the desktop's attribution clients ask our own service and need no keys of an outside one
        ["appsFlyerDevKey"] = "desktop",
        ["tenjinApiKey"] = "desktop",
        // the store listing of the application id com.wrekko.app on the desktop's app store
        ["storeUrl"] = "https://flathub.org/apps/com.wrekko.app",
    };

    /// <summary>The value under <paramref name="key"/>, or "" for an unknown key.</summary>
    public static string Get(string key) => key is not null && Values.TryGetValue(key, out var v) ? v : "";
}
