using System.Globalization;
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scoring;

/// <summary>
/// The end-of-run panel: counts up the distance, reward, boost bonus and bonus coins, fixes the payout and offers
/// the collect buttons; also the video multiplier (fixed badge or swinging speedometer) and the gem lines.
/// </summary>
public sealed class EndScreenSummary : Component
{
    public static EndScreenSummary? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<EndScreenSummary?> InstanceLocal = new();
    public static float animSpeedDeltaTime { get => AnimSpeedDeltaTimeLocal.Value; set => AnimSpeedDeltaTimeLocal.Value = value; }
    private static readonly EngineLocal<float> AnimSpeedDeltaTimeLocal = new(() => 1.5f);
    public const string VideoPlacement = "COINS_MULTIPLIER_ON_SUMMARY";

    public float CurrentScore, currentFillAmount, lastScore, newLastScore, tmpFill;
    public int Reward, rewardBonusFromBoost, bonusReward, coinsRewardBasicForFree, gemsRewardBasicForFree, gemsAdditionalReward;
    public float targetVal = 300f;

    // summary labels and groups (scene)
    public Text? HighScoreTxt, NewHighScoreTxt, CurrentScoreTxt, rewardTxt, bonusRewardTxt, bonusFromBoostTxt,
        coinsForFreeTxt, coinsForFreeTxt2, coinsForVideoTxt, gemsAdditionalRewardTxt;
    public GameObject? success, failure, NewHighScoreGameObject, HighScoreGameObject, BonusFromBoostObject;
    public GameObject? GetCoinsButton, getCoinsBigVer, getCoinsSmallVer, GetCoinsForVideoButton;
    public Image? fillImage;
    public RectTransform? DistanceIcon;
    public GameObject? Dimmer, dimmerTurnToBlack, steeringHint;
    public TurnOffBasedOnConfigKey? turnOffBasedOnConfigKey;
    /// <summary>The in-air steering the summary holds as its pan object.</summary>
    public PanRagdoll_moveLeftRight? panRagdoll;
    public AudioSource? distanceTick, buttonSlide, buttonSlideOut, fanfares, scorePanelShow, scorewatchAddButtonShow, gemLoop, gemGet;

    // video multiplier and gem lines (scene)
    public int multiplicatorForVideo, multiplicatorValueFromAnimator, gemsReward, gemsRewardWithMultiplicator;
    public Text? forVideoMultiplierTxt, forVideoX, multipliedCoinsRewardOnSpeedometer, gemsForFreeTxt, gemsForFreeSmallTxt, gemsForVideoTxt;
    public Image? rewardVideoColoredPart;
    public GameObject? normalOLDMultiplicator, newMultiplicator_Speedometer;
    public SpeedometerSwing? MultiplierSpeedometerAnimator;
    public Slider? speedometerAnimator;
    public GameObject? x2, x3, x4, x5;
    public SetPreferedPosition?[] preferedPositionsArray = Array.Empty<SetPreferedPosition?>();

    /// <summary>Whether the speedometer look is shown this run (the video button then stops the arrow).</summary>
    public bool UsesSpeedometer { get; private set; }
    /// <summary>Whether the counting sequence has fixed the payout and offered the buttons.</summary>
    public bool ButtonsShown => GetCoinsButton is { ActiveSelf: true };

    private GameManager? _gm;
    private Coroutine? _sequence, _speedometer, _dimmerOff;
    private bool _recordArmed, _speedometerStopped;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        instance = this;
        dimmerTurnToBlack?.SetActive(false);
        Dimmer?.SetActive(false);
        BonusFromBoostObject?.SetActive(false);
    }

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is not null) _gm.gameStateChanged += HandleState;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.gameStateChanged -= HandleState;
        if (instance == this) instance = null;
    }

    private void HandleState(gameState s)
    {
        steeringHint?.SetActive(s == gameState.driving);
        if (s != gameState.inMenu) return;
        if (_sequence is { IsRunning: true }) { StopCoroutine(_sequence); _sequence = null; }
        // the buttons belong to the run they were offered for
        GetCoinsButton?.SetActive(false);
        GetCoinsForVideoButton?.SetActive(false);
    }

    // ---- setters from the scorer ----

    public void SetCurrentScoreTxt(float x) { CurrentScore = x; Show(CurrentScoreTxt, false); }
    public void SetImageFill(float x) => currentFillAmount = targetVal > 0f ? MathF.Min(x / targetVal, 1f) : 1f;
    public void SetReward(int x) { Reward = x; Show(rewardTxt, false); }
    public void SetRewardFromBoost(int x) => rewardBonusFromBoost = x;
    public void SetBonusReward(int x) { bonusReward = x; Show(bonusRewardTxt, false); }

    public void SetHighScoreTxt(float x, float last)
    {
        newLastScore = x;
        lastScore = last;
        NewHighScoreGameObject?.SetActive(false);
        HighScoreGameObject?.SetActive(true);
        if (x > last) { SetText(HighScoreTxt, Metres(last)); SetText(NewHighScoreTxt, Metres(x)); }
        else { SetText(HighScoreTxt, Metres(x)); SetText(NewHighScoreTxt, Metres(x)); }
    }

    public void SetScores(float x, float last, float currentScore)
    {
        SetHighScoreTxt(x, last);
        SetCurrentScoreTxt(currentScore);
    }

    public void SetBonusFromBoostOnEndScreen(int x) => SetText(bonusFromBoostTxt, "+" + Int(x) + "%");
    public void SetCoinsForFree(int x) { SetText(coinsForFreeTxt, Int(x)); SetText(coinsForFreeTxt2, Int(x)); }
    public void SetCoinsForVideo(int x) => SetText(coinsForVideoTxt, Int(x));

    // ---- opening ----

    public void RefreshWithSuccess()
    {
        success?.SetActive(true);
        failure?.SetActive(false);
        GetCoinsButton?.SetActive(false);
        GetCoinsForVideoButton?.SetActive(false);
        OpenSummary(false);
    }

    public void RefreshWithFail()
    {
        success?.SetActive(false);
        currentFillAmount = 0;
        SetBonusReward(0);
        SetText(rewardTxt, "0"); Show(rewardTxt, true);
        SetText(bonusRewardTxt, "0"); Show(bonusRewardTxt, true);
        SetText(CurrentScoreTxt, "0"); Show(CurrentScoreTxt, true);
        NewHighScoreGameObject?.SetActive(false);
        HighScoreGameObject?.SetActive(true);
        if (fillImage is not null) fillImage.FillAmount = 0f;
        MoveMarker(0f);
        // a failed start offers no video: the last run's multiplier must not linger over "Try again"
        normalOLDMultiplicator?.SetActive(false);
        newMultiplicator_Speedometer?.SetActive(false);
        failure?.SetActive(true);
    }

    public void OpenSummary(bool isFailed)
    {
        _ = isFailed; // both openings play the same step
        NewHighScoreGameObject?.SetActive(false);
        HighScoreGameObject?.SetActive(true);
        if (_sequence is { IsRunning: true }) StopCoroutine(_sequence);
        _sequence = StartCoroutine(DistanceCount());

        int min = RemoteValues.Int("GEMS_REWARD_FOR_JUMP_MIN", 10);
        if (min < 0) min = 10; // a collect never takes gems away
        int range = RemoteValues.Int("GEMS_REWARD_FOR_JUMP_RANGE", 6);
        if (range < 0) range = 0; // a negative range would make an empty draw
        gemsAdditionalReward = Rng.Range(min, (int)Math.Min((long)min + range + 1, int.MaxValue));
        SetText(gemsAdditionalRewardTxt, "+" + Int(gemsAdditionalReward));
        (_gm ?? GameManager.Instance)?.SetAdditionalGems(gemsAdditionalReward);
        Play(scorePanelShow);
    }

    private System.Collections.IEnumerator DistanceCount()
    {
        tmpFill = 0;
        turnOffBasedOnConfigKey?.SetProperIcon();
        bool big = RemoteValues.FlagTrueUpper("SHOW_BIG_FREE_COINS");
        getCoinsBigVer?.SetActive(big);
        getCoinsSmallVer?.SetActive(!big);
        if (BoostsManager.instance is { } bm) SetBonusFromBoostOnEndScreen(bm.GetBoostLvl(BoostType.carMass) * 10);
        Play(fanfares);
        Show(rewardTxt, true);
        Show(CurrentScoreTxt, true);
        _recordArmed = true;
        while (tmpFill < 1f)
        {
            tmpFill += Time.DeltaTime * animSpeedDeltaTime;
            Play(distanceTick);
            float fill;
            if (tmpFill >= 1f)
            {
                tmpFill = 1f;
                fill = currentFillAmount;
                SetText(rewardTxt, Int(Reward));
                SetText(CurrentScoreTxt, Metres(CurrentScore));
            }
            else
            {
                fill = tmpFill * currentFillAmount;
                SetText(rewardTxt, Int((int)(tmpFill * Reward)));
                SetText(CurrentScoreTxt, Int((int)(CurrentScore * tmpFill)));
            }
            if (fillImage is not null) fillImage.FillAmount = fill;
            float reached = CurrentScore * tmpFill;
            if (lastScore < reached)
            {
                SetText(NewHighScoreTxt, Metres(tmpFill >= 1f ? CurrentScore : reached));
                if (_recordArmed)
                {
                    _recordArmed = false;
                    if ((_gm ?? GameManager.Instance) is { } gm) gm.hasNewHighscore = true;
                    NewHighScoreGameObject?.SetActive(true);
                    NewHighScoreGameObject?.GetComponent<ScalePunch>()?.Play();
                    HighScoreGameObject?.SetActive(false);
                }
            }
            MoveMarker(fill);
            yield return null;
        }
        lastScore = newLastScore;
        SetText(NewHighScoreTxt, Metres(lastScore));
        SetText(HighScoreTxt, Metres(lastScore));
        yield return new WaitForSeconds(0.2f);

        // boost step
        tmpFill = 0;
        BonusFromBoostObject?.SetActive(true);
        Play(buttonSlide);
        Invoke(() => Play(buttonSlideOut), 1.5f);
        while (tmpFill < 1f)
        {
            tmpFill += Time.DeltaTime * animSpeedDeltaTime;
            if (tmpFill >= 1f) { tmpFill = 1f; SetText(rewardTxt, Int(Reward + rewardBonusFromBoost)); }
            else if (rewardTxt is { Value.Length: > 0 }) SetText(rewardTxt, Int((int)(tmpFill * rewardBonusFromBoost + Reward)));
            yield return null;
        }
        yield return new WaitForSeconds(0.2f);

        // bonus step
        tmpFill = 0;
        SetText(bonusRewardTxt, "0");
        Show(bonusRewardTxt, true);
        while (tmpFill < 1f)
        {
            tmpFill += Time.DeltaTime * animSpeedDeltaTime;
            if (tmpFill >= 1f) { tmpFill = 1f; SetText(bonusRewardTxt, Int(bonusReward)); }
            else SetText(bonusRewardTxt, Int((int)(tmpFill * bonusReward)));
            yield return null;
        }
        int s = PayoutMath.Sum(Reward, bonusReward, rewardBonusFromBoost);
        SetText(bonusRewardTxt, Int(bonusReward));
        SetCoinsForFree(s);
        SetCoinsForVideo(PayoutMath.Times(s, Math.Max(1, multiplicatorForVideo)));
        (_gm ?? GameManager.Instance)?.CalculateCoins(s, multiplicatorForVideo);
        success?.GetComponent<ScalePunch>()?.Play();

        float delay = ButtonsDelay(RemoteValues.Text("END_SCREEN_BUTTONS_DELAY"));
        if (Application.InternetReachable && ORVEX.IsRewardedReady(VideoPlacement))
        {
            GetCoinsForVideoButton?.SetActive(true);
            Invoke(() => Play(scorewatchAddButtonShow), 1.5f);
            if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        }
        GetCoinsButton?.SetActive(true);
        Invoke(() => Play(buttonSlide), 1.7f);
        _sequence = null;
    }

    /// <summary>The gap between the video and the free button: a decimal number, 0 if not one, 1 for 10 or more.</summary>
    public static float ButtonsDelay(string value)
    {
        float d = RemoteValues.ParseFloat(value, 0f);
        return d >= 10f ? 1f : d;
    }

    public void ShowDimmer()
    {
        Dimmer?.SetActive(true);
        if (_dimmerOff is { IsRunning: true }) StopCoroutine(_dimmerOff);
        _dimmerOff = Invoke(() => Dimmer?.SetActive(false), 2f);
    }

    public void TurnOnDimmerToBlack(bool b) => dimmerTurnToBlack?.SetActive(b);
    public void HideBonusFromBoost() => BonusFromBoostObject?.SetActive(false);

    public void HideSummary()
    {
        NewHighScoreGameObject?.SetActive(false);
        HighScoreGameObject?.SetActive(false);
        Show(CurrentScoreTxt, false);
        Show(rewardTxt, false);
        Show(bonusRewardTxt, false);
        BonusFromBoostObject?.SetActive(false);
    }

    public void TurnOffSterringHint() => steeringHint?.SetActive(false);
    public void TurnOnSterringHing() => steeringHint?.SetActive(true);
    public void PlayWaitAndSlideInSound() => Invoke(() => Play(buttonSlide), 1.7f);

    // ---- video multiplier ----

    public static Color BadgeColour(int x) => x switch
    {
        2 => new Color(0.94f, 0.76f, 0.094f, 1f),
        3 => new Color(0.858f, 0.262f, 0.129f, 1f),
        4 => new Color(1f, 0f, 0f, 1f),
        5 => new Color(0.607f, 0.094f, 0.949f, 1f),
        _ => new Color(0.035f, 0.619f, 0.909f, 1f),
    };

    public void SetMultiplier(int x)
    {
        multiplicatorForVideo = x;
        if (rewardVideoColoredPart is not null) rewardVideoColoredPart.Color = BadgeColour(x);
        if (forVideoX is not null) forVideoX.FontSize = Math.Clamp(20 * x + 50, 80, 130);
        if (forVideoMultiplierTxt is not null) { forVideoMultiplierTxt.FontSize = Math.Clamp(20 * x + 80, 110, 210); forVideoMultiplierTxt.Value = Int(x); }
    }

    public void UseOldMultiplier(bool b)
    {
        UsesSpeedometer = !b;
        _speedometerStopped = false;
        // the speedometer shows its own coin number; the video button's line would read the unchosen multiplier
        coinsForVideoTxt?.GameObject.SetActive(b);
        if (b)
        {
            foreach (var p in preferedPositionsArray) p?.SetDefaultPos();
            normalOLDMultiplicator?.SetActive(true);
            newMultiplicator_Speedometer?.SetActive(false);
            return;
        }
        if (MultiplierSpeedometerAnimator is not null) MultiplierSpeedometerAnimator.speed = RemoteValues.Float("ARROW_SPEED_ON_END_SCREEN", 3f);
        SetText(multipliedCoinsRewardOnSpeedometer, Int(coinsRewardBasicForFree));
        foreach (var p in preferedPositionsArray) p?.SetSecondPos();
        x2?.SetActive(false); x3?.SetActive(false); x4?.SetActive(false); x5?.SetActive(false);
        normalOLDMultiplicator?.SetActive(false);
        newMultiplicator_Speedometer?.SetActive(true);
        if (MultiplierSpeedometerAnimator is not null) MultiplierSpeedometerAnimator.Enabled = true;
    }

    public static int SpeedometerMultiplier(float v) => v <= -0.268f ? 2 : v <= 0.328f ? 3 : v <= 0.791f ? 4 : 5;

    /// <summary>The video button of the speedometer look: stops the arrow, fixes the multiplier and asks for the video.</summary>
    public void SetMultiplierByAnimatedSpeedometer()
    {
        // one stop per opening: a second press while counting would fix a second multiplier
        if (_speedometerStopped) return;
        _speedometerStopped = true;
        if (MultiplierSpeedometerAnimator is not null) MultiplierSpeedometerAnimator.Enabled = false;
        float v = speedometerAnimator?.Value ?? 0f;
        int m = SpeedometerMultiplier(v);
        multiplicatorValueFromAnimator = m;
        x2?.SetActive(m == 2); x3?.SetActive(m == 3); x4?.SetActive(m == 4); x5?.SetActive(m == 5);
        (_gm ?? GameManager.Instance)?.SetCoinsAndGemsForVideo_FromNewMultiplicator(coinsRewardBasicForFree * m, gemsRewardBasicForFree * m);
        _speedometer = StartCoroutine(SpeedometerCount(coinsRewardBasicForFree * m));
    }

    private System.Collections.IEnumerator SpeedometerCount(int target)
    {
        int step = Math.Max(1, target / 10), shown = 0;
        while (shown < target)
        {
            shown = Math.Min(shown + step, target);
            SetText(multipliedCoinsRewardOnSpeedometer, Int(shown));
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);
        _speedometer = null;
        (_gm ?? GameManager.Instance)?.ReceiveCoinsForVideo();
    }

    /// <summary>Lets the arrow be stopped again after a cancelled or failed video.</summary>
    public void RearmSpeedometer()
    {
        if (!UsesSpeedometer) return;
        _speedometerStopped = false;
        if (MultiplierSpeedometerAnimator is not null) MultiplierSpeedometerAnimator.Enabled = true;
    }

    public void SetGemsTexts(int x, int multiplicator)
    {
        gemsReward = 0;
        if (gemsForFreeTxt is not null && gemsForVideoTxt is not null)
        {
            if (x >= 1)
            {
                Layout(coinsForFreeTxt, 0.7f, -143); Layout(coinsForFreeTxt2, 0.75f, -141); Layout(coinsForVideoTxt, 0.8f, -59);
                gemsRewardWithMultiplicator = multiplicator < 2 ? x : PayoutMath.Times(x, multiplicator);
                gemsReward = x;
                string free = x == 1 ? "" : Int(x);
                gemsForFreeTxt.Value = free;
                SetText(gemsForFreeSmallTxt, free);
                gemsForVideoTxt.Value = Int(gemsRewardWithMultiplicator);
                gemsForFreeTxt.GameObject.SetActive(true);
                gemsForFreeSmallTxt?.GameObject.SetActive(true);
                gemsForVideoTxt.GameObject.SetActive(true);
            }
            else
            {
                Layout(coinsForFreeTxt, 1f, -85); Layout(coinsForFreeTxt2, 1f, -100); Layout(coinsForVideoTxt, 1f, -28);
                gemsForFreeTxt.GameObject.SetActive(false);
                gemsForFreeSmallTxt?.GameObject.SetActive(false);
                gemsForVideoTxt.GameObject.SetActive(false);
                gemsRewardWithMultiplicator = 0;
            }
        }
        (_gm ?? GameManager.Instance)?.GetGemsValues(gemsReward, gemsRewardWithMultiplicator);
    }

    private static void Layout(Text? t, float scale, float y)
    {
        if (t?.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }

    // ---- helpers ----

    private void MoveMarker(float x)
    {
        if (DistanceIcon is null) return;
        DistanceIcon.AnchorMin = new Vector2(x, DistanceIcon.AnchorMin.Y);
        DistanceIcon.AnchorMax = new Vector2(x, DistanceIcon.AnchorMax.Y);
    }

    public static string Metres(float m) => DistanceManager.FormatMetres(m);
    private static string Int(int v) => IntText.Of(v);
    private static void SetText(Text? t, string v) { if (t is not null) t.Value = v; }
    private static void Show(Text? t, bool on) => t?.GameObject.SetActive(on);
    private static void Play(AudioSource? s) { if (s is not null) SoundManager.instance?.PlayAudioOneShot(s); }
}
