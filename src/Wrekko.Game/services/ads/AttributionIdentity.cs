using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Services.Ads;

/// <summary>The install-attribution provider's identity on this install.</summary>
public static class AttributionIdentity
{
    public const string UserIdKey = "ORVEX_appsflyer_id";

    /// <summary>The attribution client's id of this install, made on first use.</summary>
    public static string AppsFlyerUserId
    {
        get
        {
            var prefs = GameEngine.Current?.Preferences;
            if (prefs is null) return "";
            var id = prefs.GetString(UserIdKey, "");
            if (id.Length == 32) return id;
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(UserIdKey, id);
            return id;
        }
    }
}
