namespace Wrekko.Game.Platform;

/// <summary>A notification to show at a local date and time.</summary>
public sealed record LocalNotification(string Title, string Text, string LargeIcon, DateTime FireTime, string ChannelId = "");
