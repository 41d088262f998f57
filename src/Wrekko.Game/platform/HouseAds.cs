using System.Collections;
using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// The local ad provider behind the publisher facade: full-screen promos of the game's own for rewarded videos and
/// interstitials, and a bottom banner strip. Fill is drawn from the engine's seeded random source; promos count down
/// in real time so slow motion or a paused game does not hold them. Outcomes are reported to the facade, which
/// raises its events; each show reports exactly one outcome.
/// </summary>
public sealed class HouseAds : Component
{
    public const int PromoSortOrder = 1000;
    public const int BannerSortOrder = 900;
    /// <summary>Real seconds before a rewarded request that drew no fill is drawn again.</summary>
    public const float NoFillRetrySeconds = 10f;

    private GameEngine? _engine;
    private bool? _rewardedFill;
    private double _retryAt;
    private int _show;
    private bool _displayRaised;
    private Coroutine? _running;
    private double _endsAt;

    private GameObject? _promo, _banner;
    private Text? _title, _countdown;
    private Button? _closeButton, _promoButton;

    public static HouseAds? Current { get; private set; }

    public HouseAdKind Showing { get; private set; }
    public string Placement { get; private set; } = "";
    public bool IsShowing => Showing != HouseAdKind.None;
    public bool BannerVisible => _banner is not null && _banner.ActiveSelf;
    /// <summary>Real seconds left of the rewarded promo (0 when none shows).</summary>
    public float SecondsLeft => Showing == HouseAdKind.Rewarded && _engine is not null ? (float)Math.Max(0, _endsAt - _engine.Time.UnscaledTime) : 0f;
    /// <summary>Whether the close button is offered now.</summary>
    public bool CanClose => _closeButton is not null && _closeButton.GameObject.ActiveInHierarchy;
    internal GameObject? PromoObject => _promo;
    internal GameObject? BannerObject => _banner;

    /// <summary>The provider of the running engine, made on a persistent object when there is none.</summary>
    internal static HouseAds? Ensure()
    {
        var engine = GameEngine.Current;
        if (engine is null) return null;
        if (Current is { IsDestroyed: false } c && c._engine == engine) return c;
        var host = ServicesHost.Ensure(engine);
        return host?.GetComponent<HouseAds>() ?? host?.AddComponent<HouseAds>();
    }

    protected override void Awake()
    {
        _engine = GameEngine.Current;
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        GameObject.Destroy(_promo);
        GameObject.Destroy(_banner);
    }

    // the facade's background work (collector answers) comes back here
    protected override void Update() => MainThreadQueue.Drain();

    private double Now => _engine?.Time.UnscaledTime ?? 0;

    private static bool DrawFill()
    {
        var rate = HouseAdSettings.FillRate;
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        return Rng.Value < rate;
    }

    public bool IsRewardedReady(string placement)
    {
        if (!HouseAdSettings.IsOnline || IsShowing) return false;
        return RewardedFill();
    }

    private bool RewardedFill()
    {
        var rate = HouseAdSettings.FillRate;
        if (rate <= 0f) { _rewardedFill = null; return false; }
        if (rate >= 1f) return true;
        if (_rewardedFill is null || (_rewardedFill == false && Now >= _retryAt))
        {
            _rewardedFill = DrawFill();
            if (_rewardedFill == false) _retryAt = Now + NoFillRetrySeconds;
        }
        return _rewardedFill.Value;
    }

    public void ShowRewarded(string placement)
    {
        if (IsShowing) { Log.Warning($"House ads: rewarded '{placement}' asked while a promo shows."); FailNextFrame(HouseAdKind.Rewarded); return; }
        if (!HouseAdSettings.IsOnline || !RewardedFill()) { _rewardedFill = null; FailNextFrame(HouseAdKind.Rewarded); return; }
        _rewardedFill = null; // a fill serves one show
        Begin(HouseAdKind.Rewarded, placement);
        _endsAt = Now + HouseAdSettings.VideoSeconds;
        _running = StartCoroutine(RewardedCountdown(_show));
    }

    public void ShowInterstitial(string placement)
    {
        if (IsShowing) { Log.Warning($"House ads: interstitial '{placement}' asked while a promo shows."); FailNextFrame(HouseAdKind.Interstitial); return; }
        if (!HouseAdSettings.IsOnline || !DrawFill()) { FailNextFrame(HouseAdKind.Interstitial); return; }
        Begin(HouseAdKind.Interstitial, placement);
        _displayRaised = false;
        _running = StartCoroutine(InterstitialSequence(_show));
    }

    public void ShowBanner()
    {
        _banner ??= BuildBanner();
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner?.SetActive(false);

    /// <summary>The close button: a rewarded promo closed before its end is cancelled; an interstitial closes.</summary>
    public void Close()
    {
        switch (Showing)
        {
            case HouseAdKind.Rewarded: Finish(HouseAdOutcome.VideoCancel); break;
            case HouseAdKind.Interstitial: RaiseDisplayIfDue(); Finish(HouseAdOutcome.InterstitialClose); break;
        }
    }

    /// <summary>A tap on the interstitial's promotion.</summary>
    public void Click()
    {
        if (Showing != HouseAdKind.Interstitial) return;
        RaiseDisplayIfDue();
        Finish(HouseAdOutcome.InterstitialClick);
    }

    /// <summary>Ends a rewarded promo as watched to the end (bots that do not want to wait).</summary>
    public void WatchToEnd()
    {
        if (Showing == HouseAdKind.Rewarded) Finish(HouseAdOutcome.VideoSuccess);
    }

    private void Begin(HouseAdKind kind, string placement)
    {
        _show++;
        Showing = kind;
        Placement = placement ?? "";
        _promo ??= BuildPromo();
        _title!.GetComponent<LocalisedLabel>()!.Key = kind == HouseAdKind.Rewarded ? "promo_rewarded_title" : "promo_interstitial_title";
        _countdown!.Value = "";
        _closeButton!.GameObject.SetActive(kind == HouseAdKind.Rewarded);
        _promoButton!.GameObject.SetActive(kind == HouseAdKind.Interstitial);
        _promo.SetActive(true);
    }

    private IEnumerator RewardedCountdown(int show)
    {
        while (show == _show)
        {
            double left = _endsAt - Now;
            if (left <= 1e-6) break;
            int whole = (int)Math.Ceiling(left - 1e-4);
            if (whole < 1) whole = 1;
            _countdown!.Value = Localization.Format("promo_reward_in", whole);
            yield return new WaitForSecondsRealtime((float)(left - (whole - 1)));
        }
        if (show == _show && Showing == HouseAdKind.Rewarded) Finish(HouseAdOutcome.VideoSuccess);
    }

    private IEnumerator InterstitialSequence(int show)
    {
        yield return null;
        if (show != _show) yield break;
        RaiseDisplayIfDue();
        var skip = HouseAdSettings.InterstitialSkipSeconds;
        if (skip > 0f) yield return new WaitForSecondsRealtime(skip);
        if (show == _show && Showing == HouseAdKind.Interstitial) _closeButton!.GameObject.SetActive(true);
    }

    private void RaiseDisplayIfDue()
    {
        if (_displayRaised || Showing != HouseAdKind.Interstitial) return;
        _displayRaised = true;
        ORVEX.Raise(HouseAdOutcome.InterstitialDisplay);
    }

    private void Finish(HouseAdOutcome outcome)
    {
        if (!IsShowing) return;
        Showing = HouseAdKind.None;
        Placement = "";
        _show++;
        StopCoroutine(_running);
        _running = null;
        _promo?.SetActive(false);
        ORVEX.Raise(outcome);
    }

    private void FailNextFrame(HouseAdKind kind) =>
        StartCoroutine(RaiseNextFrame(kind == HouseAdKind.Rewarded ? HouseAdOutcome.VideoFail : HouseAdOutcome.InterstitialFail));

    private static IEnumerator RaiseNextFrame(HouseAdOutcome outcome)
    {
        yield return null;
        ORVEX.Raise(outcome);
    }

    private GameObject BuildPromo()
    {
        var root = UiFactory.Canvas("HouseAdPromo", PromoSortOrder);
        var backdrop = UiFactory.Panel(root, "Backdrop", new Color(0.07f, 0.08f, 0.12f, 1f), UiFactory.Zero, UiFactory.One, Vector2.Zero, Vector2.Zero);
        var art = UiFactory.Panel(backdrop.GameObject, "Art", new Color(0.95f, 0.55f, 0.1f, 1f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 200), new(800, 800));
        art.Shape = ImageShape.Rounded;
        _title = UiFactory.Label(backdrop.GameObject, "Title", "promo_rewarded_title", 84f, new(0, 720), new(1000, 140), bold: true);
        UiFactory.Label(art.GameObject, "Tagline", "promo_tagline", 60f, Vector2.Zero, new(760, 300));
        _countdown = UiFactory.Label(backdrop.GameObject, "Countdown", "", 56f, new(0, -330), new(900, 100));
        _promoButton = UiFactory.Button(backdrop.GameObject, "PlayNow", "promo_play_now", new Color(0.2f, 0.75f, 0.3f, 1f), new(0, -520), new(600, 160), Click);
        _closeButton = UiFactory.Button(backdrop.GameObject, "Close", "promo_close", new Color(0.3f, 0.3f, 0.35f, 0.9f), new(400, 830), new(200, 110), Close);
        root.SetActive(false);
        return root;
    }

    private GameObject BuildBanner()
    {
        var root = UiFactory.Canvas("HouseAdBanner", BannerSortOrder);
        var strip = UiFactory.Panel(root, "Strip", new Color(0.1f, 0.1f, 0.14f, 0.95f), new(0, 0), new(1, 0), new(0, 80), new(0, 160));
        strip.GetComponent<RectTransform>()!.Pivot = new(0.5f, 0.5f);
        UiFactory.Label(strip.GameObject, "Caption", "banner_caption", 44f, Vector2.Zero, new(1000, 140));
        return root;
    }
}
