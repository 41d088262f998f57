using System.Globalization;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Services;

/// <summary>Names and formats the game's flow events and hands them to the publisher facade.</summary>
public static class OrvexEventsManager
{
    /// <summary>
    /// The current map index (from 0) used in level events. The map manager puts its own lookup here when it is
    /// created; without one the index is 0.
    /// </summary>
    public static Func<int>? MapIndexProvider { get => MapIndexProviderLocal.Value; set => MapIndexProviderLocal.Value = value; }
    private static readonly EngineLocal<Func<int>?> MapIndexProviderLocal = new();

    private static int MapIndex
    {
        get
        {
            try { return MapIndexProvider?.Invoke() ?? 0; }
            catch (Exception e) { Wrekko.Engine.Core.Log.Error($"Analytics: map index lookup failed ({e.Message}); using 0."); return 0; }
        }
    }

    /// <summary>At least two digits, leading zero (7 → 07).</summary>
    public static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);
    /// <summary>At least five digits, leading zeros (3 → 00003).</summary>
    public static string FiveDigits(int n) => n.ToString("00000", CultureInfo.InvariantCulture);

    public static void SendEvent(string eventName) => ORVEX.SendEvent(eventName);
    public static void SendEvent(string eventName, Dictionary<string, object> logParams) => ORVEX.SendEvent(eventName, logParams);

    public static void LogEventOnAttempt(int attempt) => SendEvent("ATTEMPTS_" + TwoDigits(attempt));
    public static void LogEventOnAttempt0(string addon) => SendEvent("ATTEMPTS_00" + addon);

    /// <summary>The level-start pair; <paramref name="attemptInSession"/> is not part of it.</summary>
    public static void LogStartGameEvent(int attemptInSession, int attempt_total, bool restarted) => LogStartGameEvent(attempt_total, restarted);

    /// <summary>
    /// The level-start pair. <paramref name="restarted"/> is true when the player has never reset progress (the
    /// name is the caller's); runs after a reset get the "R" forms.
    /// </summary>
    public static void LogStartGameEvent(int attempt_total, bool restarted)
    {
        var i = TwoDigits(MapIndex);
        var logParams = new Dictionary<string, object>
        {
            ["attempt_total"] = FiveDigits(attempt_total),
            ["level_id"] = restarted ? i : "R" + i,
        };
        SendEvent("level_start", logParams);
        SendEvent(string.Format(CultureInfo.InvariantCulture, restarted ? "level_{0}_start" : "level_R{0}_start", i));
    }

    public static void LogEndGameEvent(Dictionary<string, object> logParams) => SendEvent("level_" + TwoDigits(MapIndex) + "_end", logParams);

    public static void LogEndGameRestartedEvent(bool success) => SendEvent("level_R" + TwoDigits(MapIndex) + (success ? "_won" : "_fail"));

    public static void LogUpgradeEvent(Dictionary<string, object> logParams) => SendEvent("upgrade", logParams);
}
