namespace Wrekko.Game;

/// <summary>The analytics service binding that a few components log to directly (not through the facade).</summary>
public static class AnalyticsService
{
    public static void LogEvent(string name) { }
}
