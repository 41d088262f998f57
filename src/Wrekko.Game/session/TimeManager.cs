using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Session;

/// <summary>
/// The game's clock: play time on the scaled frame clock, a tick every minute of play, the last-played stamp when
/// the game is sent away or closed, and the time away when it comes back. Lives across scene loads.
/// </summary>
public sealed class TimeManager : Component
{
    public static TimeManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<TimeManager?> InstanceLocal = new();

    public const float SecondsPerMinuteTick = 60f;

    public float time_;
    public float minuteCounter;
    public int minutesInGameplay;

    /// <summary>Time away measured at start (from the stamp the last session left) and on each resume.</summary>
    public TimeSpan lastTimeAway;

    public event Action<float>? TimeChanged;
    public event Action<int>? MinutesChanged;
    public event Action<TimeSpan>? LastTimeDateReceived;
    public event Action<DateTime>? LastTimeDateReceivedDateTime;
    // offered to subscribers and never raised: the dates are written straight to the store, and nothing waits on that
#pragma warning disable CS0067
    public event Action? LastTimeDataSaved;
#pragma warning restore CS0067

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        time_ = 0f;
        minuteCounter = 0f;
        minutesInGameplay = 0;
    }

    protected override void Start()
    {
        // the stamp is left for its readers (idle income, renting); only a broken one is mended here
        lastTimeAway = LocalTime.TimeAway("LastTimePlayed");
        LocalTime.TimeAway("LastTimePlayed_Elements");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of <paramref name="deltaTime"/> scaled seconds.</summary>
    internal void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        time_ += deltaTime;
        minuteCounter += deltaTime;
        TimeChanged?.Invoke(time_);
        if (minuteCounter >= SecondsPerMinuteTick)
        {
            // a long frame gives one tick: the part beyond the minute is dropped
            minuteCounter = 0f;
            minutesInGameplay++;
            MinutesChanged?.Invoke(minutesInGameplay);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLastTimePlayedDate();
        else LoadLastData();
    }

    protected override void OnApplicationQuit() => SaveLastTimePlayedDate();

    public void SaveLastTimePlayedDate()
    {
        var now = LocalTime.NowText;
        PlayerPrefs.SetString("LastTimePlayed", now);
        PlayerPrefs.SetString("LastTimePlayed_Elements", now);
    }

    public void LoadLastData()
    {
        var now = LocalTime.Now;
        lastTimeAway = LocalTime.TimeAway("LastTimePlayed", now);
        OnLastTimeDateReceived(lastTimeAway);
        OnLastTimeDateReceivedDateTime(now);
    }

    public void OnLastTimeDateReceived(TimeSpan timeSpan) => LastTimeDateReceived?.Invoke(timeSpan);

    public void OnLastTimeDateReceivedDateTime(DateTime timeD) => LastTimeDateReceivedDateTime?.Invoke(timeD);
}
