using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>
/// The idle-income offer: coins (and at the cap gems) for the time since the game was last played, when its popup
/// may show (start-up through the session, the return to the menu, the return to the window), and the local
/// notification that announces the full income.
/// </summary>
public sealed class IncomePopup : Component, IIdleIncomeOffer
{
    public const string Placement = nameof(adVariants.COINS_MULTIPLIER_ON_IDLE_INCOME);
    public const string FirstPlayKey = "FIRST_PLAY_WITH_IDLE_INCOME";
    public const string NotificationTitle = "WREKKO!";
    public const string DefaultNotificationText = "YOU'VE REACHED MAXIMUM INCOME WHILE YOU'RE AWAY!";

    private static readonly float[] MapMultipliers = { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f };

    public static IncomePopup? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<IncomePopup?> InstanceLocal = new();

    public int reward, tripleReward, gemReward, gemTripleReward;
    public string bonusText = "", timespanText = "";
    public int maxTime = 480, minTime = 15;
    public int idleTime;
    public float rewardMultiplier = 2f;
    public int boostLvl = 1;
    public float mapsUnlockedMultiplier = 1f;
    public int mapsUnLockedIndex;
    public bool alreadyGet;
    public bool needToWaitForStart;
    public int rewMultiplicator = 3;
    /// <summary>The time away behind the last computed offer, in seconds (for the bot's report).</summary>
    public double awaySeconds;

    protected override void Awake()
    {
        instance = this;
        GameManager.IdleIncomeOffer = this;
        reward = tripleReward = gemReward = gemTripleReward = 0;
        maxTime = 480; minTime = 15; idleTime = 0;
        rewardMultiplier = 2f;
        mapsUnlockedMultiplier = 1f;
        mapsUnLockedIndex = 0;
        alreadyGet = needToWaitForStart = false;
        rewMultiplicator = 3;
    }

    protected override void Start()
    {
        StartCoroutine(StartPopup());
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += HandleConfigFetched;
    }

    protected override void OnDestroy()
    {
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= HandleConfigFetched;
        if (ReferenceEquals(GameManager.IdleIncomeOffer, this)) GameManager.IdleIncomeOffer = null;
        if (instance == this) instance = null;
    }

    private System.Collections.IEnumerator StartPopup()
    {
        yield return WaitForSeconds.Of(1f);
        HandleConfigFetched();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    internal void HandleConfigFetched()
    {
        LocalNotifications.CancelAll();
        if (PlayerPrefs.GetInt(FirstPlayKey, 0) > 0) SetRewardsDependOnTime();
        else PlayerPrefs.SetInt(FirstPlayKey, 1); // the first launch of an install makes no offer
    }

    /// <summary>Works out every amount and text of the offer from the time away.</summary>
    public void SetRewardsDependOnTime()
    {
        if (MapManager.instance is { } maps) mapsUnLockedIndex = maps.getMaxUnlockedMap();
        int n = mapsUnLockedIndex;
        float fallback = n >= 0 && n < MapMultipliers.Length ? MapMultipliers[n] : 1.0f;
        mapsUnlockedMultiplier = RemoteValues.Float("LEVEL_" + n.ToString(CultureInfo.InvariantCulture) + "_INCOME_MULTIPLIER", fallback);

        // an unreadable or future stamp counts as no time away and is written anew
        var away = LocalTime.TimeAway("LastTimePlayed");
        awaySeconds = away.TotalSeconds;

        boostLvl = PlayerPrefs.GetInt("carMass", 1);
        rewardMultiplier = RemoteValues.Float("IDLE_MULTIPLIER", 2f);
        bonusText = "+" + (boostLvl * 10).ToString(CultureInfo.InvariantCulture) + "%";
        maxTime = RemoteValues.Int("MAX_TIME_IDLE_INCOME", 480);
        minTime = RemoteValues.Int("MIN_TIME_IDLE_INCOME", 15);

        double m = away.TotalMinutes;
        if (m >= maxTime)
        {
            idleTime = maxTime;
            gemReward = RemoteValues.Int("GEM_REWARD_FOR_MAX_TIME_OFF", 10);
        }
        else if (m < minTime)
        {
            // the paid time stays as it was, and so do the gems that belong to it: a recount after the stamp was
            // renewed (a configuration arriving while the popup shows) must not take the gems off a full-time offer
            if (idleTime < maxTime || idleTime <= 0)
            {
                gemReward = 0;
                gemTripleReward = 0;
            }
        }
        else
        {
            idleTime = (int)m;
            gemReward = 0;
            gemTripleReward = 0;
        }
        if (idleTime <= 0) idleTime = 0;

        rewMultiplicator = VideoMultiplier();
        timespanText = TimespanText(idleTime, timespanText);
        if (gemReward != 0) gemTripleReward = Saturate((long)gemReward * rewMultiplicator);
        ComputeReward();
    }

    private void ComputeReward()
    {
        float coins = mapsUnlockedMultiplier * (rewardMultiplier * idleTime * boostLvl);
        // a tuning that would overflow the wallet pays its most, never a wrapped negative sum
        reward = !float.IsFinite(coins) ? (coins > 0 ? int.MaxValue : 0) : coins >= int.MaxValue ? int.MaxValue : coins <= int.MinValue ? int.MinValue : (int)coins;
        tripleReward = Saturate((long)rewMultiplicator * reward);
    }

    private static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>The video's multiplier: fixed 3, a configured number, or a draw.</summary>
    private static int VideoMultiplier()
    {
        if (RemoteValues.TextUpperIs("MULTIPLICATOR_VALUE_DEFAULT", "TRUE")) return 3;
        int fixedValue = RemoteValues.Int("MULTIPLICATOR_VALUE_FOR_VIDEO", 0);
        if (fixedValue > 1) return fixedValue;
        int c;
        var max = RemoteValues.Text("MULTIPLICATOR_MAX_VALUE_FOR_VIDEO");
        if (int.TryParse(max, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            if (parsed < 2) return 3;
            c = parsed + 1;
        }
        else c = 4;
        int p = RemoteValues.Int("MULTIPLICATOR_CHANCE_FOR_VALUE_3", 50);
        int h = Rng.Range(0, 100);
        if (p >= h) return 3;
        int l = Rng.Range(0, 100);
        if (c < 6) return l <= 50 ? 2 : 4;
        return l <= 32 ? 2 : l <= 65 ? 4 : 5;
    }

    /// <summary>Hours and minutes as the popup shows them: "1:5", "2:00", "00:45"; no time keeps the previous text.</summary>
    public static string TimespanText(int idleTime, string previous)
    {
        int h = idleTime / 60, r = idleTime % 60;
        var inv = CultureInfo.InvariantCulture;
        if (idleTime >= 60) return r > 0 ? h.ToString(inv) + ":" + r.ToString(inv) : h.ToString(inv) + ":00";
        if (r > 0) return "00:" + r.ToString(inv);
        return previous;
    }

    /// <summary>Computes the offer; true when its popup may be shown now.</summary>
    public bool CanShowPopup()
    {
        SetRewardsDependOnTime();
        IncomeScreen.instance?.GetInfo();
        bool blocked = idleTime < minTime || alreadyGet;
        ComputeReward();
        return reward > 0 && !blocked;
    }

    public void TryToShowPopupOnStartMenu() => StartCoroutine(waitAndTryToShowPopup());

    private System.Collections.IEnumerator waitAndTryToShowPopup()
    {
        yield return WaitForSeconds.Of(1f);
        var gm = GameManager.Instance;
        if (needToWaitForStart && !alreadyGet && gm is { gameState: gameState.inMenu } && CanShowPopup() && VideoReady()) ShowInMenu();
    }

    private static bool VideoReady() => Application.InternetReachable && ORVEX.IsRewardedReady(Placement);

    private void ShowInMenu()
    {
        LocalTime.Store("LastTimePlayed");
        EndScreenSummary.instance?.PlayWaitAndSlideInSound();
        // opening any panel but the menu hides the cross-promotion video
        var ui = UIAnimationsManager.instance;
        ui?.ShowPanel(ui.idleIncomePopup);
    }

    public void ChangeAlreadyGetOnTrue()
    {
        alreadyGet = true;
        needToWaitForStart = false;
    }

    public void ResetValues()
    {
        idleTime = 0;
        reward = -1;
    }

    /// <summary>Closes the offer once it is paid.</summary>
    public void CloseOffer()
    {
        ResetValues();
        ChangeAlreadyGetOnTrue();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            LocalTime.Store("LastTimePlayed");
            SendNotification();
            alreadyGet = false;
            return;
        }
        LocalNotifications.CancelAll();
        if (!CanShowPopup()) return;
        if (VideoReady())
        {
            var gm = GameManager.Instance;
            if (gm is null) return;
            if (gm.gameState == gameState.inMenu)
            {
                ShowInMenu();
                return;
            }
        }
        needToWaitForStart = true;
    }

    protected override void OnApplicationQuit() => SendNotification();

    /// <summary>Schedules the notice that the income is full, due when the cap of paid time has passed.</summary>
    public void SendNotification()
    {
        LocalNotifications.CancelAll();
        LocalNotifications.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", NotificationImportance.High, "Generic notifications"));
        var text = RemoteValues.Text("NOTIFICATION_TEXT");
        if (text.Length == 0) text = DefaultNotificationText;
        LocalTime.Store("LastTimePlayed");
        var fire = LocalTime.Now.AddMinutes(maxTime);
        LocalNotifications.Schedule(new LocalNotification(NotificationTitle, text, "icon_0", fire, "channel_id"), "channel_id");
    }
}
