namespace Wrekko.Game.Platform;

/// <summary>How loudly a notification channel announces itself.</summary>
public enum NotificationImportance { Low, Default, High }
