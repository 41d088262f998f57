using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Time;

/// <summary>Static access to the running engine's clocks, as game components expect.</summary>
public static class Time
{
    // with no engine, a clock that never ran
    private static TimeState S => GameEngine.Current?.Time ?? new TimeState();

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float ElapsedTime => (float)S.ElapsedTime;
    /// <summary>Unscaled seconds since start (the engine's real clock).</summary>
    public static float RealtimeSinceStartup => (float)S.UnscaledTime;
    public static float TimeSinceLevelLoad => (float)S.TimeSinceLevelLoad;
    public static long FrameCount => S.FrameCount;
}
