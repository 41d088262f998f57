using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Services.Consent;

/// <summary>
/// Asks once per install for the advertising identifier, in the remote variant: with or without the game's own
/// explanatory popup first, at start-up or when the first boost upgrade becomes affordable. Each step is reported
/// to analytics.
/// </summary>
public sealed class IDFAManager : Component
{
    /// <summary>The session whose requests this follows, handed over by the map's builder.</summary>
    public GameManager? gameManager;
    private GameManager? _requests;
    /// <summary>The boosts, whose first affordable upgrade may bring the prompt; handed over by the builder.</summary>
    public BoostsManager? boosts;
    private BoostsManager? _boosts;

    public const string ShowedKey = "IDFA_SHOWED";

    public static IDFAManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<IDFAManager?> InstanceLocal = new();

    public IDFAVariant idfaVariant;
    public string eventVariantSign = "CG";
    public bool isIDFAshowed;

    private IConsentService? _consent;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        isIDFAshowed = PlayerPrefs.GetInt(ShowedKey, 0) != 0;
        _requests = gameManager;
        if (_requests is not null) _requests.AdvertisingIdPromptRequested += HandleStartUp;
        _boosts = boosts;
        if (_boosts is not null) _boosts.FirstUpgradeHintShown += HandleFirstUpgradeAffordable;
    }

    protected override void OnDestroy()
    {
        if (_requests is not null) _requests.AdvertisingIdPromptRequested -= HandleStartUp;
        if (_boosts is not null) _boosts.FirstUpgradeHintShown -= HandleFirstUpgradeAffordable;
        if (_consent is not null) _consent.ConsentStatusChanged -= handleConsentReady;
        if (instance == this) instance = null;
    }

    private void HandleStartUp()
    {
        if (!ORVEX.AskConsentAtStart) return;
        GetIDFAVariantFromConfig();
        if (idfaVariant is IDFAVariant.First_A or IDFAVariant.Second_A) ShowIDFA();
    }

    private void HandleFirstUpgradeAffordable()
    {
        if (!ORVEX.AskConsentAtStart) return;
        if (GetIDFAVariant() is IDFAVariant.First_B or IDFAVariant.Second_B) ShowIDFA();
    }

    /// <summary>The variant a remote text names (upper-cased first), with its sign for analytics.</summary>
    public static (IDFAVariant Variant, string Sign) Parse(string? text) => (text ?? "").ToUpperInvariant() switch
    {
        "1A" => (IDFAVariant.First_A, "1A"),
        "1B" => (IDFAVariant.First_B, "1B"),
        "2A" => (IDFAVariant.Second_A, "2A"),
        "2B" => (IDFAVariant.Second_B, "2B"),
        _ => (IDFAVariant.none, "CG"),
    };

    public void GetIDFAVariantFromConfig() => (idfaVariant, eventVariantSign) = Parse(RemoteValues.Text("IDFA_VARIANT"));

    public IDFAVariant GetIDFAVariant()
    {
        GetIDFAVariantFromConfig();
        return idfaVariant;
    }

    public void ShowIDFA()
    {
        if (isIDFAshowed) return;
        isIDFAshowed = true;
        PlayerPrefs.SetInt(ShowedKey, 1);
        switch (idfaVariant)
        {
            case IDFAVariant.First_A or IDFAVariant.First_B: ShowIDFACustomPopup(); break;
            case IDFAVariant.Second_A or IDFAVariant.Second_B: ShowIDFA_SystemPopup(); break;
        }
    }

    public void ShowIDFACustomPopup()
    {
        var ui = UIAnimationsManager.instance;
        if (ui is null) return;
        if (OtherPopupOpen(ui)) { StartCoroutine(ShowWhenAlone(ui)); return; }
        SendEventForIDFA(eventVariantSign, "show", "popup");
        ui.ShowPanel(ui.IDFAPopup);
    }

    // two popups are never stacked: the explanation waits until the one on screen is closed
    private static bool OtherPopupOpen(UIAnimationsManager ui) => ui.AnotherPopupOpen(ui.IDFAPopup);

    private System.Collections.IEnumerator ShowWhenAlone(UIAnimationsManager ui)
    {
        while (!ui.IsDestroyed && OtherPopupOpen(ui)) yield return WaitForSecondsRealtime.Of(0.25f);
        if (ui.IsDestroyed) yield break;
        SendEventForIDFA(eventVariantSign, "show", "popup");
        ui.ShowPanel(ui.IDFAPopup);
    }

    public void HideIDFACustomPopup()
    {
        var ui = UIAnimationsManager.instance;
        if (ui?.IDFAPopup is { } popup && UIAnimationsManager.IsOpen(popup)) ui.HidePanel(popup);
    }

    public void ShowIDFA_SystemPopup()
    {
        SendEventForIDFA(eventVariantSign, "show", "idfa");
        var consent = ConsentService.Instance;
        if (consent is null) return;
        // listen first: a service that decides at once still reaches the handler
        if (_consent is not null) _consent.ConsentStatusChanged -= handleConsentReady;
        _consent = consent;
        consent.ConsentStatusChanged += handleConsentReady;
        _ = consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
    }

    private void handleConsentReady(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentType != ConsentType.AdvertisingIdentifier) return;
        if (_consent is not null) _consent.ConsentStatusChanged -= handleConsentReady;
        _consent = null;
        HideIDFACustomPopup();
        if (consentStatus == ConsentStatus.Granted) SendEventForIDFA(eventVariantSign, "accept", "idfa");
        else if (consentStatus == ConsentStatus.Denied) SendEventForIDFA(eventVariantSign, "decline", "idfa");
    }

    public void SendEventForIDFA(string idfaType, string action, string popupType) => ORVEX.SendEvent(action + "_" + popupType + "_" + idfaType);
}
