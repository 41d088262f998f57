/*
 * Lets the cannon bot play twenty games on a headless host, with a SQLite store in a temporary
 * folder, until it asks the engine to quit. The test then reads the bot's JSON report back from
 * disk and checks what the games covered. Finally it works out the wallet from the reported
 * payments and compares it with both the last game's figures and the store.
 */
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Cannon;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Cannon;

public class CannonBotTests
{
    [Fact]
    public void Twenty_seeded_games_from_a_fresh_data_folder_cover_every_scenery_and_entry_and_the_wallet_adds_up()
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-cannon-bot");
        try
        {
            // Declared inside the try, the host and then the store are disposed before the finally
            // block deletes the folder that holds the store's files.
            using var prefs = SqlitePreferences.OpenOrRecover(dir.FullName);
            // the starting wallet pays the gem and coin entries; nothing else is in the folder
            prefs.SetInt("playerGems", 100);
            prefs.SetInt("playerCoins", 10000);
            ORVEX.AskConsentAtStart = false;
            using var host = new HeadlessHost(new EngineOptions { Seed = 11, RethrowExceptions = true, Preferences = prefs, DataDirectory = dir.FullName });
            GameBoot.Install(host.Engine, new GameSettings { Headless = true });
            var layouts = CannonSceneries.Shipped;
            var variants = Enum.GetValues<SceneryVariant>();
            int loads = 0;
            // Each build of the scene takes the next variant and wraps round after the last, so
            // coverage of the sceneries comes from this counter and not from chance.
            host.Engine.Scenes.Register(CannonScene.SceneName, () => CannonScene.Build(layouts, variants[loads++ % variants.Length]));
            var report = Path.Combine(dir.FullName, "report.json");
            var bot = CannonBot.Install(host.Engine, 20, report, CannonEntry.Rotate);

            // The run also ends at the limit, so the flag is checked again to tell a finished bot
            // from one that ran out of time.
            host.RunUntil(() => host.Engine.QuitRequested, 60 * 60 * 12);
            Assert.True(host.Engine.QuitRequested, $"the bot finished only {bot.Report.Runs.Count} of 20 games");

            var games = RunReport.Read(report).Runs;
            Assert.Equal(20, games.Count);
            Assert.All(games, g =>
            {
                Assert.Equal("cannon", g.Mode);
                Assert.True(g.Shots is >= 3, $"game {g.Index} fired {g.Shots}");
                Assert.True(g.PaidCoins > 0, $"game {g.Index} paid nothing");
            });
            Assert.Equal(variants.Select(v => v.ToString()).Order(), games.Select(g => g.Variant!).Distinct().Order());
            Assert.Equal(new[] { "coins", "free", "gems", "video" }, games.Select(g => g.Entry!).Distinct().Order());
            Assert.Single(games, g => g.Entry == "free");
            Assert.Contains(games, g => g.ExtraShots > 0);

            // The starting amounts must match those set above. A game that pays 300 coins and
            // spends 100 moves the expected balance by 200, so a payment made but not reported
            // breaks the sum.
            int coins = 10000 + games.Sum(g => g.PaidCoins - g.CoinsSpent);
            int gems = 100 + games.Sum(g => g.PaidGems - g.GemsSpent);
            Assert.Equal(coins, games[^1].WalletCoins);
            Assert.Equal(gems, games[^1].WalletGems);
            Assert.Equal(coins, prefs.GetInt("playerCoins", -1));
            Assert.Equal(gems, prefs.GetInt("playerGems", -1));
        }
        finally
        {
            ORVEX.AskConsentAtStart = true;
            dir.Delete(true);
        }
    }
}
