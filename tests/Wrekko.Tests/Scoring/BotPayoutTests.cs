/*
 * Lets a seeded bot play whole runs on three maps and reconciles three accounts of the same money:
 * the bot's report, the wallet and the analytics events. Each map gets fresh preferences, a fresh
 * game and a cleared event log, while the ways of collecting are gathered across all maps. Within
 * a map the runs are checked in order, because each wallet balance builds on the one before.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Bot;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class BotPayoutTests
{
    private static readonly string[] EndKeys = { "result", "distance", "hiscore_progress", "bonus_coins", "video_ads_watched" };

    [Fact]
    public void Twenty_seeded_bot_runs_across_the_maps_pay_exactly_what_the_report_says()
    {
        var plan = new[] { (map: 0, runs: 8, seed: 3), (map: 1, runs: 6, seed: 5), (map: 2, runs: 6, seed: 9) };
        var collects = new HashSet<string>();
        int total = 0;
        foreach (var (map, runs, seed) in plan)
        {
            HouseAdSettings.Reset();
            // A static setting that outlives the game, so it is reset before each map and again in
            // the finally block.
            HouseAdSettings.VideoSeconds = 3f;
            var prefs = new MemoryPreferences();
            prefs.SetInt("MapToPlay", map);
            foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
            // The log is static too; clearing it makes the event counts below belong to this map
            // alone.
            AnalyticsLog.ClearRecent();
            try
            {
                using var g = new GameFixture(seed, prefs).ToMenu();
                // the old look on one map, so both multiplier looks are paid through
                if (map == 1) FirebaseRemoteConfig.instance!.remoteConfigs["REWARD_MULTIPLICATOR_SPEEDOMETER"] = "FALSE";
                var bot = PlayerBot.Install(g.Engine, runs, null, collect: BotCollect.Rotate);
                g.Host.RunUntil(() => g.Engine.QuitRequested, 60 * 60 * 8);
                var report = bot.Report;
                Assert.Equal(runs, report.Runs.Count);
                total += runs;

                int paidCoins = 0, paidGems = 0, spentCoins = 0, spentGems = 0, walletBefore = report.StartCoins;
                foreach (var r in report.Runs)
                {
                    collects.Add(r.Collect);
                    paidCoins += r.PaidCoins; paidGems += r.PaidGems; spentCoins += r.CoinsSpent; spentGems += r.GemsSpent;
                    // What a run pays without a video. With a reward of 100, a boost of 20 and a
                    // bonus line of 30 it is 150: a video must then pay at least 300, any other
                    // way exactly 150.
                    int basic = r.Reward + r.BoostReward + r.BonusLine;
                    Assert.True(r.PaidCoins > 0, $"run {r.Index} on map {map} paid nothing ({r.Collect})");
                    if (r.Collect == "video") Assert.True(r.PaidCoins >= 2 * basic, $"run {r.Index}: {r.PaidCoins} for a video on {basic}");
                    else Assert.Equal(basic, r.PaidCoins);
                    Assert.True(r.PaidGems >= r.JumpGems);
                    // Follows the wallet from run to run: 500 coins, less 200 spent, plus 150
                    // paid, must leave 450, which is the next run's starting balance.
                    Assert.Equal(walletBefore - r.CoinsSpent + r.PaidCoins, r.WalletCoins);
                    walletBefore = r.WalletCoins;
                }
                var wallet = Store.instance!;
                // The live wallet must agree with the report's sums, so coins that moved without
                // being reported show up here.
                Assert.Equal(report.StartCoins + paidCoins - spentCoins, wallet.GetPlayerCoins());
                Assert.Equal(report.StartGems + paidGems - spentGems, wallet.GetPlayerGems());

                string index = OrvexEventsManager.TwoDigits(map);
                Assert.Equal(runs, AnalyticsLog.Recent.Count(e => e.Name == "level_start" && Equals(e.Parameters?["level_id"], index)));
                Assert.Equal(runs, AnalyticsLog.Recent.Count(e => e.Name == "level_" + index + "_start"));
                var ends = AnalyticsLog.Recent.Where(e => e.Name == "level_" + index + "_end").ToList();
                Assert.Equal(runs, ends.Count);
                // Pairs the events with the runs by position, which holds because both lists are
                // in playing order and their counts were just found equal.
                for (int i = 0; i < ends.Count; i++)
                {
                    var p = ends[i].Parameters!;
                    foreach (var key in EndKeys) Assert.True(p.ContainsKey(key), $"{key} missing on map {map}");
                    var run = report.Runs[i];
                    Assert.Equal(run.Result, p["result"]);
                    // The event carries the distance as text, so the expected value is formatted
                    // independently of the machine's culture.
                    Assert.Equal(EndGameReport.ReportedDistance(run.Distance).ToString(System.Globalization.CultureInfo.InvariantCulture), p["distance"]);
                    Assert.Equal(run.Collect == "video" ? "True" : "False", p["video_ads_watched"]);
                    if (run.Result is "hiscore" or "jumped") Assert.True(p.ContainsKey("no_hiscore_inc"));
                    if (run.Result == "won") Assert.True(p.ContainsKey("current_engine") && p.ContainsKey("attempt_end"));
                }
            }
            finally { HouseAdSettings.Reset(); }
        }
        Assert.Equal(20, total);
        // These four ways must each have come up somewhere in the twenty runs, or their payouts
        // went untested; further ways are allowed. The ones ending in free pay the basic amount,
        // like a plain free collect.
        Assert.Superset(new HashSet<string> { "free", "video", "cancel+free", "fail+free" }, collects);
    }
}
