using System.Collections;
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Services.CrossPromo;

/// <summary>
/// The cross-promotion video in the menu: a campaign of the publisher's other games shown on its menu element
/// while the player is in the menu; a tap opens the campaign's address in the browser.
/// </summary>
public sealed class ZephylVideoAdController : Component
{
    /// <summary>The session whose requests this follows, handed over by the map's builder.</summary>
    public GameManager? gameManager;
    private GameManager? _requests;
    /// <summary>The menu's panels, whose cross-promotion requests this follows; handed over by the builder.</summary>
    public UIAnimationsManager? uiAnimations;
    private UIAnimationsManager? _panels;

    public static ZephylVideoAdController? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<ZephylVideoAdController?> InstanceLocal = new();

    /// <summary>The element the video plays into.</summary>
    public RectTransform? videoTexture;
    /// <summary>The menu element that shows the video.</summary>
    public GameObject? hostGameObject;
    public Text? titleLabel;
    /// <summary>The moving band that stands for the campaign's footage.</summary>
    public RectTransform? footage;
    public WaterfallEntry? currentAd;
    private Coroutine? waitForAdCoroutine;
    private float _played;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        hostGameObject?.SetActive(false);
        _requests = gameManager;
        if (_requests is not null) _requests.CrossPromoHideRequested += HideZephyl;
        _panels = uiAnimations;
        if (_panels is not null) _panels.CrossPromoHideRequested += HideZephyl;
    }

    protected override void OnDestroy()
    {
        if (_requests is not null) _requests.CrossPromoHideRequested -= HideZephyl;
        if (_panels is not null) _panels.CrossPromoHideRequested -= HideZephyl;
        if (instance == this) instance = null;
    }

    public bool IsShowing => currentAd is not null;

    public void ShowZephyl()
    {
        if (currentAd is not null) return;
        var controller = CrossPromoLibrary.Current?.Controller(CrossPromoAdUnit.EmbeddedSquare);
        if (controller is { HasAd: true })
        {
            hostGameObject?.SetActive(true);
            var ad = controller.TakeAd();
            if (ad is not null && ad.contentAssetsUrl.ContainsKey("video")) Play(ad);
            else hostGameObject?.SetActive(false);
            return;
        }
        waitForAdCoroutine ??= StartCoroutine(WaitForAd());
    }

    private IEnumerator WaitForAd()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(2f);
            if (CrossPromoLibrary.Current?.Controller(CrossPromoAdUnit.EmbeddedSquare) is { HasAd: true }) break;
        }
        waitForAdCoroutine = null;
        ShowZephyl();
    }

    private void Play(WaterfallEntry ad)
    {
        currentAd = ad;
        _played = 0f;
        if (titleLabel is not null) titleLabel.Value = ad.displayName;
    }

    protected override void Update()
    {
        if (currentAd is null || footage is null) return;
        // the footage sweeps to and fro inside its screen, as a looping trailer would
        _played += Time.DeltaTime;
        var room = Math.Max(0f, (videoTexture?.SizeDelta.X ?? 280f) - footage.SizeDelta.X);
        var phase = _played * 120f % (2f * room + 1e-3f);
        var x = (phase <= room ? phase : 2f * room - phase) - room * 0.5f;
        footage.AnchoredPosition = new Vector2(x, footage.AnchoredPosition.Y);
    }

    public void HideZephyl()
    {
        if (waitForAdCoroutine is not null) { StopCoroutine(waitForAdCoroutine); waitForAdCoroutine = null; }
        currentAd = null;
        hostGameObject?.SetActive(false);
    }

    /// <summary>Bound to the video's button: the campaign's page, http(s) only.</summary>
    public void ClickCrossPromoVideo()
    {
        var ad = currentAd;
        if (ad is null) return;
        if (!ServiceHttp.TryParse(ad.clickUrl, out var uri))
        {
            Log.Warning($"Cross-promotion: '{ad.clickUrl}' is not an http or https address; not opened.");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }
}
