using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;

namespace Wrekko.Game.Platform;

/// <summary>
/// The local-notification service. A scheduled notification lives in the preferences store, so it survives the
/// game being closed: <see cref="NotificationCenter"/> shows it when it falls due while the game runs, or as a
/// notice in the game at the next start. One notification is kept at a time (the game schedules only one).
/// </summary>
public static class LocalNotifications
{
    public const string EnabledKey = "NOTIFICATIONS_ON";
    private const string DueKey = "NOTIFICATION_DUE", TitleKey = "NOTIFICATION_TITLE", TextKey = "NOTIFICATION_TEXT",
        IconKey = "NOTIFICATION_ICON", ChannelKey = "NOTIFICATION_CHANNEL", ChannelPrefix = "NOTIFICATION_CHANNEL_";

    /// <summary>
    /// Shows a notification on the desktop; false when it could not (no notification service), so the game shows it
    /// itself. Null shows every notification in the game only (headless runs and tests).
    /// </summary>
    public static Func<LocalNotification, bool>? Presenter { get => PresenterLocal.Value; set => PresenterLocal.Value = value; }
    private static readonly EngineLocal<Func<LocalNotification, bool>?> PresenterLocal = new();

    /// <summary>The player's switch in the settings; on unless switched off.</summary>
    public static bool Enabled
    {
        get => PlayerPrefs.GetInt(EnabledKey, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(EnabledKey, value ? 1 : 0);
            if (!value) CancelAll();
        }
    }

    public static void RegisterChannel(NotificationChannel channel) => PlayerPrefs.SetString(ChannelPrefix + channel.Id, channel.Name);

    /// <summary>Schedules <paramref name="n"/> on a registered channel, replacing any scheduled one; nothing while switched off.</summary>
    public static bool Schedule(LocalNotification n, string channelId)
    {
        if (!Enabled) return false;
        if (!PlayerPrefs.HasKey(ChannelPrefix + channelId))
        {
            Log.Warning($"notification not scheduled: channel '{channelId}' is not registered");
            return false;
        }
        PlayerPrefs.SetString(DueKey, LocalTime.Format(n.FireTime));
        PlayerPrefs.SetString(TitleKey, n.Title);
        PlayerPrefs.SetString(TextKey, n.Text);
        PlayerPrefs.SetString(IconKey, n.LargeIcon);
        PlayerPrefs.SetString(ChannelKey, channelId);
        return true;
    }

    public static void CancelAll()
    {
        PlayerPrefs.DeleteKey(DueKey);
        PlayerPrefs.DeleteKey(TitleKey);
        PlayerPrefs.DeleteKey(TextKey);
        PlayerPrefs.DeleteKey(IconKey);
        PlayerPrefs.DeleteKey(ChannelKey);
    }

    /// <summary>The scheduled notification, or null; an unreadable stored time cancels it with a log line.</summary>
    public static LocalNotification? Scheduled
    {
        get
        {
            var due = PlayerPrefs.GetString(DueKey, "");
            if (due.Length == 0) return null;
            if (!LocalTime.TryParse(due, out var at))
            {
                Log.Warning($"scheduled notification dropped: its time '{due}' cannot be read");
                CancelAll();
                return null;
            }
            return new LocalNotification(PlayerPrefs.GetString(TitleKey, ""), PlayerPrefs.GetString(TextKey, ""),
                PlayerPrefs.GetString(IconKey, ""), at, PlayerPrefs.GetString(ChannelKey, ""));
        }
    }

    /// <summary>Takes the scheduled notification off the schedule when it is due at <paramref name="now"/>.</summary>
    public static LocalNotification? TakeDue(DateTime now)
    {
        var n = Scheduled;
        if (n is null || n.FireTime > now) return null;
        CancelAll();
        return n;
    }
}
