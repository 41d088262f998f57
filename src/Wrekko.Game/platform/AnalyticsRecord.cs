namespace Wrekko.Game.Platform;

/// <summary>One analytics event as the game sent it: when, its name, its parameters, and whether it went to the
/// analytics binding directly rather than through the publisher facade.</summary>
public sealed record AnalyticsRecord(string Time, string Name, IReadOnlyDictionary<string, object?>? Parameters, bool Direct, string Json);
