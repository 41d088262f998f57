/*
 * Checks the play-time clock: its minute ticks, and the last-played stamps that tell how long the
 * player was away. ClockRig builds a headless engine whose wall time is a fake that moves only
 * when a test advances it, so play time, driven by engine frames, and time away, driven by the
 * wall clock, are tested apart. Preferences can be passed in already filled, because the clock
 * reads its stamps as it starts. The last test boots the whole game instead and follows the clock
 * over a scene load.
 */
using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Time;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

public class ClockTests
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>An engine with a fake wall clock and one object carrying the clock component.</summary>
    private sealed class ClockRig : IDisposable
    {
        public ClockRig(MemoryPreferences? prefs = null)
        {
            Prefs = prefs ?? new MemoryPreferences();
            // Wall is already set here, because property initializers run before the constructor
            // body.
            Host = new HeadlessHost(new EngineOptions { RethrowExceptions = true, Preferences = Prefs, Clock = Wall });
            Host.Engine.Scenes.Register("Test", () => { });
            Host.Engine.Scenes.LoadNow("Test");
        }

        public FakeTimeProvider Wall { get; } = new(Start);
        public MemoryPreferences Prefs { get; }
        public HeadlessHost Host { get; }

        /// <summary>
        /// Steps one frame so the component's start work, such as mending a stored stamp, is done
        /// before the caller looks. A stamp that should be seen at start must be stored before this
        /// call.
        /// </summary>
        public TimeManager AddClock()
        {
            var clock = new GameObject("Clock").AddComponent<TimeManager>();
            Host.Step();
            return clock;
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<float[], int, float> Frames => new()
    {
        { new[] { 61f }, 1, 0f },            // one long frame is one tick, the rest dropped
        { new[] { 59.5f, 0.4f }, 0, 59.9f },
        { new[] { 59.5f, 0.5f }, 1, 0f },
        { new[] { 30f, 30f, 30f, 30f }, 2, 0f },
        { new[] { 200f, 200f }, 2, 0f },
        { new[] { float.NaN, -5f, 10f }, 0, 10f }, // a broken frame time counts nothing
    };

    [Theory, MemberData(nameof(Frames))]
    public void Minute_ticks_follow_the_frame_time(float[] frames, int ticks, float left)
    {
        using var rig = new ClockRig();
        var clock = rig.AddClock();
        // AddClock has already run a frame, so both counters go back to zero and each row starts
        // from exactly 0.
        clock.time_ = clock.minuteCounter = 0f;
        var raised = new List<int>();
        clock.MinutesChanged += raised.Add;
        foreach (var dt in frames) clock.Advance(dt);
        Assert.Equal(ticks, clock.minutesInGameplay);
        // The event carries the running total, so two ticks give 1, 2; with no ticks the range is
        // empty and any raise fails the test.
        Assert.Equal(Enumerable.Range(1, ticks), raised);
        Assert.Equal(left, clock.minuteCounter, 3);
    }

    [Fact]
    public void The_clock_runs_on_scaled_engine_time_and_raises_the_play_time_every_frame()
    {
        using var rig = new ClockRig();
        var clock = rig.AddClock();
        float lastSeen = -1f;
        int frames = 0;
        clock.TimeChanged += t => { lastSeen = t; frames++; };
        rig.Host.RunSeconds(60.5f);
        Assert.Equal(1, clock.minutesInGameplay);
        Assert.Equal(clock.time_, lastSeen);
        // 60.5 s at 60 frames a second is 3630 frames; the range allows ten either way.
        Assert.InRange(frames, 3620, 3640);

        Time.TimeScale = 0.5f; // slow motion slows the clock
        // The tick at 60 s leaves about 0.5 s on the counter. 100 s at half speed add 50, giving
        // 50.5 and no tick; the next 22 s add 11, giving 61.5 and the second tick.
        rig.Host.RunSeconds(100f);
        Assert.Equal(1, clock.minutesInGameplay);
        rig.Host.RunSeconds(22f);
        Assert.Equal(2, clock.minutesInGameplay);
        Time.TimeScale = 0f;
        rig.Host.RunSeconds(300f);
        Assert.Equal(2, clock.minutesInGameplay);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Columns are the stored stamp, the minutes away expected, and whether the stamp is replaced
    /// by the current time. A missing or empty stamp means no time away and is left alone, an
    /// unreadable or future one is overwritten, and a very old one is kept while its span is capped
    /// at MaxTimeAway.
    /// </summary>
    public static TheoryData<string?, double, bool> Stamps => new()
    {
        { null, 0, false },
        { "", 0, false },
        { LocalTime.Format(Start.DateTime.AddMinutes(-90)), 90, false },
        { LocalTime.Format(Start.DateTime.AddDays(-3)), 3 * 24 * 60, false },
        { "not a date", 0, true },
        { "31/02/2026 25:61", 0, true },
        { LocalTime.Format(Start.DateTime.AddHours(5)), 0, true },          // the desktop clock was set back
        { LocalTime.Format(DateTime.MaxValue), 0, true },
        { LocalTime.Format(DateTime.MinValue), LocalTime.MaxTimeAway.TotalMinutes, false },
    };

    [Theory, MemberData(nameof(Stamps))]
    public void A_resume_reports_the_time_away_and_mends_a_stamp_it_cannot_trust(string? stored, double minutes, bool rewritten)
    {
        using var rig = new ClockRig();
        if (stored is not null) rig.Prefs.SetString("LastTimePlayed", stored);
        var clock = rig.AddClock();
        TimeSpan? away = null;
        DateTime? now = null;
        // The span event must come before the date event: now is still null here only if the date
        // has not been raised yet.
        clock.LastTimeDateReceived += a => { Assert.Null(now); away = a; };
        clock.LastTimeDateReceivedDateTime += n => now = n;

        clock.LoadLastData();
        Assert.Equal(minutes, away!.Value.TotalMinutes, 6);
        Assert.Equal(Start.DateTime, now);
        Assert.Equal(away, clock.lastTimeAway);
        var after = rig.Prefs.GetString("LastTimePlayed", "");
        if (rewritten) Assert.Equal(LocalTime.Format(Start.DateTime), after);
        else Assert.Equal(stored ?? "", after);
    }

    [Fact]
    public void A_broken_stamp_left_by_the_last_session_is_mended_at_start_for_every_reader()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("LastTimePlayed", "garbage");
        prefs.SetString("LastTimePlayed_Elements", LocalTime.Format(Start.DateTime.AddYears(3)));
        using var rig = new ClockRig(prefs);
        var clock = rig.AddClock();
        Assert.Equal(TimeSpan.Zero, clock.lastTimeAway);
        Assert.Equal(LocalTime.Format(Start.DateTime), prefs.GetString("LastTimePlayed", ""));
        Assert.Equal(LocalTime.Format(Start.DateTime), prefs.GetString("LastTimePlayed_Elements", ""));
    }

    [Fact]
    public void Pause_and_quit_stamp_both_last_played_keys_and_a_resume_measures_from_the_latest()
    {
        using var rig = new ClockRig();
        var clock = rig.AddClock();
        TimeSpan away = TimeSpan.MinValue;
        clock.LastTimeDateReceived += a => away = a;

        rig.Host.Engine.SetPaused(true);
        Assert.Equal(LocalTime.Format(Start.DateTime), rig.Prefs.GetString("LastTimePlayed", ""));
        rig.Wall.Advance(TimeSpan.FromMinutes(10));
        rig.Host.Engine.SetPaused(false);
        Assert.Equal(TimeSpan.FromMinutes(10), away);

        // pausing twice without a resume keeps the later stamp
        clock.SaveLastTimePlayedDate();
        rig.Wall.Advance(TimeSpan.FromMinutes(7));
        clock.SaveLastTimePlayedDate();
        rig.Wall.Advance(TimeSpan.FromMinutes(2));
        // The latest save was at minute 17 and the wall clock stands at 19, so 2 minutes are
        // reported; measuring from the save at minute 10 would give 9.
        clock.LoadLastData();
        Assert.Equal(TimeSpan.FromMinutes(2), away);

        rig.Wall.Advance(TimeSpan.FromMinutes(1));
        rig.Host.Engine.NotifyQuit();
        // 10 + 7 + 2 + 1 minutes have passed on the fake clock since Start.
        var stamp = LocalTime.Format(Start.DateTime.AddMinutes(20));
        Assert.Equal(stamp, rig.Prefs.GetString("LastTimePlayed", ""));
        Assert.Equal(stamp, rig.Prefs.GetString("LastTimePlayed_Elements", ""));
    }

    [Fact]
    public void The_clock_is_booted_once_and_keeps_counting_across_scene_loads()
    {
        using var g = new GameFixture().ToMenu();
        var clock = TimeManager.instance;
        Assert.NotNull(clock);
        float before = clock.time_;
        Assert.True(before > 1f);
        MapManager.instance!.ResetActualMap();
        g.Host.RunSeconds(1f);
        Assert.Same(clock, TimeManager.instance);
        Assert.False(clock.IsDestroyed);
        Assert.True(clock.time_ > before + 0.9f);
    }
}
