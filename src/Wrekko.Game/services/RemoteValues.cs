namespace Wrekko.Game;

/// <summary>Reads remote values by the game's parsing rules; an empty or unparsable value takes the fallback.</summary>
public static class RemoteValues
{
    /// <summary>On only when the value is exactly "TRUE".</summary>
    public static bool FlagTrue(string key) => FirebaseRemoteConfig.GetValueForKey(key) == "TRUE";
    /// <summary>On when the upper-cased value is "TRUE".</summary>
    public static bool FlagTrueUpper(string key) => FirebaseRemoteConfig.GetValueForKey(key).ToUpperInvariant() == "TRUE";
    /// <summary>On unless the value is exactly "FALSE".</summary>
    public static bool FlagNotFalse(string key) => FirebaseRemoteConfig.GetValueForKey(key) != "FALSE";
    public static int Int(string key, int fallback) =>
        int.TryParse(FirebaseRemoteConfig.GetValueForKey(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    public static float Float(string key, float fallback) =>
        float.TryParse(FirebaseRemoteConfig.GetValueForKey(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;
    public static string Text(string key) => FirebaseRemoteConfig.GetValueForKey(key);
}
