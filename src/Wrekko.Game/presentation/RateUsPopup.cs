using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Asks the player to rate the game: first after a record once enough runs are played, again every so many offers
/// after a refusal, never again once the player chose to rate.
/// </summary>
public sealed class RateUsPopup : Component
{
    /// <summary>The session whose requests this follows, handed over by the map's builder.</summary>
    public GameManager? gameManager;
    private GameManager? _requests;

    public const string StoreUrlSetting = "storeUrl";

    public static RateUsPopup? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<RateUsPopup?> InstanceLocal = new();

    public int showRateUsPopupAfterXCount = 7;
    public int showRateUsInterval = 20;
    public bool blockedByConfig;
    public string blocked = "";
    public bool playerRejected;
    public bool clickedRateUs;
    public int interval;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        blockedByConfig = true;
        interval = 0;
        playerRejected = PlayerPrefs.GetInt("REJECTED_RATE_US", 0) == 1;
        clickedRateUs = PlayerPrefs.GetInt("RATED", 0) == 1;
        blocked = RemoteValues.Text("SHOW_RATE_US");
        blockedByConfig = blocked == "FALSE"; // "TRUE" and anything else but "FALSE" allow it
        HandlePluginManagerIsReady();
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += HandlePluginManagerIsReady;
        _requests = gameManager;
        if (_requests is not null) _requests.RateUsRequested += ShowRateUsPopup;
    }

    protected override void OnDestroy()
    {
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= HandlePluginManagerIsReady;
        if (_requests is not null) _requests.RateUsRequested -= ShowRateUsPopup;
        if (instance == this) instance = null;
    }

    public void HandlePluginManagerIsReady()
    {
        if (FirebaseRemoteConfig.FirebaseConfigReady)
        {
            showRateUsPopupAfterXCount = RemoteValues.Int("RATE_US_SHOW_AFTER_X_GAMES", 7);
            showRateUsInterval = RemoteValues.Int("RATE_US_INTERVAL", 20);
        }
        else
        {
            showRateUsPopupAfterXCount = 7;
            showRateUsInterval = 20;
        }
        blockedByConfig = RemoteValues.Text("SHOW_RATE_US") == "FALSE";
    }

    /// <summary>Offered on every return to the menu after a payout, with the total runs and whether the run set a record.</summary>
    public void ShowRateUsPopup(int x, bool hasNewHighscore)
    {
        HandlePluginManagerIsReady();
        if (blockedByConfig) return;
        if (playerRejected)
        {
            interval++;
            if (interval < showRateUsInterval) return;
        }
        else if (x < showRateUsPopupAfterXCount || !hasNewHighscore) return;
        AnalyticsService.LogEvent("RATE_US_SHOWED");
        if (gameManager is null || clickedRateUs) return;
        var ui = UIAnimationsManager.instance;
        interval = 0;
        if (ui is null) return;
        // two popups are never stacked: the question waits until the one on screen (the cannon news) is closed
        if (ui.AnotherPopupOpen(ui.RateUsPopup_)) StartCoroutine(ShowWhenAlone(ui));
        else ui.ShowPanel(ui.RateUsPopup_);
    }

    private System.Collections.IEnumerator ShowWhenAlone(UIAnimationsManager ui)
    {
        while (!ui.IsDestroyed && ui.AnotherPopupOpen(ui.RateUsPopup_)) yield return WaitForSecondsRealtime.Of(0.25f);
        // a run started meanwhile: the question is not asked over the road
        if (ui.IsDestroyed || gameManager is not { gameState: gameState.inMenu }) yield break;
        ui.ShowPanel(ui.RateUsPopup_);
    }

    /// <summary>The rate button: closes, remembers the choice and opens the store page.</summary>
    public void RateUs()
    {
        ButtonSound();
        CloseRateUs(0);
        PlayerPrefs.SetInt("RATED", 1);
        clickedRateUs = true;
        OpenStorePage(LocalSettings.Get(StoreUrlSetting));
        ORVEX.HideBanner();
    }

    public void CloseRateUs(int val)
    {
        ButtonSound();
        Hide();
        BannersManager.instance?.ShowBanner();
        AnalyticsService.LogEvent("RATE_US_ENTERED");
    }

    /// <summary>The decline button.</summary>
    public void CloseRateUs()
    {
        Hide();
        BannersManager.instance?.ShowBanner();
        PlayerPrefs.SetInt("REJECTED_RATE_US", 1);
        AnalyticsService.LogEvent("RATE_US_REJECTED");
        playerRejected = true;
    }

    /// <summary>The store listing from the settings; only a web address is handed to the desktop's opener.</summary>
    public static bool OpenStorePage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"store page not opened: '{url}' is not a web address");
            return false;
        }
        Application.OpenURL(uri.AbsoluteUri);
        return true;
    }

    private static void Hide()
    {
        var ui = UIAnimationsManager.instance;
        if (ui is null) return;
        ui.HidePanel(ui.RateUsPopup_);
        if (ui.tmpAnimator == ui.RateUsPopup_) ui.tmpAnimator = ui.menuAnim;
    }

    private static void ButtonSound() => SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.button);
}
