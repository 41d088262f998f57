namespace Wrekko.Game;

/// <summary>Names and formats the game's flow events and hands them to the publisher facade.</summary>
public static class OrvexEventsManager
{
    public static void SendEvent(string eventName) { }
    public static void SendEvent(string eventName, Dictionary<string, object> logParams) { }
    public static void LogEventOnAttempt(int attempt) { }
    public static void LogEventOnAttempt0(string addon) { }
    public static void LogStartGameEvent(int attemptInSession, int attempt_total, bool restarted) { }
    public static void LogStartGameEvent(int attempt_total, bool restarted) { }
    public static void LogEndGameEvent(Dictionary<string, object> logParams) { }
    public static void LogEndGameRestartedEvent(bool success) { }
    public static void LogUpgradeEvent(Dictionary<string, object> logParams) { }
}
