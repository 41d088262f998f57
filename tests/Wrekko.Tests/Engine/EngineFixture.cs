using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;

namespace Wrekko.Tests.Engine;

/// <summary>A headless engine with one empty scene loaded, for tests that build their own objects.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int seed = 1, float frameTime = 1f / 60f, IPreferencesStore? prefs = null)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowExceptions = true, Preferences = prefs }, frameTime);
        Engine.Scenes.Register("Test", () => { });
        Engine.Scenes.LoadNow("Test");
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public void Dispose() => Host.Dispose();
}
