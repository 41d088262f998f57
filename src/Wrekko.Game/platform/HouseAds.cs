using System.Collections;
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// The local ad network behind the mediation provider: full-screen promos of the game's own for rewarded videos and
/// interstitials, and a bottom banner strip. Fill is drawn from the engine's seeded random source; promos count down
/// in real time so slow motion or a paused game does not hold them. Loads, shows and their ends are reported to the
/// listener (the mediation provider); each show reports exactly one end.
/// </summary>
public sealed class HouseAds : Component
{
    public const int PromoSortOrder = 1000;
    public const int BannerSortOrder = 900;

    private GameEngine? _engine;
    private int _show;
    private bool _displayRaised;
    private Coroutine? _running;
    private double _endsAt;

    private GameObject? _promo, _banner;
    private Text? _title, _countdown;
    private Button? _closeButton, _promoButton;

    public static HouseAds? Current { get => CurrentLocal.Value; private set => CurrentLocal.Value = value; }
    private static readonly EngineLocal<HouseAds?> CurrentLocal = new();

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

    private double Now => _engine?.Time.UnscaledTime ?? 0;

    private static bool DrawFill()
    {
        var rate = HouseAdSettings.FillRate;
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        return Rng.Value < rate;
    }

    /// <summary>The mediation that hears this network's callbacks.</summary>
    public IHouseAdListener? Listener { get; set; }

    private bool _rewardedLoaded, _interstitialLoaded, _bannerLoaded;
    private bool _rewardedLoading, _interstitialLoading, _bannerLoading;

    /// <summary>A loaded ad lapses while the network is offline or the fill rate is 0 (so those switches act at once).</summary>
    public bool IsLoaded(HouseAdKind kind) =>
        HouseAdSettings.IsOnline && HouseAdSettings.FillRate > 0f
        && (kind == HouseAdKind.Rewarded ? _rewardedLoaded : kind == HouseAdKind.Interstitial && _interstitialLoaded);
    public bool IsLoading(HouseAdKind kind) => kind == HouseAdKind.Rewarded ? _rewardedLoading : kind == HouseAdKind.Interstitial && _interstitialLoading;
    public bool IsBannerLoaded => _bannerLoaded;

    /// <summary>Asks for an ad of <paramref name="kind"/>; it loads after the set latency, or fails to for lack of fill.</summary>
    public void Load(HouseAdKind kind)
    {
        if (kind == HouseAdKind.None || IsLoaded(kind) || IsLoading(kind)) return;
        SetLoading(kind, true);
        var wait = HouseAdSettings.LoadSeconds;
        if (wait <= 0f) CompleteLoad(kind);
        else StartCoroutine(LoadLater(kind, wait));
    }

    private IEnumerator LoadLater(HouseAdKind kind, float wait)
    {
        yield return WaitForSecondsRealtime.Of(wait);
        CompleteLoad(kind);
    }

    private void SetLoading(HouseAdKind kind, bool on)
    {
        if (kind == HouseAdKind.Rewarded) _rewardedLoading = on; else _interstitialLoading = on;
    }

    private void CompleteLoad(HouseAdKind kind)
    {
        SetLoading(kind, false);
        if (!HouseAdSettings.IsOnline) { Listener?.OnLoadFailed(kind, "offline"); return; }
        if (!DrawFill()) { Listener?.OnLoadFailed(kind, "no fill"); return; }
        if (kind == HouseAdKind.Rewarded) _rewardedLoaded = true; else _interstitialLoaded = true;
        Listener?.OnLoaded(kind);
    }

    public void LoadBanner()
    {
        if (_bannerLoading || _bannerLoaded) return;
        _bannerLoading = true;
        StartCoroutine(LoadBannerLater(HouseAdSettings.LoadSeconds));
    }

    private IEnumerator LoadBannerLater(float wait)
    {
        if (wait > 0f) yield return WaitForSecondsRealtime.Of(wait);
        _bannerLoading = false;
        if (!HouseAdSettings.IsOnline || !DrawFill()) { Listener?.OnBannerFailed(HouseAdSettings.IsOnline ? "no fill" : "offline"); yield break; }
        _bannerLoaded = true;
        Listener?.OnBannerLoaded();
    }

    /// <summary>Destroys a banner that failed, so the next one loads afresh.</summary>
    public void DestroyBanner() { _bannerLoaded = false; _banner?.SetActive(false); }

    /// <summary>Shows a loaded ad; one that is not loaded, or a second one, fails to play on the next frame.</summary>
    public void Show(HouseAdKind kind, string placement)
    {
        if (IsShowing) { Log.Warning($"House ads: '{placement}' asked while a promo shows."); PlayFailNextFrame(kind, "another ad is on screen"); return; }
        if (!IsLoaded(kind)) { PlayFailNextFrame(kind, "no ad is loaded"); return; }
        if (kind == HouseAdKind.Rewarded) _rewardedLoaded = false; else _interstitialLoaded = false;
        if (!HouseAdSettings.IsOnline) { PlayFailNextFrame(kind, "offline"); return; }
        Begin(kind, placement);
        _displayRaised = false;
        if (kind == HouseAdKind.Rewarded)
        {
            _endsAt = Now + HouseAdSettings.VideoSeconds;
            _running = StartCoroutine(RewardedCountdown(_show));
        }
        else _running = StartCoroutine(InterstitialSequence(_show));
    }

    public void ShowBanner()
    {
        _banner ??= BuildBanner();
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner?.SetActive(false);

    /// <summary>The close button: a rewarded promo closed before its end earns nothing; an interstitial closes.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        RaiseDisplayIfDue();
        Finish(rewarded: false);
    }

    /// <summary>A tap on the interstitial's promotion.</summary>
    public void Click()
    {
        if (Showing != HouseAdKind.Interstitial) return;
        RaiseDisplayIfDue();
        Listener?.OnClicked(HouseAdKind.Interstitial);
        Finish(rewarded: false);
    }

    /// <summary>Ends a rewarded promo as watched to the end (bots that do not want to wait).</summary>
    public void WatchToEnd()
    {
        if (Showing != HouseAdKind.Rewarded) return;
        RaiseDisplayIfDue();
        Finish(rewarded: true);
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
        yield return null;
        if (show == _show) RaiseDisplayIfDue();
        while (show == _show)
        {
            double left = _endsAt - Now;
            if (left <= 1e-6) break;
            int whole = (int)Math.Ceiling(left - 1e-4);
            if (whole < 1) whole = 1;
            _countdown!.Value = Localization.Format("promo_reward_in", whole);
            yield return WaitForSecondsRealtime.Of((float)(left - (whole - 1)));
        }
        if (show == _show && Showing == HouseAdKind.Rewarded) { RaiseDisplayIfDue(); Finish(rewarded: true); }
    }

    private IEnumerator InterstitialSequence(int show)
    {
        yield return null;
        if (show != _show) yield break;
        RaiseDisplayIfDue();
        var skip = HouseAdSettings.InterstitialSkipSeconds;
        if (skip > 0f) yield return WaitForSecondsRealtime.Of(skip);
        if (show == _show && Showing == HouseAdKind.Interstitial) _closeButton!.GameObject.SetActive(true);
    }

    private void RaiseDisplayIfDue()
    {
        if (_displayRaised || !IsShowing) return;
        _displayRaised = true;
        var kind = Showing;
        Listener?.OnShown(kind);
        var revenue = kind == HouseAdKind.Rewarded ? RewardedRevenue : InterstitialRevenue;
        Listener?.OnImpression(Impression(kind == HouseAdKind.Rewarded ? "Rewarded Video" : "Fullscreen", Placement, revenue), revenue);
    }

    /// <summary>Estimated earnings of one shown ad, in US dollars.</summary>
    public const double RewardedRevenue = 0.012, InterstitialRevenue = 0.006, BannerRevenue = 0.0004;

    private static Dictionary<string, object> Impression(string format, string placement, double revenue) => new(StringComparer.Ordinal)
    {
        ["impression_id"] = Guid.NewGuid().ToString("N"),
        ["adunit_id"] = "house-" + format.Replace(' ', '-').ToLowerInvariant(),
        ["adunit_name"] = placement.Length > 0 ? placement : format,
        ["adunit_format"] = format,
        ["network_name"] = "HouseAds",
        ["currency"] = "USD",
        ["publisher_revenue"] = revenue,
        ["precision"] = "estimated",
    };

    private void Finish(bool rewarded)
    {
        if (!IsShowing) return;
        var kind = Showing;
        Showing = HouseAdKind.None;
        Placement = "";
        _show++;
        StopCoroutine(_running);
        _running = null;
        _promo?.SetActive(false);
        if (rewarded) Listener?.OnRewarded();
        Listener?.OnClosed(kind);
    }

    private void PlayFailNextFrame(HouseAdKind kind, string reason) => StartCoroutine(PlayFailLater(kind, reason));

    private IEnumerator PlayFailLater(HouseAdKind kind, string reason)
    {
        yield return null;
        Listener?.OnPlayFailed(kind, reason);
    }

    private void BannerClicked() => Listener?.OnBannerClicked();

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
        // a phone banner's share of the height, low enough to leave the menu's bottom buttons clear
        var strip = UiFactory.Panel(root, "Strip", new Color(0.1f, 0.1f, 0.14f, 0.95f), new(0, 0), new(1, 0), new(0, 45), new(0, 90));
        strip.GetComponent<RectTransform>()!.Pivot = new(0.5f, 0.5f);
        UiFactory.Label(strip.GameObject, "Caption", "banner_caption", 36f, Vector2.Zero, new(1000, 80));
        strip.GameObject.AddComponent<Button>().OnClick += BannerClicked;
        return root;
    }
}
