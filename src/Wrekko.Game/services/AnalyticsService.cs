using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services;

/// <summary>The analytics service binding that a few components log to directly (not through the facade).</summary>
/// <remarks>Its events land in the same analytics log as the facade's, marked as direct.</remarks>
public static class AnalyticsService
{
    public const string OncePrefix = "ANALYTICS_ONCE_";
    public const string UserPropertyEvent = "user_property";

    public static void LogEvent(string name) => AnalyticsLog.Append(name, null, direct: true);

    public static void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => AnalyticsLog.Append(name, parameters, direct: true);

    /// <summary>Logs the event only the first time on this install (remembered in the preferences).</summary>
    public static void LogEventOnce(string name)
    {
        var prefs = GameEngine.Current?.Preferences;
        if (prefs is null) return;
        var key = OncePrefix + name;
        if (prefs.GetInt(key, 0) != 0) return;
        prefs.SetInt(key, 1);
        LogEvent(name);
    }

    /// <summary>A user property, logged as a direct "user_property" line with its name and value.</summary>
    public static void SetUserProperty(string name, string value) =>
        LogEvent(UserPropertyEvent, new Dictionary<string, object> { ["name"] = name ?? "", ["value"] = value ?? "" });
}
