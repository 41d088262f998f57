namespace Wrekko.Game.Platform;

/// <summary>A channel notifications are sent on.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);
