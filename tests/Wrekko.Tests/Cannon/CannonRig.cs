using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Cannon;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Cannon;

/// <summary>
/// The whole game booted headless on an in-memory store and a fake wall clock, with the cannon scene registered
/// on a chosen scenery variant; stepped on the engine's own clock.
/// </summary>
public sealed class CannonRig : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public CannonRig(SceneryVariant? variant = SceneryVariant.var_a, MemoryPreferences? prefs = null, FakeTimeProvider? wall = null,
        Dictionary<string, string>? remote = null, int seed = 5, int coins = 0, int gems = 0)
    {
        Prefs = prefs ?? new MemoryPreferences();
        if (prefs is null)
        {
            Prefs.SetInt("playerCoins", coins);
            Prefs.SetInt("playerGems", gems);
        }
        Wall = wall ?? new FakeTimeProvider(Start);
        ORVEX.AskConsentAtStart = false;
        AnalyticsLog.ClearRecent();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowExceptions = true, Preferences = Prefs, Clock = Wall });
        if (remote is not null)
        {
            // laid over the shipped values before the game starts, so no fetch replaces them
            _remoteFile = Path.Combine(Path.GetTempPath(), $"wrekko-cannon-{Guid.NewGuid():N}.json");
            File.WriteAllText(_remoteFile, System.Text.Json.JsonSerializer.Serialize(remote));
        }
        GameBoot.Install(Host.Engine, new GameSettings { Headless = true, RemoteConfigFile = _remoteFile });
        var layouts = CannonSceneries.Shipped;
        Host.Engine.Scenes.Register(CannonScene.SceneName, () => CannonScene.Build(layouts, variant));
        Assert.True(Host.RunUntil(() => GameManager.Instance is not null, 30), "no map scene was loaded");
    }

    private readonly string? _remoteFile;

    public HeadlessHost Host { get; }
    public MemoryPreferences Prefs { get; }
    public FakeTimeProvider Wall { get; }
    public CannonEndGameBehaviour End => CannonEndGameBehaviour.instance ?? throw new InvalidOperationException("no cannon scene");
    public Store Wallet => Store.instance ?? throw new InvalidOperationException("no wallet");

    /// <summary>Loads the cannon scene and waits until the cannon can be aimed.</summary>
    public CannonRig InCannon()
    {
        Host.Engine.Scenes.Load(CannonScene.SceneName);
        Assert.True(Host.RunUntil(() => CannonManager.Instance?.cannonState == CannonState.aiming, 400), "the cannon never became ready");
        return this;
    }

    /// <summary>Fires as soon as the fire button is back, until the shots run out; returns how many were fired.</summary>
    public int FireAll(int maxShots = 10)
    {
        int fired = 0;
        for (int i = 0; i < maxShots; i++)
        {
            if (!Host.RunUntil(() => CannonEndGameBehaviour.instance?.FireButton is { ActiveInHierarchy: true }
                || ForceOnCannon.instance is { canShoot: false }, 600)) break;
            if (ForceOnCannon.instance is not { canShoot: true } shooter) break;
            shooter.MakeAShot();
            fired++;
            Host.RunFrames(2);
        }
        return fired;
    }

    /// <summary>Waits for the rewarded promo to show, then plays it to its end (or closes it early).</summary>
    public void AnswerVideo(bool watch)
    {
        Assert.True(Host.RunUntil(() => HouseAds.Current is { Showing: HouseAdKind.Rewarded }, 300), "no rewarded promo showed");
        if (watch) HouseAds.Current!.WatchToEnd();
        else HouseAds.Current!.Close();
        // the outcome reaches the game through the ad layer a moment later
        Host.RunSeconds(1.5f);
    }

    /// <summary>Waits until a rewarded video is loaded again (after one was shown).</summary>
    public void VideoReady() =>
        Assert.True(Host.RunUntil(() => ORVEX.IsRewardedReady(nameof(adVariants.COINS_MULTIPLIER_ON_SUMMARY)), 900), "no video loaded");

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60));

    public void Dispose()
    {
        Host.Dispose();
        ORVEX.AskConsentAtStart = true;
        if (_remoteFile is not null) File.Delete(_remoteFile);
    }
}
