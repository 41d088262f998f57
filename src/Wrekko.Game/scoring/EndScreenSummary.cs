using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using static Wrekko.Game.Scoring.SummaryText;

namespace Wrekko.Game.Scoring;

/// <summary>
/// The end-of-run panel: counts up the distance, reward, boost bonus and bonus coins, fixes the payout and offers
/// the collect buttons; also the video multiplier (fixed badge or swinging speedometer) and the gem lines. It holds
/// the panel's values and scene objects; the counting, the payout buttons, the multiplier and the gem lines are
/// small classes of its own.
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
    public bool UsesSpeedometer => _multiplier.UsesSpeedometer;
    /// <summary>Whether the counting sequence has fixed the payout and offered the buttons.</summary>
    public bool ButtonsShown => GetCoinsButton is { ActiveSelf: true };

    /// <summary>The game session it reports to, once started.</summary>
    /// <summary>The session whose run this sums up, handed over by the builder.</summary>
    public GameManager? gameManager;
    internal GameManager? Game => gameManager;
    private SessionLink _session;

    private readonly SummaryPayoutButtons _payout;
    private readonly SummaryCountSequence _count;
    private readonly SummaryVideoMultiplier _multiplier;
    private readonly SummaryGemLines _gems;
    private Coroutine? _sequence;
    private SequenceHandle _dimmerOff;
    // the summary's delayed sounds and the dimmer's end, made once: each run would otherwise build them again
    private Action? _dimmerOffNow, _playButtonSlide, _playButtonSlideOut, _playVideoButtonShow;
    internal Action PlayButtonSlide => _playButtonSlide ??= () => Play(buttonSlide);
    internal Action PlayButtonSlideOut => _playButtonSlideOut ??= () => Play(buttonSlideOut);
    internal Action PlayVideoButtonShow => _playVideoButtonShow ??= () => Play(scorewatchAddButtonShow);

    public EndScreenSummary()
    {
        _payout = new SummaryPayoutButtons(this);
        _count = new SummaryCountSequence(this, _payout);
        _multiplier = new SummaryVideoMultiplier(this);
        _gems = new SummaryGemLines(this);
    }

    protected override void Awake()
    {
        instance = this;
        dimmerTurnToBlack?.SetActive(false);
        Dimmer?.SetActive(false);
        BonusFromBoostObject?.SetActive(false);
    }

    protected override void Start()
    {
        _session.Attach(gameManager, null, HandleState);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        if (instance == this) instance = null;
    }

    private void HandleState(gameState s)
    {
        steeringHint?.SetActive(s == gameState.driving);
        if (s != gameState.inMenu) return;
        if (_sequence is { IsRunning: true }) { StopCoroutine(_sequence); _sequence = null; }
        // the buttons belong to the run they were offered for
        _payout.Hide();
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
        if (x > last) { SetMetres(HighScoreTxt, last); SetMetres(NewHighScoreTxt, x); }
        else { SetMetres(HighScoreTxt, x); SetMetres(NewHighScoreTxt, x); }
    }

    public void SetScores(float x, float last, float currentScore)
    {
        SetHighScoreTxt(x, last);
        SetCurrentScoreTxt(currentScore);
    }

    public void SetBonusFromBoostOnEndScreen(int x) => bonusFromBoostTxt?.SetNumber(x, "+", "%");
    public void SetCoinsForFree(int x) { SetInt(coinsForFreeTxt, x); SetInt(coinsForFreeTxt2, x); }
    public void SetCoinsForVideo(int x) => SetInt(coinsForVideoTxt, x);

    // ---- opening ----

    public void RefreshWithSuccess()
    {
        success?.SetActive(true);
        failure?.SetActive(false);
        _payout.Hide();
        OpenSummary(false);
    }

    public void RefreshWithFail()
    {
        success?.SetActive(false);
        currentFillAmount = 0;
        SetBonusReward(0);
        Set(rewardTxt, "0"); Show(rewardTxt, true);
        Set(bonusRewardTxt, "0"); Show(bonusRewardTxt, true);
        Set(CurrentScoreTxt, "0"); Show(CurrentScoreTxt, true);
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
        _sequence = StartCoroutine(_count.Run());

        int min = RemoteValues.Int("GEMS_REWARD_FOR_JUMP_MIN", 10);
        if (min < 0) min = 10; // a collect never takes gems away
        int range = RemoteValues.Int("GEMS_REWARD_FOR_JUMP_RANGE", 6);
        if (range < 0) range = 0; // a negative range would make an empty draw
        gemsAdditionalReward = Rng.Range(min, (int)Math.Min((long)min + range + 1, int.MaxValue));
        gemsAdditionalRewardTxt?.SetNumber(gemsAdditionalReward, "+");
        Game?.SetAdditionalGems(gemsAdditionalReward);
        Play(scorePanelShow);
    }

    /// <summary>The gap between the video and the free button: a decimal number, 0 if not one, 1 for 10 or more.</summary>
    public static float ButtonsDelay(string value) => SummaryPayoutButtons.ButtonsDelay(value);

    public void ShowDimmer() => ShowDimmer(2f);

    public void ShowDimmer(float seconds)
    {
        Dimmer?.SetActive(true);
        StopSequence(_dimmerOff);
        _dimmerOff = CallAfter(seconds, _dimmerOffNow ??= () => Dimmer?.SetActive(false));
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
    public void PlayWaitAndSlideInSound() => CallAfter(1.7f, PlayButtonSlide);

    // ---- video multiplier and gem lines ----

    public static Color BadgeColour(int x) => SummaryVideoMultiplier.BadgeColour(x);
    public void SetMultiplier(int x) => _multiplier.SetMultiplier(x);
    public void UseOldMultiplier(bool b) => _multiplier.UseOld(b);
    public static int SpeedometerMultiplier(float v) => SummaryVideoMultiplier.SpeedometerMultiplier(v);

    /// <summary>The video button of the speedometer look: stops the arrow, fixes the multiplier and asks for the video.</summary>
    public void SetMultiplierByAnimatedSpeedometer() => _multiplier.StopArrow();

    /// <summary>Lets the arrow be stopped again after a cancelled or failed video.</summary>
    public void RearmSpeedometer() => _multiplier.Rearm();
    /// <summary>The speedometer's arrow moved to <paramref name="v"/>.</summary>
    public void SpeedometerArrowMoved(float v) => _multiplier.ArrowMoved(v);

    public void SetGemsTexts(int x, int multiplicator) => _gems.SetGemsTexts(x, multiplicator);

    /// <summary>The distance marker rides on the bar's fill.</summary>
    internal void MoveMarker(float x)
    {
        if (DistanceIcon is null) return;
        DistanceIcon.AnchorMin = new Vector2(x, DistanceIcon.AnchorMin.Y);
        DistanceIcon.AnchorMax = new Vector2(x, DistanceIcon.AnchorMax.Y);
    }

    public static string Metres(float m) => MetresText.Of(m);
}
