using System.Globalization;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// The local date and time as the game stores it ("LastTimePlayed" and friends): one culture-invariant
/// round-trip text form for every writer and reader, taken from the engine's injectable clock.
/// </summary>
public static class LocalTime
{
    public static DateTime Now => (GameEngine.Current?.Clock ?? TimeProvider.System).GetLocalNow().DateTime;

    public static string Format(DateTime value) => value.ToString("O", CultureInfo.InvariantCulture);

    public static string NowText => Format(Now);

    /// <summary>Reads a stored date; false for an empty or unreadable text.</summary>
    public static bool TryParse(string text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);

    public static void Store(string key) => PlayerPrefs.SetString(key, NowText);
}
