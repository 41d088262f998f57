/*
 * Copies the amounts worked out by IncomePopup into labels and fields, then pays them once when a
 * button is pressed. GetInfo must run before a payout, since the buttons use the copied amounts.
 * The free button pays directly; the video button waits for the success callback. Both routes play
 * the animations, mark the offer as closed, credit the store after 1.4 seconds and close the popup
 * after 2. Two flags guard this: coinsNotReceived refuses a second press, and _busy keeps a pause
 * or the closing check from interfering until the payout ends.
 */
using System.Globalization;
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>
/// The idle-income popup's content: shows the offer and pays it, the plain amount or the video amount after a
/// rewarded video, then closes the popup and returns the game to the menu.
/// </summary>
public sealed class IncomeScreen : Component
{
    public const string InterstitialResetKey = "INTERSTITIAL_IDLE_INCOME_RESET";

    public static IncomeScreen? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<IncomeScreen?> InstanceLocal = new();

    public int rew, tripleRew, gemsRew, gemsTripleRew;
    public int rewForGemsFree, rewForGemsTriple;
    public int x;
    /// <summary>
    /// True while the offer can still be taken; both buttons return at once when it is false.
    /// </summary>
    public bool coinsNotReceived;
    public bool opening;
    public Text? bonusText, timeTxt, rewTxt, tripleRewTxt, gemsText, gemsTripleText, rewMultiplicatorTxt, rewMultiplicatorX;
    public Image? multiplicatorImageColor;
    public GameObject? tripleRewObject;
    public CurrencyAnimation? currencyAnimation, gemsAnimation;
    public TurnOffBasedOnConfigKey? turnOffBasedOnConfigKey;

    public event Action? videoSuccess;

    /// <summary>What the last payout credited: coins, gems and whether it came with a video (the bot's report).</summary>
    public event Action<int, int, bool>? PayoutCredited;

    private readonly RewardedVideo _video = new();
    // a payout in flight or a video awaited: a pause must not reopen the offer then, or it could be paid twice
    private bool _busy;

    protected override void Awake()
    {
        instance = this;
        coinsNotReceived = true;
        GetInfo();
    }

    protected override void OnDestroy()
    {
        _video.Abandon();
        if (instance == this) instance = null;
    }

    private bool _wasOpen;

    protected override void Update()
    {
        var ui = UIAnimationsManager.instance;
        bool open = UIAnimationsManager.IsOpen(ui?.idleIncomePopup);
        // closed by the back key without a payout: back to the menu, and the offer waits for the next return
        if (_wasOpen && !open && !_busy && ui is not null && GameManager.Instance is { } gm
            && !UIAnimationsManager.IsOpen(ui.menuAnim) && !UIAnimationsManager.IsOpen(ui.elementsMenu))
            gm.OnRestart(false);
        // Stored last, so the next frame can detect the change from open to closed and react to it
        // once.
        _wasOpen = open;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Runs on pausing and on resuming alike, so an offer already paid becomes takeable again
        // unless a payout is under way.
        if (!_busy) coinsNotReceived = true;
    }

    /// <summary>Fills the labels from the offer.</summary>
    public void GetInfo()
    {
        var popup = IncomePopup.instance;
        // Without an offer the labels and amounts keep their last values.
        if (popup is null) return;
        turnOffBasedOnConfigKey?.SetProperIcon();
        // Must precede SetFontsAndColor, which reads the multiplier from this field.
        x = popup.rewMultiplicator;
        SetFontsAndColor();
        SetText(bonusText, popup.bonusText);
        SetText(timeTxt, popup.timespanText);
        SetText(rewTxt, IntText.Of(popup.reward));
        SetText(tripleRewTxt, IntText.Of(popup.tripleReward));
        rew = popup.reward;
        tripleRew = popup.tripleReward;
        gemsRew = popup.gemReward;
        gemsTripleRew = popup.gemTripleReward;
        if (gemsText is not null)
        {
            SetText(gemsText, IntText.Of(gemsRew));
            SetText(gemsTripleText, IntText.Of(gemsTripleRew));
        }

        bool gems = gemsRew > 0;
        gemsText?.GameObject.SetActive(gems);
        gemsTripleText?.GameObject.SetActive(gems);
        // With gems on offer the coin labels shrink to 0.7 and move down; without them they return
        // to full size.
        Place(rewTxt, gems ? 0.7f : 1f, gems ? -33f : 22f);
        Place(tripleRewTxt, gems ? 0.7f : 1f, gems ? -56f : -34f);

        // While offline the video button's visibility is left as it was.
        if (Application.InternetReachable) tripleRewObject?.SetActive(ORVEX.IsRewardedReady(IncomePopup.Placement));
    }

    private static void Place(Text? label, float scale, float height)
    {
        var rt = label?.GameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, height);
    }

    /// <summary>The multiplier badge: its colour and the sizes of the number and its "x".</summary>
    public void SetFontsAndColor()
    {
        if (multiplicatorImageColor is not null) multiplicatorImageColor.Color = BadgeColor(x);
        // For x = 3 this gives 110; for x = 5 the 150 is cut to 130.
        if (rewMultiplicatorX is not null) rewMultiplicatorX.FontSize = Math.Clamp(20 * x + 50, 80, 130);
        if (rewMultiplicatorTxt is not null)
        {
            // For x = 3 this gives 140; the upper limit is reached from x = 7, where 220 is cut to
            // 210.
            rewMultiplicatorTxt.FontSize = Math.Clamp(20 * x + 80, 110, 210);
            rewMultiplicatorTxt.Value = IntText.Of(x);
        }
    }

    public static Color BadgeColor(int multiplier) => multiplier switch
    {
        2 => new Color(0.94f, 0.76f, 0.094f),
        3 => new Color(0.858f, 0.262f, 0.129f),
        4 => new Color(1f, 0f, 0f),
        5 => new Color(0.607f, 0.094f, 0.949f),
        _ => new Color(0.035f, 0.619f, 0.909f),
    };

    /// <summary>The collect button: the plain offer.</summary>
    public void GetCoinsForFree()
    {
        if (!coinsNotReceived) return;
        coinsNotReceived = false;
        _busy = true;
        // The number on the label wins, then the configured one, then 10.
        rewForGemsFree = NumberIn(gemsText) ?? RemoteNumber() ?? 10;
        // Locals keep the amounts for the delayed calls; GetInfo could overwrite the fields before
        // 1.4 seconds have passed.
        int coins = rew, gems = gemsRew != 0 ? rewForGemsFree : 0;
        if (gemsRew != 0) gemsAnimation?.PlayAnimation(rewForGemsFree, true, null);
        // The animation gets a tenth of the coins, rounded down: 95 gives 9. The payout itself
        // uses the full amount.
        currencyAnimation?.PlayAnimation(rew / 10, false, null);
        IncomePopup.instance?.CloseOffer();
        // Gems are added here and only reported by Credit, so adding them there as well would pay
        // them twice.
        if (gems != 0) Invoke(() => Store.instance?.AddGems(gems), 1.4f);
        Invoke(() => Credit(coins, gems, false), 1.4f);
        // Later than the credits, so _busy stays set until they have run.
        Invoke(OpenOrCloseIncomPopup, 2f);
    }

    /// <summary>The video button: the multiplied offer after a rewarded video.</summary>
    public void GetCoinsForVideo()
    {
        if (!coinsNotReceived) return;
        if (!ORVEX.IsRewardedReady(IncomePopup.Placement))
        {
            if (GameManager.Instance is not null)
            {
                coinsNotReceived = true;
                var ui = UIAnimationsManager.instance;
                ui?.ShowPanel(ui.noVideoAvailable);
            }
            return;
        }
        GameManager.Interstitials?.TryToResetTime(InterstitialResetKey);
        coinsNotReceived = false;
        _busy = true;
        // Same order as the free offer, but the last resort is 10 times the displayed multiplier:
        // 30 for a 3. It is fixed before the video starts.
        rewForGemsTriple = NumberIn(gemsTripleText) ?? RemoteNumber() ?? 10 * (NumberIn(rewMultiplicatorTxt) ?? 1);
        _video.Show(IncomePopup.Placement, HandleWatchedVideoSuccess, HandleVideoCanceled);
    }

    private void HandleWatchedVideoSuccess()
    {
        videoSuccess?.Invoke();
        GameManager.Interstitials?.TryToResetTime(InterstitialResetKey);
        gemsAnimation?.PlayAnimation(rewForGemsTriple, true, null);
        currencyAnimation?.PlayAnimation(tripleRew / 50, false, null);
        IncomePopup.instance?.CloseOffer();
        // Captured for the delayed calls, as in the free payout.
        int coins = tripleRew, gems = rewForGemsTriple;
        Invoke(() => Store.instance?.AddGems(gems), 1.4f);
        Invoke(() => Credit(coins, gems, true), 1.4f);
        Invoke(OpenOrCloseIncomPopup, 2f);
    }

    private void HandleVideoCanceled()
    {
        // Nothing was paid, so both buttons work again and pauses are handled as usual.
        coinsNotReceived = true;
        _busy = false;
    }

    private void Credit(int coins, int gems, bool video)
    {
        Store.instance?.AddCoins(coins);
        // Reported after the coins are added, so a listener reading the store finds them there.
        PayoutCredited?.Invoke(coins, gems, video);
    }

    /// <summary>Opens or closes the popup; closing returns the game to the menu.</summary>
    public void OpenOrCloseIncomPopup()
    {
        var gm = GameManager.Instance;
        var ui = UIAnimationsManager.instance;
        // The field selects the direction: true only shows the popup, false runs the closing steps
        // below.
        if (opening)
        {
            if (gm is not null && ui is not null)
            {
                ui.ShowPanel(ui.idleIncomePopup);
                EndScreenSummary.instance?.PlayWaitAndSlideInSound();
            }
            return;
        }
        _busy = false;
        if (gm is not null && ui is not null)
        {
            ui.HidePanel(ui.idleIncomePopup);
            // If the menu elements are already open, the game is not restarted.
            if (!UIAnimationsManager.IsOpen(ui.elementsMenu))
            {
                gm.OnRestart(false);
                ui.ShowPanel(ui.menuAnim);
            }
        }
        EndScreenSummary.instance?.PlayWaitAndSlideInSound();
        // After a payout this repeats an earlier call, which is harmless because it only sets
        // fixed values.
        IncomePopup.instance?.CloseOffer();
    }

    public void OnVideoSuccess() => videoSuccess?.Invoke();


    /// <summary>
    /// Null for a missing label or text that is no integer, so callers can chain fallbacks with ??;
    /// a 0 counts as a number and ends the chain.
    /// </summary>
    private static int? NumberIn(Text? label) =>
        label is not null && int.TryParse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static int? RemoteNumber() =>
        int.TryParse(RemoteValues.Text("GEM_REWARD_FOR_MAX_TIME_OFF"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
