/*
 * Asks AttributionClient once for the install's deferred deep link and stores the ad network and
 * campaign it names in the preferences and as analytics user properties. Initialize or a later
 * ChangeConsent starts the request, only with consent, and Update picks up the finished answer and
 * passes it to DeferredDeeplinkCallback.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Time;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services.Attribution;

/// <summary>
/// Install attribution through the Tenjin-style client: opted in or out with the player's consent; its deferred
/// deep link names the ad network and campaign of the install.
/// </summary>
public sealed class TenjinProvider : Component
{
    public const string SessionKey = "orvex_tenjin_session_number";
    public const string CampaignKey = "ORVEX_campaign_id";

    public bool hasGdprConsent;
    public string tenjinApiKey = "";
    public float initializationTime;

    /// <summary>Whether the client may talk to the attribution service (its opt-in).</summary>
    public bool OptedIn { get; private set; }

    private bool _clientMade;
    private Task<(string? Text, string? Error)>? _connecting;

    public void Initialize(string id)
    {
        tenjinApiKey = id ?? "";
        // Sets OptedIn but can't connect yet, as _initialized is still false; the Connect call
        // below does that after the session number and start time are stored.
        ChangeConsent(hasGdprConsent);
        PlayerPrefs.SetInt(SessionKey, PlayerPrefs.GetInt(SessionKey, 0) + 1);
        initializationTime = Time.RealtimeSinceStartup;
        _initialized = true;
        Connect();
    }

    public void ChangeConsent(bool b)
    {
        hasGdprConsent = b;
        _clientMade = true;
        // Only a change from out to in may connect. Consent given after a start without it sends
        // the request; opting out and in again does not repeat it, because _connected stays true.
        bool optingIn = b && !OptedIn;
        OptedIn = b;
        if (optingIn && _initialized && !_connected) Connect();
    }

    private bool _initialized, _connected;

    /// <summary>
    /// Records the choice only; OptedIn follows when Initialize or ChangeConsent runs.
    /// </summary>
    public void SetConsent(bool b) => hasGdprConsent = b;

    private void Connect()
    {
        if (!_clientMade || !OptedIn) return;
        _connected = true;
        _connecting = AttributionClient.AskAsync("tenjin", LocalSettings.Get("appId"), OptedIn);
    }

    protected override void Update()
    {
        // Polled each frame: reading Result can't block on a completed task, and clearing the
        // field handles the answer once.
        if (_connecting is not { IsCompleted: true } done) return;
        _connecting = null;
        var (text, error) = done.Result;
        if (AttributionClient.ParseMap(text) is { } data) DeferredDeeplinkCallback(data);
        else if (error is not null) Log.Info("Tenjin: no deferred deep link (" + error + ")");
    }

    public void DeferredDeeplinkCallback(Dictionary<string, string> data)
    {
        if (data.TryGetValue("ad_network", out var network))
        {
            // Tested before the key is written below, so the delay, in seconds since Initialize,
            // is logged only if no source was stored yet. AppsFlyerProvider writes the same key,
            // and the later write wins.
            if (!PlayerPrefs.HasKey(AppsFlyerProvider.SourceKey))
                AnalyticsService.LogEvent("TenjinDeeplinkDelay", new Dictionary<string, object>
                {
                    ["delay"] = Time.RealtimeSinceStartup - initializationTime,
                    ["session_number"] = PlayerPrefs.GetInt(SessionKey, 1),
                });
            PlayerPrefs.SetString(AppsFlyerProvider.SourceKey, network);
            AnalyticsService.SetUserProperty("ad_network", network);
        }
        if (data.TryGetValue("campaign_id", out var campaign))
        {
            PlayerPrefs.SetString(CampaignKey, campaign);
            AnalyticsService.SetUserProperty("campaign_id", campaign);
        }
    }
}
