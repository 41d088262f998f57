using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;

namespace Wrekko.Game.Session;

/// <summary>
/// The local date and time as the game stores it ("LastTimePlayed" and friends): one culture-invariant
/// round-trip text form for every writer and reader, taken from the engine's injectable clock.
/// </summary>
public static class LocalTime
{
    /// <summary>The longest time away the game believes; a stamp older than this is counted as this long.</summary>
    public static readonly TimeSpan MaxTimeAway = TimeSpan.FromDays(365);

    public static DateTime Now => (GameEngine.Current?.Clock ?? TimeProvider.System).GetLocalNow().DateTime;

    public static string Format(DateTime value) => value.ToString("O", CultureInfo.InvariantCulture);

    public static string NowText => Format(Now);

    /// <summary>Reads a stored date; false for an empty or unreadable text.</summary>
    public static bool TryParse(string text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);

    public static void Store(string key) => PlayerPrefs.SetString(key, NowText);

    /// <summary>
    /// Time since the stamp under <paramref name="key"/>: zero when nothing is stored; zero, with the stamp written
    /// anew, when the text cannot be read or lies in the future (a clock set back or an edited file), so a
    /// broken stamp neither pays nor takes away time twice; never more than <see cref="MaxTimeAway"/>.
    /// </summary>
    public static TimeSpan TimeAway(string key) => TimeAway(key, Now);

    public static TimeSpan TimeAway(string key, DateTime now)
    {
        var text = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return TimeSpan.Zero;
        if (!TryParse(text, out var then))
        {
            Log.Warning($"Stored time '{key}' cannot be read; counting no time away.");
            PlayerPrefs.SetString(key, Format(now));
            return TimeSpan.Zero;
        }
        // stamps are local wall time: compared as such, whatever kind the text carried
        var away = now - then;
        if (away < TimeSpan.Zero)
        {
            Log.Warning($"Stored time '{key}' lies in the future; counting no time away.");
            PlayerPrefs.SetString(key, Format(now));
            return TimeSpan.Zero;
        }
        return away > MaxTimeAway ? MaxTimeAway : away;
    }
}
