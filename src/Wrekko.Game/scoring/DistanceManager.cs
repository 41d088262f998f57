/*
 * Turns one run of a map into a distance, a record and coins. Awake loads the map's saved record
 * and medal progress, and Start hooks up the remote settings and the bonus channel. The session's
 * states then drive the rest: flying lets Update measure and raise the record, dollStopped makes
 * RunEnd work out the payout and open the summary, and HandleRestart clears the per-run values.
 * Bonuses raised along the way collect in differentBonuses, which RunEnd hands to RunReward.Total,
 * so a bonus must be added before that call to be paid.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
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

    /// <summary>
    /// HighScore is the map's record and climbs during the flight; lastHighScore keeps the value
    /// from before the run so the summary can compare the two. personalBest is stored under a key
    /// without the map's name, so it spans maps.
    /// </summary>
    public float HighScore, tmpScore, personalBest, lastHighScore;
    /// <summary>
    /// hasNewRecord lives only until RunEnd has paid the run out, while newRecordInLastRun stays
    /// set until the next flight begins, so later readers can still ask about it.
    /// </summary>
    public bool counting, hasNewRecord, newRecordInLastRun, hasNewPersonal, isFirstJumpOnMap, targetMilestoneAchieved, rewardShowed;
    public bool levelPassedForRewardCalculation;
    /// <summary>
    /// targetMilestone is an index into milestones, not a distance. coinsMultiplierFromBoost holds
    /// the coin amount returned by RunReward.ForBoost, while the factor that goes into that sum is
    /// coinsMultiplierFloat.
    /// </summary>
    public int targetMilestone, bonusForMilestone = 100, differentBonuses, coinsMultiplierFromBoost;
    public int rewardEventsIndex, rewMultiplicator, rew, rewFromBoost, gemsCollected;
    public float bonusMultiplierFromElements, coinsMultiplierFloat = 1f;

    // scene
    public Transform? ragDollTransform, startingPos, highScoreFlag, finishParticles, highscoreParticleTransform;
    /// <summary>Height of the ground the record flag stands on (the field's, which may lie below the road).</summary>
    public float highScoreFlagLevel;
    /// <summary>Where the flag's pole meets the ground, from the flag's own origin.</summary>
    public Vector3 highScoreFlagFoot;
    /// <summary>
    /// Reach of the ground search above and below the flag's foot, so a surface more than 30 units
    /// away in either direction is not found.
    /// </summary>
    private const float FlagProbe = 30f;
    /// <summary>
    /// The inverted mask leaves out the dummy, the car and obstacles, so the flag never comes to
    /// rest on one of them.
    /// </summary>
    private static readonly int FlagSurfaces = ~Layers.Mask("Ragdoll", "Car", "Obstacles");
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
    /// <summary>
    /// Kept so that a return to the menu can stop the pending summary; null when none is waiting.
    /// </summary>
    private Coroutine? _endPanel;
    private bool _subscribedRemote;
    private SessionLink _session;
    /// <summary>
    /// NaN equals nothing, not even itself, so the first ShowScore call always writes the label.
    /// </summary>
    private float _shownScore = float.NaN;

    /// <summary>Every bonus event of a run: coins and caption key (empty for the silent ones).</summary>
    public event Action<int, string>? BonusAdded;

    private static string Map => MapManager.instance?.GetActualMapName() ?? "";

    // a medal reached mid-flight saves under this key: made once per map, not at the moment of the medal
    private string? _milestoneMap, _milestoneKey;
    private string MilestoneKey
    {
        get
        {
            var map = Map;
            // The key is rebuilt only when the map's name differs from the one it was made for, so
            // repeated reads on one map allocate no new string.
            if (_milestoneKey is null || map != _milestoneMap) { _milestoneMap = map; _milestoneKey = map + "_milestone"; }
            return _milestoneKey;
        }
    }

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
        // Remembered before any run moves the particles to the dummy, so HandleRestart can put
        // them back.
        if (finishParticles is not null) _finishStart = finishParticles.Position;
        differentBonuses = 0;

        SubscribeGameManager();

        Hide(milestoneInfo);
        targetMilestone = PlayerPrefs.GetInt(MilestoneKey, 0);
        bonusForMilestone = 100;
        // Must come before the lines below, which derive the first-jump flag, the passed flag and
        // lastHighScore from the loaded HighScore.
        LoadScore();
        isFirstJumpOnMap = !(HighScore > 0);
        // Either a record at or past the target or a stored 1 counts the map as passed;
        // RunReward.ForDistance takes this flag and may change it.
        levelPassedForRewardCalculation = HighScore >= mapTargetDistance || PlayerPrefs.GetInt("REW_CALCULATION_" + Map, 0) == 1;
        lastHighScore = HighScore;
        counting = false;
        hasNewRecord = false;
    }

    /// <summary>
    /// Called from both Awake and Start, so a manager assigned between the two is still picked up.
    /// The session check keeps the second call from adding LoadScore twice, which would load the
    /// score twice per download.
    /// </summary>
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
        // Unsubscribes from the manager held by the session link, not from gameManagerInstance,
        // since that public field may have been reassigned since. It is read before Detach lets go
        // of the link.
        if (_session.Session is { } gm) gm.DownloadData -= LoadScore;
        _session.Detach();
        // Start may not have run before destruction, so its subscriptions are undone only if they
        // were made.
        if (_subscribedRemote)
        {
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= ReadCoinsMultiplier;
            if (bonuses is not null) bonuses.BigBonus -= AddBonusForEventWithBigEvent;
        }
        // A newer scorer may already have taken the slot in its own Awake; clearing it regardless
        // would drop that one.
        if (instance == this) instance = null;
    }

    // a negative multiplier from outside would make a run cost coins: it counts as none
    private void ReadCoinsMultiplier() => coinsMultiplierFloat = MathF.Max(0f, RemoteValues.Float("COINS_Y_MULTIPLIER", 1f));

    /// <summary>
    /// Also runs whenever the manager raises DownloadData, so downloaded progress replaces the
    /// record in memory. A missing entry reads as 0, and a record of 2 or less places no flag.
    /// </summary>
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
            // Four distances split the track into five bands, which is why one more height than
            // distances is passed.
            float h = Milestones.RecordHeight(HighScore, [distance1Height, distance2Height, distance3Height, distance4Height],
                [height1, height2, height3, height4, height5]);
            var p = highscoreParticleTransform.LocalPosition;
            highscoreParticleTransform.LocalPosition = new Vector3(p.X, h, p.Z);
        }
        if (highScoreFlag is not null)
        {
            // Sets the flag at the fallback height first, because the foot below is computed from
            // this new position. If the ray hits nothing, the flag stays at highScoreFlagLevel.
            highScoreFlag.LocalPosition = new Vector3(0, highScoreFlagLevel, (startingPos?.LocalPosition.Z ?? 0f) + HighScore);
            // on whatever the record lies on: a deck, a barge, the field
            var foot = highScoreFlag.TransformPoint(highScoreFlagFoot);
            // The ray starts 30 above the foot and runs 60 down. With the foot at height 2 and a
            // deck at 5, the flag rises by 3; with ground at -1 it drops by 3.
            if (Physics.Raycast(foot + new Vector3(0, FlagProbe, 0), -Vector3.UnitY, out var under, FlagProbe * 2f, FlagSurfaces))
                highScoreFlag.Position += new Vector3(0, under.Point.Y - foot.Y, 0);
            highScoreFlag.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (!counting) return;
        if (ragDollTransform is null || startingPos is null) return;
        // Only the Z axis counts, so sideways drift and height add nothing. The value can be
        // negative when the dummy is behind the start; the check below then leaves the record and
        // read-out alone.
        tmpScore = ragDollTransform.Position.Z - startingPos.Position.Z;
        if (!targetMilestoneAchieved) CheckTargetMileStone();
        if (tmpScore < 0) return;
        // A running maximum: a dummy that reaches 52 and slides back to 50 leaves HighScore at 52
        // while tmpScore reads 50. Nothing is saved until RunEnd.
        if (tmpScore > HighScore)
        {
            HighScore = tmpScore;
            // Checked only inside the record branch, so a personal best also has to beat this
            // map's record.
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
        // At 12.341 this gives 1234, written as "12.34m"; at 12.343 it is 1234 again and the label
        // is left alone.
        float shown = MetresText.LiveHundredths(tmpScore);
        if (shown == _shownScore) return;
        _shownScore = shown;
        Span<char> buffer = stackalloc char[MetresText.MaxChars];
        scoreTxt.SetChars(buffer[..MetresText.Write(shown / 100f, buffer)]);
    }

    /// <summary>
    /// Update stops calling this once targetMilestoneAchieved is set, so a flight earns at most one
    /// medal even if it passes several distances; the next one waits for HandleRestart.
    /// </summary>
    public void CheckTargetMileStone()
    {
        if (Milestones.Reached(milestones, targetMilestone, tmpScore, bronzeRew, silverRew, goldRew) is not { } medal) return;
        // Separate from the medal's own coins: those join differentBonuses below, while this
        // amount reaches RunReward.Total as its own argument in RunEnd.
        bonusForMilestone = 50;
        targetMilestoneAchieved = true;
        AddBonusForEventWithBigEvent(medal.Coins, medal.Caption);
        // Uses the index of the medal just won, so it has to run before the increment. A map with
        // fewer fireworks than milestones simply shows none.
        if (targetMilestone < milestonesFireworks.Length && milestonesFireworks[targetMilestone] is { } fw)
        {
            fw.SetActive(true);
            fw.GetComponent<ParticleEmitter>()?.Play();
        }
        targetMilestone++;
        // Stored at once rather than at the end of the run, so a medal survives a flight that is
        // abandoned.
        PlayerPrefs.SetInt(MilestoneKey, targetMilestone);
    }

    public void SetTargetMilestoneToAchieve() => targetMilestone += Milestones.Below(milestones, HighScore);

    public void HideRewBonus() => Hide(bonusRew);

    /// <summary>Bonus shown in the next small popup.</summary>
    public void AddBonusForDifferentEvent(int x, string communicate)
    {
        differentBonuses += x;
        BonusAdded?.Invoke(x, communicate);
        if (rewardEvents.Length > 0)
        {
            // Popups are used in turn so that quick successive bonuses don't overwrite each other.
            // The index moves before showing: with three slots, the first bonus after Awake uses
            // slot 1, then 2, then 0.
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

    /// <summary>
    /// Changes only the display and never touches differentBonuses, so callers that award coins
    /// must add them themselves.
    /// </summary>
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
        // every bonus of a flight raises the banner: its wait is reused rather than built each time
        CallAfter(0.2f, _clearBanner ??= ClearBannerFlag);
    }

    private Action? _clearBanner;

    private void ClearBannerFlag()
    {
        textAnimator?.SetBool("AnimReward", false);
        rewardShowed = false;
    }

    /// <summary>
    /// When there is no sound manager, the null-conditional call skips its argument too, so reading
    /// coins cannot fail.
    /// </summary>
    private static void PlayCoins() => SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.coins);

    public void IncreaseGemsCollected(int x)
    {
        gemsCollected += x;
        endScreenSummary?.SetGemsTexts(gemsCollected, rewMultiplicator);
    }

    /// <summary>
    /// RunEnd calls this before the boost calculation, which uses the coinsMultiplierFloat
    /// refreshed here. The passed flag goes in and comes back out, so a later run starts from the
    /// updated state.
    /// </summary>
    public int CalculateProperBasicReward()
    {
        ReadCoinsMultiplier();
        int coins = RunReward.ForDistance(tmpScore, mapTargetDistance, levelPassedForRewardCalculation, out bool passed);
        levelPassedForRewardCalculation = passed;
        return coins;
    }

    public int CalculateProperBonusRewardFromBoost()
    {
        // Without a boosts manager the level counts as 1.
        int level = BoostsManager.instance?.GetBoostLvl(BoostType.carMass) ?? 1;
        coinsMultiplierFromBoost = RunReward.ForBoost(tmpScore, coinsMultiplierFloat, level);
        return coinsMultiplierFromBoost;
    }

    private void ChooseVideoMultiplier()
    {
        // Only the exact text FALSE draws a fixed multiplier. Any other value leaves
        // rewMultiplicator as it was, and that value is passed to the summary.
        if (RemoteValues.Text("REWARD_MULTIPLICATOR_SPEEDOMETER") == "FALSE")
        {
            endScreenSummary?.UseOldMultiplier(true);
            rewMultiplicator = OldVideoMultiplier.Draw(Rng.Range);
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
                // Leaving for the menu during the end sequence would otherwise let the summary
                // open on top of it.
                if (_endPanel is { IsRunning: true }) StopCoroutine(_endPanel);
                _endPanel = null;
                break;
            case gameState.dollStopped:
                RunEnd();
                break;
        }
    }

    /// <summary>
    /// The order matters throughout: rewards and multiplier come first, then the bonuses, then the
    /// total built from them, and only afterwards are the first-jump and record flags cleared.
    /// </summary>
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
        // Needs the multiplier chosen just above, since the gem lines are given both numbers.
        if (gemsCollected > 0) summary?.SetGemsTexts(gemsCollected, rewMultiplicator);

        int m = targetMilestoneAchieved ? bonusForMilestone : 0;
        int h = rewardBonusForBeatHighscore;
        // the personal best's coins go into this run's bonus now; its banner follows a second later, as the show
        // (left for after the payout was worked out, the bonus would be shown and never paid)
        int pb = hasNewRecord && hasNewPersonal ? rewardBonusForPersonalBest : 0;
        if (hasNewRecord)
        {
            // The banner and its share of differentBonuses apply only up to the map's target
            // distance, the target itself included. The same amount still goes to RunReward.Total
            // as h for any distance.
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
                // Follows the dummy across the ground but keeps the particles' own height.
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
            // Runs after SetScores and moves the flag as well as saving, so during the flight the
            // flag still marks the old record.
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
        // Plays the sound directly instead of using an Add method, which would count the coins
        // again and raise BonusAdded.
        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.coins);
    }

    /// <summary>
    /// The summary opens about one and a half seconds after the run ends: one second under the
    /// dimmer, then half a second on the dance camera.
    /// </summary>
    private System.Collections.IEnumerator EndPanelSequence(GameManager? gm)
    {
        gm?.ShowDimmer();
        yield return WaitForSecondsRealtime.Of(1f);
        gm?.SetRagdollDanceCamera();
        yield return WaitForSecondsRealtime.Of(0.5f);
        Hide(bonusRew);
        // Cleared before the panel opens, so a menu state raised by the opening finds no sequence
        // to stop.
        _endPanel = null;
        gm?.OpenSummaryPanel(false);
    }

    public void HandleRestart()
    {
        gemsCollected = 0;
        targetMilestoneAchieved = false;
        endScreenSummary?.SetGemsTexts(0, 0);
        tmpScore = 0;
        // Called after tmpScore is zeroed, because Update writes nothing until the next flight
        // starts counting.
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
        // A record set in the last run becomes the one the next run is compared with.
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
        // Read from storage rather than set to 0, so medal progress restarts only if the map's
        // stored entry is absent or 0.
        targetMilestone = PlayerPrefs.GetInt(MilestoneKey, 0);
    }

    public void AddMultiplierForBonusFromElement(float x) => bonusMultiplierFromElements += x;
    /// <summary>
    /// With one perk of 0.5 the factor is 1.5; removing it gives 1, and removing it again still
    /// gives 1.
    /// </summary>
    public void MinusMultiplierForBonusFromElement(float x) => bonusMultiplierFromElements = MathF.Max(1f, bonusMultiplierFromElements - x);

    private void FireworksOff()
    {
        foreach (var f in milestonesFireworks) f?.SetActive(false);
    }

    /// <summary>
    /// Scales to nothing instead of deactivating, so the object and its components stay active;
    /// showing it again means restoring the scale.
    /// </summary>
    private static void Hide(RectTransform? rt) { if (rt is not null) rt.LocalScale = Vector3.Zero; }
}
