/*
 * Plays thirty runs of the headless game with a shopping bot, then starts the game again from the
 * same folder. The first session checks the wallet against the bot's report to the last coin and
 * gem; the second checks that owned and worn elements were stored. Elements reads static
 * instances, so each session calls it while its own host is alive.
 */
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;

namespace Wrekko.Tests.Elements;

public sealed class ShopBotEndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-shopbot-").FullName;

    /// <summary>
    /// HouseAdSettings is static, so the shortened video must not carry over into other tests. A
    /// folder still in use does not fail the test.
    /// </summary>
    public void Dispose()
    {
        HouseAdSettings.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens the preferences anew from the shared folder, so the second host knows only what the
    /// first one stored there.
    /// </summary>
    private HeadlessHost Boot(int seed)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            Seed = seed, RethrowExceptions = true, DataDirectory = _dir, Preferences = SqlitePreferences.OpenOrRecover(_dir),
        });
        GameBoot.Install(host.Engine, new GameSettings { Headless = true });
        return host;
    }

    /// <summary>
    /// Both lists are sorted, so two sessions compare equal whatever order the manager returns.
    /// </summary>
    private static (string[] owned, string[] worn) Elements() =>
        (ElementManager.instance!.Candidates(owned: true).Select(e => e.elementID).Order().ToArray(),
         ElementManager.instance.Equipped().Select(e => e.elementID).Order().ToArray());

    [Fact]
    public void Thirty_shopping_bot_runs_buy_and_rent_pay_exactly_and_what_was_got_is_there_after_a_restart()
    {
        HouseAdSettings.Reset();
        HouseAdSettings.VideoSeconds = 3f;
        string[] owned, worn;
        RunReport report;
        using (var host = Boot(seed: 4))
        {
            var bot = PlayerBot.Install(host.Engine, 30, null);
            bot.shop = true;
            // 216,000 only bounds the wait; a bot stopped by it would show up as a wrong run count
            // below.
            host.RunUntil(() => host.Engine.QuitRequested, 60 * 60 * 60);
            report = bot.Report;
            Assert.Equal(30, report.Runs.Count);
            var wallet = Store.instance!;
            Assert.Equal(report.StartCoins + report.Runs.Sum(r => r.PaidCoins) - report.Runs.Sum(r => r.CoinsSpent), wallet.GetPlayerCoins());
            Assert.Equal(report.StartGems + report.Runs.Sum(r => r.PaidGems) - report.Runs.Sum(r => r.GemsSpent), wallet.GetPlayerGems());
            (owned, worn) = Elements();
        }
        var bought = report.Runs.SelectMany(r => r.Bought).ToList();
        var rented = report.Runs.SelectMany(r => r.Rented).ToList();
        Assert.NotEmpty(bought);
        Assert.NotEmpty(rented);
        Assert.All(bought, id => Assert.Contains(id, owned));
        // what was bought was paid for: the gems spent cover the gadgets' price at least
        Assert.True(report.Runs.Sum(r => r.GemsSpent) >= 100 * bought.Count(id => id.StartsWith("GADGET_")));
        // the report says what was worn and which perks that put in force
        Assert.Contains("CAR_CHALLENGER", report.Runs[0].Equipped);
        Assert.Contains(report.Runs, r => r.Perks.Count > 0);
        Assert.Contains(report.Runs, r => r.Equipped.Intersect(rented).Any());

        using (var again = Boot(seed: 4))
        {
            Assert.True(again.RunUntil(() => ElementManager.instance is { loaded: true } && CostumePanelManager.instance is { ready: true }
                && GadgetPanelManager.instance is { ready: true } && VehiclesPanelManager.instance is { ready: true }, 600));
            var (ownedAfter, wornAfter) = Elements();
            Assert.Equal(owned, ownedAfter);
            Assert.Equal(worn, wornAfter);
        }
    }
}
