using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// The install's advertising identifier: random per install and kept in the preferences, but handed out only while
/// the player grants advertising-identifier consent; otherwise all zeros.
/// </summary>
public static class AdvertisingIdentifier
{
    public const string PrefKey = "ADVERTISING_ID";
    public const string Zeros = "00000000-0000-0000-0000-000000000000";

    public static string Value =>
        ConsentService.Instance?.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted ? Stored : Zeros;

    /// <summary>The stored identifier, made on first use (and again if the stored text is damaged).</summary>
    internal static string Stored
    {
        get
        {
            var prefs = GameEngine.Current?.Preferences;
            if (prefs is null) return Zeros;
            var id = prefs.GetString(PrefKey, "");
            if (Guid.TryParse(id, out var g) && g != Guid.Empty) return id;
            id = Guid.NewGuid().ToString("D");
            prefs.SetString(PrefKey, id);
            return id;
        }
    }
}
