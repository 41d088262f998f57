using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scoring;

/// <summary>The scorer of a run: distance, record, milestones, bonus events and the run's reward.</summary>
public sealed class DistanceManager : Component
{
    public static DistanceManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<DistanceManager?> InstanceLocal = new();

    public float HighScore, tmpScore, personalBest, lastHighScore;
    public bool counting, hasNewRecord, newRecordInLastRun, hasNewPersonal, isFirstJumpOnMap, targetMilestoneAchieved, rewardShowed;
    public bool levelPassedForRewardCalculation;
    public int targetMilestone, bonusForMilestone = 100, differentBonuses, coinsMultiplierFromBoost;
    public int rewardEventsIndex, rewMultiplicator, rew, rewFromBoost, gemsCollected;
    public float bonusMultiplierFromElements, coinsMultiplierFloat = 1f;

    // scene
    public Transform? ragDollTransform, startingPos, highScoreFlag, finishParticles, highscoreParticleTransform;
    public Text? scoreTxt;
    public GameManager? gameManagerInstance;
    public EndScreenSummary? endScreenSummary;
    public int[] milestones = Array.Empty<int>();
    public GameObject?[] milestonesFireworks = Array.Empty<GameObject?>();
    public RectTransform? milestoneInfo, bonusRew;
    public int rewardBonusForBeatHighscore = 100, rewardBonusForPersonalBest = 50;
    public int mapTargetDistance = 100;
    public Camera? mainCamera;
    public float height1 = 36.7f, height2, height3, height4, height5;
    public float distance1Height, distance2Height, distance3Height, distance4Height;
    public bool useDifferentHeights;
    public AudioSource? carStartSound;
    public Animator? textAnimator;
    public LocalisedLabel? BigEventTextCommunicate;
    public Text? BigEventRew;
    public RewardEvent?[] rewardEvents = Array.Empty<RewardEvent?>();
    /// <summary>The run's big-event bonuses from the gate, the car and the dummy, handed over by the map's builder.</summary>
    public BonusChannel? bonuses;
    public int bronzeRew = 50, silverRew = 100, goldRew = 200;

    private Vector3 _finishStart;
    private Coroutine? _endPanel, _bannerClear;
    private bool _subscribedRemote;
    private SessionLink _session;
    private float _shownScore = float.NaN;

    /// <summary>Every bonus event of a run: coins and caption key (empty for the silent ones).</summary>
    public event Action<int, string>? BonusAdded;

    private static string Map => MapManager.instance?.GetActualMapName() ?? "";

    public bool newRecord { get => newRecordInLastRun; set => newRecordInLastRun = value; }
    public bool milestoneAchieved => targetMilestoneAchieved;

    /// <summary>Share of bonus coins in the run's coins, in percent, in steps of 10.</summary>
    public int bonus_coins => BonusCoinsShare(differentBonuses, rew);

    public static int BonusCoinsShare(int bonuses, int basic) => RunReward.BonusShare(bonuses, basic);

    protected override void Awake()
    {
        // a factor on the coins of broken objects: 1 pays them as they are, and taking a perk off never goes below that
        bonusMultiplierFromElements = 1f;
        instance = this;
        isFirstJumpOnMap = true;
        hasNewPersonal = false;
        Hide(bonusRew);
        rewardShowed = false;
        if (mainCamera is not null) mainCamera.FieldOfView = 60f;

        personalBest = PlayerPrefs.GetFloat("PERSONAL_BEST", 0f);
        PlayerPrefs.SetFloat("PERSONAL_BEST", 0f);

        rewardEventsIndex = 0;
        FireworksOff();
        if (finishParticles is not null) _finishStart = finishParticles.Position;
        differentBonuses = 0;

        SubscribeGameManager();

        Hide(milestoneInfo);
        targetMilestone = PlayerPrefs.GetInt(Map + "_milestone", 0);
        bonusForMilestone = 100;
        LoadScore();
        isFirstJumpOnMap = !(HighScore > 0);
        levelPassedForRewardCalculation = HighScore >= mapTargetDistance || PlayerPrefs.GetInt("REW_CALCULATION_" + Map, 0) == 1;
        lastHighScore = HighScore;
        counting = false;
        hasNewRecord = false;
    }

    private void SubscribeGameManager()
    {
        if (gameManagerInstance is null || _session.Session is not null) return;
        gameManagerInstance.DownloadData += LoadScore;
        _session.Attach(gameManagerInstance, HandleRestart, HandleStateChanged);
    }

    protected override void Start()
    {
        gemsCollected = 0;
        counting = false;
        ReadCoinsMultiplier();
        SubscribeGameManager();
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += ReadCoinsMultiplier;
        if (bonuses is not null) bonuses.BigBonus += AddBonusForEventWithBigEvent;
        _subscribedRemote = true;
    }

    protected override void OnDestroy()
    {
        if (_session.Session is { } gm) gm.DownloadData -= LoadScore;
        _session.Detach();
        if (_subscribedRemote)
        {
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= ReadCoinsMultiplier;
            if (bonuses is not null) bonuses.BigBonus -= AddBonusForEventWithBigEvent;
        }
        if (instance == this) instance = null;
    }

    // a negative multiplier from outside would make a run cost coins: it counts as none
    private void ReadCoinsMultiplier() => coinsMultiplierFloat = MathF.Max(0f, RemoteValues.Float("COINS_Y_MULTIPLIER", 1f));

    public void LoadScore()
    {
        HighScore = PlayerPrefs.GetFloat("PlayerHighScore_" + Map, 0f);
        if (HighScore > 2) SetNewHighScore();
        endScreenSummary?.SetHighScoreTxt(HighScore, HighScore);
    }

    public void SaveScore()
    {
        PlayerPrefs.SetFloat("PlayerHighScore_" + Map, HighScore);
        SetNewHighScore();
    }

    /// <summary>Places the record flag and the record-height particles.</summary>
    public void SetNewHighScore()
    {
        if (useDifferentHeights && highscoreParticleTransform is not null)
        {
            float h = HighScore <= distance1Height ? height1
                : HighScore <= distance2Height ? height2
                : HighScore <= distance3Height ? height3
                : HighScore <= distance4Height ? height4 : height5;
            var p = highscoreParticleTransform.LocalPosition;
            highscoreParticleTransform.LocalPosition = new Vector3(p.X, h, p.Z);
        }
        if (highScoreFlag is not null)
        {
            highScoreFlag.LocalPosition = new Vector3(0, 0, (startingPos?.LocalPosition.Z ?? 0f) + HighScore);
            highScoreFlag.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (!counting) return;
        if (ragDollTransform is null || startingPos is null) return;
        tmpScore = ragDollTransform.Position.Z - startingPos.Position.Z;
        if (!targetMilestoneAchieved) CheckTargetMileStone();
        if (tmpScore < 0) return;
        if (tmpScore > HighScore)
        {
            HighScore = tmpScore;
            if (!hasNewPersonal && tmpScore > personalBest) hasNewPersonal = true;
            hasNewRecord = true;
            newRecordInLastRun = true;
        }
        ShowScore();
    }

    // the read-out is rewritten only when the shown hundredths change, into the label's own characters
    private void ShowScore()
    {
        if (scoreTxt is null) return;
        float shown = LiveHundredths(tmpScore);
        if (shown == _shownScore) return;
        _shownScore = shown;
        Span<char> buffer = stackalloc char[MetresChars];
        scoreTxt.SetChars(buffer[..FormatMetres(shown / 100f, buffer)]);
    }

    /// <summary>The hundredths the live read-out shows: rounded as the summary's two decimals are, so both agree.</summary>
    public static float LiveHundredths(float metres) => MathF.Round(metres * 100f, MidpointRounding.AwayFromZero);

    /// <summary>The live read-out's text for a distance.</summary>
    public static string LiveText(float metres) => FormatMetres(LiveHundredths(metres) / 100f);

    public static string FormatMetres(float metres)
    {
        Span<char> buffer = stackalloc char[MetresChars];
        return new string(buffer[..FormatMetres(metres, buffer)]);
    }

    /// <summary>Room for any distance a float can hold, written as metres.</summary>
    public const int MetresChars = 64;

    /// <summary>Writes a distance as the read-outs show it ("12.34m") and returns the characters written.</summary>
    public static int FormatMetres(float metres, Span<char> destination)
    {
        if (!metres.TryFormat(destination, out int n, "0.00", System.Globalization.CultureInfo.InvariantCulture)) return 0;
        if (n >= destination.Length) return n;
        destination[n] = 'm';
        return n + 1;
    }

    public void CheckTargetMileStone()
    {
        if (targetMilestone < 0 || targetMilestone >= milestones.Length) return;
        if (tmpScore < milestones[targetMilestone]) return;
        bonusForMilestone = 50;
        targetMilestoneAchieved = true;
        switch (targetMilestone)
        {
            case 0: AddBonusForEventWithBigEvent(bronzeRew, "bronze_medal"); break;
            case 1: AddBonusForEventWithBigEvent(silverRew, "silver_medal"); break;
            default: AddBonusForEventWithBigEvent(goldRew, "gold_medal"); break;
        }
        if (targetMilestone < milestonesFireworks.Length && milestonesFireworks[targetMilestone] is { } fw)
        {
            fw.SetActive(true);
            fw.GetComponent<ParticleEmitter>()?.Play();
        }
        targetMilestone++;
        PlayerPrefs.SetInt(Map + "_milestone", targetMilestone);
    }

    public void SetTargetMilestoneToAchieve()
    {
        foreach (var m in milestones) if (m < HighScore) targetMilestone++;
    }

    public void HideRewBonus() => Hide(bonusRew);

    /// <summary>Bonus shown in the next small popup.</summary>
    public void AddBonusForDifferentEvent(int x, string communicate)
    {
        differentBonuses += x;
        BonusAdded?.Invoke(x, communicate);
        if (rewardEvents.Length > 0)
        {
            rewardEventsIndex++;
            if (rewardEventsIndex >= rewardEvents.Length) rewardEventsIndex = 0;
        }
        PlayCoins();
        if (rewardEvents.Length > 0 && rewardEvents[rewardEventsIndex] is { } popup) popup.Show(communicate, x);
    }

    /// <summary>Bonus shown in the big-event banner.</summary>
    public void AddBonusForEventWithBigEvent(int x, string communicate)
    {
        differentBonuses += x;
        BonusAdded?.Invoke(x, communicate);
        Banner(communicate, IntText.Of(x));
        PlayCoins();
    }

    /// <summary>Bonus with sound only, no text.</summary>
    public void AddBonusCoinsWithoutCommunicate(int x)
    {
        differentBonuses += x;
        BonusAdded?.Invoke(x, "");
        PlayCoins();
    }

    /// <summary>The banner without coins.</summary>
    public void ShowBigEvent(string communicate) => Banner(communicate, "");

    /// <summary>The banner with a gem amount instead of coins, so it never shows an empty line.</summary>
    public void ShowBigEvent(string communicate, int gems) => Banner(communicate, IntText.Signed(gems), gem: true);

    private void Banner(string key, string coins, bool gem = false)
    {
        if (BigEventTextCommunicate is not null) BigEventTextCommunicate.Key = key;
        if (BigEventRew is not null)
        {
            BigEventRew.Value = coins;
            BigEventRew.Color = gem ? EconomyUi.Gem : EconomyUi.Coin;
        }
        if (rewardShowed) return; // a second banner within the flag's time only replaces the texts
        textAnimator?.SetBool("AnimReward", true);
        rewardShowed = true;
        _bannerClear = StartCoroutine(ClearBannerFlag());
    }

    private System.Collections.IEnumerator ClearBannerFlag()
    {
        yield return WaitForSeconds.Of(0.2f);
        textAnimator?.SetBool("AnimReward", false);
        rewardShowed = false;
    }

    private static void PlayCoins() => SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.coins);

    public void IncreaseGemsCollected(int x)
    {
        gemsCollected += x;
        endScreenSummary?.SetGemsTexts(gemsCollected, rewMultiplicator);
    }

    public int CalculateProperBasicReward()
    {
        ReadCoinsMultiplier();
        int coins = RunReward.ForDistance(tmpScore, mapTargetDistance, levelPassedForRewardCalculation, out bool passed);
        levelPassedForRewardCalculation = passed;
        return coins;
    }

    public int CalculateProperBonusRewardFromBoost()
    {
        int level = BoostsManager.instance?.GetBoostLvl(BoostType.carMass) ?? 1;
        coinsMultiplierFromBoost = RunReward.ForBoost(tmpScore, coinsMultiplierFloat, level);
        return coinsMultiplierFromBoost;
    }

    /// <summary>The video multiplier of the old look, drawn by the remote settings.</summary>
    public static int DrawOldMultiplier(Func<int, int, int> range)
    {
        if (RemoteValues.TextUpper("MULTIPLICATOR_VALUE_DEFAULT") == "TRUE") return 3;
        int fixedValue = RemoteValues.Int("MULTIPLICATOR_VALUE_FOR_VIDEO", 0);
        if (fixedValue > 1) return fixedValue;
        bool parsed = int.TryParse(RemoteValues.Text("MULTIPLICATOR_MAX_VALUE_FOR_VIDEO"), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var rawMax);
        // an unparsable maximum plays like the widest one
        int max = parsed ? (int)Math.Min((long)rawMax + 1, int.MaxValue) : 6;
        if (parsed && max <= 2) return 3;
        int chance = RemoteValues.Int("MULTIPLICATOR_CHANCE_FOR_VALUE_3", 50);
        if (range(0, 101) <= chance) return 3;
        int b = range(0, 101);
        if (max <= 5) return b <= 50 ? 2 : 4;
        return b <= 32 ? 2 : b <= 65 ? 4 : 5;
    }

    private void ChooseVideoMultiplier()
    {
        if (RemoteValues.Text("REWARD_MULTIPLICATOR_SPEEDOMETER") == "FALSE")
        {
            endScreenSummary?.UseOldMultiplier(true);
            rewMultiplicator = DrawOldMultiplier(Rng.Range);
        }
        else endScreenSummary?.UseOldMultiplier(false);
        endScreenSummary?.SetMultiplier(rewMultiplicator);
    }

    public void HandleStateChanged(gameState state)
    {
        switch (state)
        {
            case gameState.flying:
                counting = true;
                newRecordInLastRun = false;
                break;
            case gameState.inMenu:
                if (_endPanel is { IsRunning: true }) StopCoroutine(_endPanel);
                _endPanel = null;
                break;
            case gameState.dollStopped:
                RunEnd();
                break;
        }
    }

    private void RunEnd()
    {
        counting = false;
        var gm = gameManagerInstance;
        gm?.SetOutroCameraAnim();
        var summary = endScreenSummary;
        summary?.SetCurrentScoreTxt(tmpScore);
        summary?.SetImageFill(tmpScore);
        rew = CalculateProperBasicReward();
        rewFromBoost = CalculateProperBonusRewardFromBoost();
        ChooseVideoMultiplier();
        if (gemsCollected > 0) summary?.SetGemsTexts(gemsCollected, rewMultiplicator);

        int m = targetMilestoneAchieved ? bonusForMilestone : 0;
        int h = rewardBonusForBeatHighscore;
        // the personal best's coins go into this run's bonus now; its banner follows a second later, as the show
        // (left for after the payout was worked out, the bonus would be shown and never paid)
        int pb = hasNewRecord && hasNewPersonal ? rewardBonusForPersonalBest : 0;
        if (hasNewRecord)
        {
            if (tmpScore <= mapTargetDistance) AddBonusForEventWithBigEvent(h, "new_highscore");
            if (hasNewPersonal)
            {
                personalBest = HighScore;
                PlayerPrefs.SetFloat("PERSONAL_BEST", personalBest);
                StartCoroutine(PersonalBestLater());
            }
            summary?.SetReward(rew);
            summary?.SetRewardFromBoost(rewFromBoost);
            if (finishParticles is not null && ragDollTransform is not null)
            {
                var p = ragDollTransform.Position;
                finishParticles.Position = new Vector3(p.X, finishParticles.Position.Y, p.Z);
                finishParticles.GameObject.SetActive(true);
                finishParticles.GameObject.GetComponent<ParticleEmitter>()?.Play();
            }
        }
        else
        {
            summary?.SetReward(rew);
            summary?.SetRewardFromBoost(rewFromBoost);
        }
        // the first record run with a milestone always shows its own bonus line, never an earlier run's
        var (coins, line) = RunReward.Total(rew, rewFromBoost, m, h, differentBonuses, pb, hasNewRecord, isFirstJumpOnMap, targetMilestoneAchieved);
        gm?.CalculateCoins(coins, rewMultiplicator);
        summary?.SetBonusReward(line);
        isFirstJumpOnMap = false;

        var sm = SoundManager.instance;
        if (hasNewRecord)
        {
            hasNewRecord = false;
            sm?.PlayAudioOneShot(sm.fanfares);
            sm?.PlayAudioOneShot(sm.jumpHighScore);
            summary?.SetScores(tmpScore, lastHighScore, tmpScore);
            SaveScore();
        }
        else sm?.PlayAudioOneShot(sm.jumpPassLevel);

        _endPanel = StartCoroutine(EndPanelSequence(gm));
    }

    private System.Collections.IEnumerator PersonalBestLater()
    {
        yield return WaitForSeconds.Of(1f);
        // already in the bonus line: the banner only shows it
        Banner("personal_best", IntText.Of(rewardBonusForPersonalBest));
        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.coins);
    }

    private System.Collections.IEnumerator EndPanelSequence(GameManager? gm)
    {
        gm?.ShowDimmer();
        yield return WaitForSecondsRealtime.Of(1f);
        gm?.SetRagdollDanceCamera();
        yield return WaitForSecondsRealtime.Of(0.5f);
        Hide(bonusRew);
        _endPanel = null;
        gm?.OpenSummaryPanel(false);
    }

    public void HandleRestart()
    {
        gemsCollected = 0;
        targetMilestoneAchieved = false;
        endScreenSummary?.SetGemsTexts(0, 0);
        tmpScore = 0;
        ShowScore();
        rewardShowed = false;
        Hide(milestoneInfo);
        Hide(bonusRew);
        hasNewPersonal = false;
        differentBonuses = 0;
        // a failed start reports its bonus share against this run's reward, not the last finished run's
        rew = 0;
        rewFromBoost = 0;
        if (finishParticles is not null)
        {
            finishParticles.GameObject.SetActive(false);
            finishParticles.Position = _finishStart;
        }
        lastHighScore = HighScore;
        FireworksOff();
        if (mainCamera is not null) mainCamera.FieldOfView = 60f;
    }

    public void ResetProgress()
    {
        PlayerPrefs.SetFloat("PERSONAL_BEST", 0f);
        isFirstJumpOnMap = true;
        personalBest = HighScore = lastHighScore = 0;
        highScoreFlag?.GameObject.SetActive(false);
        targetMilestone = PlayerPrefs.GetInt(Map + "_milestone", 0);
    }

    public void AddMultiplierForBonusFromElement(float x) => bonusMultiplierFromElements += x;
    public void MinusMultiplierForBonusFromElement(float x) => bonusMultiplierFromElements = MathF.Max(1f, bonusMultiplierFromElements - x);

    private void FireworksOff()
    {
        foreach (var f in milestonesFireworks) f?.SetActive(false);
    }

    private static void Hide(RectTransform? rt) { if (rt is not null) rt.LocalScale = Vector3.Zero; }
}
