/*
 * Sets up the preferences and static settings that a boot reads, builds the host on them, and runs
 * it until a GameManager exists. Tests then reach the game through its own static instances and
 * steer it by stored stamps, remote values and the wall clock. Two rigs alive at once would share
 * those instances and settings, so one must be disposed before the next is made.
 */
using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Economy;

/// <summary>The whole game booted headless on a wall clock the test moves, with an install that has played before.</summary>
public sealed class IdleRig : IDisposable
{
    /// <summary>
    /// Noon, in a provider whose local zone is UTC unless set otherwise. Some tests hold literal
    /// stamps that are ahead of this moment, so moving it changes what they test.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);

    public IdleRig(MemoryPreferences? prefs = null, double? minutesAway = null, FakeTimeProvider? wall = null, bool playedBefore = true)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Wall = wall ?? new FakeTimeProvider(Start);
        // Only preferences made here are filled in. A caller that passes its own decides
        // everything in them, and playedBefore then has no effect.
        if (prefs is null && playedBefore)
        {
            Prefs.SetInt(IncomePopup.FirstPlayKey, 1);
            Prefs.SetInt("gamesCount_" + MapCatalogue.SceneNames[0], 3);
            Prefs.SetInt("gamesCountTotal", 3);
            Prefs.SetInt(HUDFPS.PrefKey, 60);
        }
        // Written before the boot, so the start-up sequence already finds the time away.
        if (minutesAway is { } m) Prefs.SetString("LastTimePlayed", LocalTime.Format(Wall.GetLocalNow().DateTime.AddMinutes(-m)));
        ORVEX.AskConsentAtStart = false;
        LocalNotifications.Presenter = null; // never the real desktop's
        HouseAdSettings.Reset();
        HouseAdSettings.VideoSeconds = 2f;
        // The fixed seed makes random draws repeat from run to run, and rethrowing lets an
        // exception inside the game fail the test.
        Host = new HeadlessHost(new EngineOptions { Seed = 5, RethrowExceptions = true, Preferences = Prefs, Clock = Wall });
        GameBoot.Install(Host.Engine, new GameSettings { Headless = true });
        Assert.True(Host.RunUntil(() => GameManager.Instance is not null, 10), "no map scene was loaded");
    }

    public HeadlessHost Host { get; }
    public MemoryPreferences Prefs { get; }
    public FakeTimeProvider Wall { get; }
    public GameEngine Engine => Host.Engine;
    public GameManager Game => GameManager.Instance!;
    public IncomePopup Offer => IncomePopup.instance!;
    public IncomeScreen Screen => IncomeScreen.instance!;
    public UIAnimationsManager Ui => UIAnimationsManager.instance!;
    public bool PopupOpen => UIAnimationsManager.IsOpen(Ui.idleIncomePopup);
    public int Coins => Store.instance!.GetPlayerCoins();
    public int Gems => Store.instance!.GetPlayerGems();

    /// <summary>Sends the window away, lets the wall clock run, and brings it back.</summary>
    public void Away(TimeSpan time)
    {
        // The step before the clock moves lets the game do its leaving work, such as scheduling
        // the notice, at the old time. No frame runs after the return, so callers step the host
        // themselves where they need one.
        Engine.SetPaused(true);
        Host.Step();
        Wall.Advance(time);
        Host.Step();
        Engine.SetPaused(false);
    }

    public void StoreLastPlayed(double minutesAgo) =>
        Prefs.SetString("LastTimePlayed", LocalTime.Format(Wall.GetLocalNow().DateTime.AddMinutes(-minutesAgo)));

    public void Remote(string key, string value) => FirebaseRemoteConfig.instance!.remoteConfigs[key] = value;

    public void Dispose()
    {
        // The game is shut down first, while its settings still hold; then the static ones are put
        // back for the tests that follow.
        Host.Dispose();
        HouseAdSettings.Reset();
        ORVEX.AskConsentAtStart = true;
        LocalNotifications.Presenter = null;
    }
}
