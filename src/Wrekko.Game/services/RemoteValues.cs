using System.Globalization;

namespace Wrekko.Game.Services;

/// <summary>Reads remote values by the game's parsing rules; an empty, unparsable or out-of-range value takes the fallback.</summary>
/// <remarks>
/// Numbers are read in the invariant culture, not the machine's: the values are written with a decimal point, and
/// a German desktop would otherwise read "0.5" as 5. Infinities and NaN are not numbers a tunable can take.
/// A value outside its key's range (<see cref="RemoteRanges"/>) reads as absent, whichever reader takes it.
/// </remarks>
public static class RemoteValues
{
    /// <summary>On only when the value is exactly "TRUE".</summary>
    public static bool FlagTrue(string key) => IsTrue(Usable(key));
    /// <summary>On when the upper-cased value is "TRUE".</summary>
    public static bool FlagTrueUpper(string key) => IsTrueUpper(Usable(key));
    /// <summary>On unless the value is exactly "FALSE".</summary>
    public static bool FlagNotFalse(string key) => IsNotFalse(Usable(key));
    public static int Int(string key, int fallback) => ParseInt(Usable(key), fallback);
    public static float Float(string key, float fallback) => ParseFloat(Usable(key), fallback);
    public static string Text(string key) => Usable(key);
    /// <summary>The value upper-cased, for the keys whose texts are compared that way.</summary>
    public static string TextUpper(string key) => Usable(key).ToUpperInvariant();

    /// <summary>Whether the upper-cased value equals <paramref name="upperText"/>; compares without making a new string.</summary>
    public static bool TextUpperIs(string key, string upperText) =>
        string.Equals(Usable(key), upperText, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value, or "" when it is outside its key's range.</summary>
    public static string Usable(string key)
    {
        var v = FirebaseRemoteConfig.GetValueForKey(key);
        return RemoteRanges.IsUsable(key, v) ? v : "";
    }

    public static bool IsTrue(string? value) => value == "TRUE";
    // flags may be read every frame, so no upper-cased copy is made
    public static bool IsTrueUpper(string? value) => string.Equals(value, "TRUE", StringComparison.OrdinalIgnoreCase);
    public static bool IsNotFalse(string? value) => value != "FALSE";

    public static int ParseInt(string? value, int fallback) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static float ParseFloat(string? value, float fallback) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;
}
