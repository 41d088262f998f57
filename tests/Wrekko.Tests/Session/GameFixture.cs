using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

/// <summary>The whole game booted headless on an in-memory store, stepped on the engine's clock.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int seed = 7, MemoryPreferences? prefs = null, bool askConsent = false)
    {
        Prefs = prefs ?? new MemoryPreferences();
        ORVEX.AskConsentAtStart = askConsent;
        Host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowExceptions = true, Preferences = Prefs });
        GameBoot.Install(Host.Engine, new GameSettings { Headless = true });
    }

    public HeadlessHost Host { get; }
    public MemoryPreferences Prefs { get; }
    public GameEngine Engine => Host.Engine;
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No map is loaded.");

    /// <summary>Boots into the current map and waits for the start-up sequence to show the menu.</summary>
    public GameFixture ToMenu()
    {
        Assert.True(Host.RunUntil(() => GameManager.Instance is not null, 10), "no map scene was loaded");
        Host.RunSeconds(2f); // the start-up sequence and the intro camera
        return this;
    }

    public bool RunUntilState(gameState state, float maxSeconds) =>
        Host.RunUntil(() => GameManager.Instance?.gameState == state, (int)(maxSeconds * 60));

    public void Dispose()
    {
        Host.Dispose();
        ORVEX.AskConsentAtStart = true;
    }
}
