namespace Wrekko.Engine.Hosting;

/// <summary>The game loop without a window or sound device: fixed frame time, as fast as the processor allows.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        Engine = new GameEngine(options ?? new EngineOptions { RethrowExceptions = true });
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }
    public float FrameTime { get; set; }

    public void Step() => Engine.Tick(FrameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Tick(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return condition();
            Engine.Tick(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose() => Engine.Dispose();
}
