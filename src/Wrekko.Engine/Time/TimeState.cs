namespace Wrekko.Engine.Time;

/// <summary>The engine's clocks. "Real" time is the unscaled frame clock, never the wall clock.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest scaled frame the simulation will catch up on; bounds the physics steps per frame.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since start (the fixed clock inside a physics step).</summary>
    public double ElapsedTime => InFixedStep ? FixedTime : ScaledTime;
    public double ScaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double TimeSinceLevelLoad => ScaledTime - _levelLoadTime;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>True while the engine is inside a frame.</summary>
    public bool InFrame { get; private set; }

    private double _levelLoadTime;
    private double _accumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        InFrame = true;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        ScaledTime += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>True while another fixed step is due this frame; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        // a little slack so 0.02 steps in 0.02 frames never drift into a skipped step
        if (_accumulator + 1e-6 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    internal void DropBacklog() { if (_accumulator > FixedDeltaTime) _accumulator = FixedDeltaTime; }

    internal void EndFrame() { FrameCount++; InFrame = false; }
    internal void OnSceneLoaded() => _levelLoadTime = ScaledTime;
}
