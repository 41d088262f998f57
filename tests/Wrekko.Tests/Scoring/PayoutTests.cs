/*
 * Checks how a finished run is paid out and how it is reported. PayoutFixture boots a game to its
 * menu, writes known amounts into it and opens the payout by hand, so a test can press either
 * collect button and read the change in the wallet. Ads and the coins' flight take game time, so
 * the host has to be run on before a balance is read. The reporting tests instead call
 * SetEndGameLogParams and ReportEndGameLogParams and read endGameParams, the preferences and
 * AnalyticsLog. The ad settings, the network flag and the log are static, so they outlive a single
 * game.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Scoring;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

/// <summary>A booted game with an open payout of known amounts, and the house ads back to defaults afterwards.</summary>
public sealed class PayoutFixture : IDisposable
{
    public readonly GameFixture G;
    public readonly Store Wallet;
    /// <summary>
    /// Balances are taken after the boot, so gains are differences and do not depend on what a new
    /// wallet holds.
    /// </summary>
    public readonly int Coins0, Gems0;

    public PayoutFixture(MemoryPreferences? prefs = null)
    {
        // The reset comes before the boot, so settings left by another test cannot reach this
        // game, and before VideoSeconds, which it would otherwise overwrite.
        HouseAdSettings.Reset();
        HouseAdSettings.VideoSeconds = 2f;
        G = new GameFixture(prefs: prefs).ToMenu();
        Wallet = Store.instance!;
        Coins0 = Wallet.GetPlayerCoins();
        Gems0 = Wallet.GetPlayerGems();
        var gm = G.Game;
        gm.coinsForFree = 100;
        gm.coinsForVideo = 300;
        gm.gemsForFree = 0;
        gm.gemsForVideo = 0;
        gm.gemsAdditionalForJump = 12;
        // Both flags together make the payout collectable. A press on a collect button clears this
        // one.
        gm.coinsNotReceived = true;
        gm.summaryOpened = true;
    }

    public int CoinsGained => Wallet.GetPlayerCoins() - Coins0;
    public int GemsGained => Wallet.GetPlayerGems() - Gems0;

    public void Press(string button)
    {
        // Only the exact word "free" takes the free path; any other string presses the video
        // button.
        if (button == "free") G.Game.ReceiveCoinsForFree();
        else G.Game.ReceiveCoinsForVideo();
    }

    public void Dispose()
    {
        // The game goes first, then the static settings are put back, since the NoFill and
        // NoNetwork cases change them and the next test would inherit that.
        G.Dispose();
        HouseAdSettings.Reset();
        Application.InternetReachable = true;
    }
}

public class PayoutTests
{
    /// <summary>
    /// The first press decides the amount: free then video gives 100, neither 300 nor 400.
    /// </summary>
    [Theory]
    [InlineData("free", "free", 100)]
    [InlineData("free", "video", 100)]
    [InlineData("video", "free", 300)]
    [InlineData("video", "video", 300)]
    public void A_run_is_paid_once_whatever_is_pressed_twice(string first, string second, int coins)
    {
        using var f = new PayoutFixture();
        f.Press(first);
        f.Press(second);
        f.G.Host.RunFrames(2);
        // Rows that start with the free button may have no ad to watch, hence the null check.
        HouseAds.Current?.WatchToEnd();
        f.G.Host.RunSeconds(3f);
        Assert.False(HouseAds.Current?.IsShowing ?? false);
        Assert.Equal(coins, f.CoinsGained);
        Assert.Equal(12, f.GemsGained); // no gems picked up: the jump gems alone, free or by video
        // A third press, after the payment has landed, gets two more seconds in which a second
        // payment would show.
        f.Press("free");
        f.G.Host.RunSeconds(2f);
        Assert.Equal(coins, f.CoinsGained);
    }

    public enum Abort { Cancel, NoFill, NoNetwork }

    [Theory]
    [InlineData(Abort.Cancel)]
    [InlineData(Abort.NoFill)]
    [InlineData(Abort.NoNetwork)]
    public void A_cancelled_or_failed_video_pays_nothing_and_leaves_the_payout_open(Abort how)
    {
        using var f = new PayoutFixture();
        if (how == Abort.NoFill) HouseAdSettings.FillRate = 0f;
        if (how == Abort.NoNetwork) Application.InternetReachable = false;
        bool confetti = false;
        f.G.Game.videoSuccess += () => confetti = true;
        f.Press("video");
        // The press takes the payout before the ad's outcome is known, so an abort has to hand it
        // back, as checked below.
        Assert.False(f.G.Game.coinsNotReceived);
        f.G.Host.RunFrames(2);
        if (how == Abort.Cancel) HouseAds.Current!.Close();
        // Three seconds outlast the wait and flight of a real video payment, so a zero gain means
        // that nothing was paid, not that coins are still on their way.
        f.G.Host.RunSeconds(3f);
        Assert.True(f.G.Game.coinsNotReceived);
        Assert.Equal(0, f.CoinsGained);
        Assert.Equal(0, f.GemsGained);
        Assert.False(confetti);
        Assert.Equal(1f, AudioListener.Volume); // the sound is back

        // the player may collect again, and a later facade event no longer pays this run
        f.Press("free");
        f.G.Host.RunSeconds(2f);
        // A late payment for the aborted video would make this 400.
        Assert.Equal(100, f.CoinsGained);
        Assert.Equal(12, f.GemsGained);
    }

    [Fact]
    public void A_watched_video_raises_the_confetti_and_pays_the_video_amounts()
    {
        using var f = new PayoutFixture();
        var gm = f.G.Game;
        // The gem amounts differ here so that the source shows: 6 for the video plus 12 for the
        // jump make 18.
        gm.gemsForFree = 2;
        gm.gemsForVideo = 6;
        bool confetti = false;
        gm.videoSuccess += () => confetti = true;
        f.Press("video");
        f.G.Host.RunFrames(2);
        HouseAds.Current!.WatchToEnd();
        f.G.Host.RunSeconds(1.1f); // the mediation tells the end a second after the close
        Assert.True(confetti);
        // By now 2.5 seconds have passed since the ad was watched; the credit must fall within the
        // next 0.3.
        f.G.Host.RunSeconds(1.4f);
        Assert.Equal(0, f.CoinsGained); // credited after the flight, not at once
        f.G.Host.RunSeconds(0.3f);
        Assert.Equal(300, f.CoinsGained);
        Assert.Equal(18, f.GemsGained);
    }

    /// <summary>
    /// Distance goes to steps of five: 62.5 is 12.5 steps, so 12 and "60"; 67.5 is 13.5, so 14 and
    /// "70". Progress is the gain over the last distance, never below zero: 12.5 - 10 = 2.5 gives
    /// "2", 13.5 - 20 gives "0".
    /// </summary>
    [Theory]
    [InlineData(62.5f, 0, "60", "62")]
    [InlineData(67.5f, 0, "70", "68")]
    [InlineData(12.5f, 10, "10", "2")]
    [InlineData(13.5f, 20, "15", "0")]
    [InlineData(0f, 0, "0", "0")]
    public void Distance_and_record_progress_round_halves_to_even(float metres, int lastDistance, string distance, string progress)
    {
        using var g = new GameFixture().ToMenu();
        g.Game.lastDistance = lastDistance;
        DistanceManager.instance!.tmpScore = metres;
        g.Game.SetEndGameLogParams(false);
        var p = g.Game.endGameParams;
        Assert.Equal(distance, p["distance"]);
        Assert.Equal(progress, p["hiscore_progress"]);
        // The stored distance only rises: 13.5 m after 20 leaves 20, while 12.5 m after 10 stores
        // 12.
        Assert.Equal(Math.Max(lastDistance, (int)Math.Round(metres, MidpointRounding.ToEven)), g.Prefs.GetInt("lastDistance_Meadow"));
    }

    [Fact]
    public void A_failed_start_reports_its_distance_and_bonus_without_an_earlier_runs_reward()
    {
        using var g = new GameFixture().ToMenu();
        var dm = DistanceManager.instance!;
        dm.rew = 500; // left from an earlier run
        g.Game.OnRestart(false);
        dm.AddBonusCoinsWithoutCommunicate(20);
        g.Game.OpenSummaryPanel(true);
        var p = g.Game.endGameParams;
        Assert.Equal("failed", p["result"]);
        Assert.Equal("0", p["distance"]);
        // With no basic reward the 20 bonus coins are the whole, so 100 percent. Had the old 500
        // counted, 20 of 520 would round to 0.
        Assert.Equal("100", p["bonus_coins"]);
        Assert.True(g.Prefs.HasKey("time_level_Meadow"));
        Assert.True(g.Prefs.HasKey("lastDistance_Meadow"));
        Assert.True(EndScreenSummary.instance!.failure!.ActiveSelf);
        Assert.False(EndScreenSummary.instance.GetCoinsButton!.ActiveSelf);
    }

    /// <summary>
    /// A passed gate makes a win only while the next level is still locked; once it is unlocked,
    /// the same run is an extra.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, "jumped")]
    [InlineData(true, 0, false, "hiscore")]
    [InlineData(true, 0, true, "won")]
    [InlineData(true, 1, true, "extra_hiscore")]
    [InlineData(false, 1, false, "extra")]
    public void The_run_is_classified_and_counted(bool record, int unlocked, bool gatePassed, string result)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("nextLevelUnlocked_Meadow", unlocked);
        prefs.SetInt("no_hiscore_inc_Meadow", 3);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        DistanceManager.instance!.newRecord = record;
        g.Game.canShowNextLvlPopup = gatePassed;
        g.Game.SetEndGameLogParams(false);
        var p = g.Game.endGameParams;
        Assert.Equal(result, p["result"]);
        // The counter starts at 3: a plain jump adds one, a record clears it, and a win or an
        // extra leaves it alone.
        int inc = result == "jumped" ? 4 : result == "hiscore" ? 0 : 3;
        Assert.Equal(inc, g.Prefs.GetInt("no_hiscore_inc_Meadow"));
        Assert.Equal(result is "jumped" or "hiscore", p.ContainsKey("no_hiscore_inc"));
        Assert.Equal(result == "won", p.ContainsKey("current_engine") && p.ContainsKey("current_bounce") && p.ContainsKey("current_bonus") && p.ContainsKey("attempt_end"));
        if (result == "won") Assert.Equal(1, g.Prefs.GetInt("nextLevelUnlocked_Meadow"));
    }

    [Theory]
    [InlineData("jumped", "level_R00_won")]
    [InlineData("failed", "level_R00_fail")]
    public void After_a_progress_reset_the_restarted_level_events_replace_the_level_end(string result, string expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("progressRestarted", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        // Cleared after the boot, so that only events of the calls below are searched.
        AnalyticsLog.ClearRecent();
        DistanceManager.instance!.tmpScore = 30f;
        g.Game.SetEndGameLogParams(result == "failed");
        g.Game.ReportEndGameLogParams(true);
        Assert.Contains(AnalyticsLog.Recent, r => r.Name == expected);
        Assert.DoesNotContain(AnalyticsLog.Recent, r => r.Name == "level_00_end");
        Assert.False(g.Game.endGameParams.ContainsKey("video_ads_watched"));
    }

    [Fact]
    public void The_level_end_event_carries_the_run_parameters_and_the_video_flag()
    {
        using var g = new GameFixture().ToMenu();
        AnalyticsLog.ClearRecent();
        DistanceManager.instance!.tmpScore = 41f;
        g.Game.SetEndGameLogParams(false);
        g.Game.ReportEndGameLogParams(false);
        var e = Assert.Single(AnalyticsLog.Recent, r => r.Name == "level_00_end");
        foreach (var key in new[] { "result", "distance", "hiscore_progress", "bonus_coins", "no_hiscore_inc" })
            Assert.True(e.Parameters!.ContainsKey(key), key);
        // The flag travels as text, and a .NET bool prints with a capital letter.
        Assert.Equal("False", e.Parameters!["video_ads_watched"]);
        Assert.Equal("40", e.Parameters["distance"]);
    }
}

public class PayoutTimingTests
{
    [Fact]
    public void Nothing_is_paid_before_this_runs_summary_opens()
    {
        // PayoutFixture is not used here because it opens the payout by hand, which is the very
        // thing that must not have happened yet.
        HouseAdSettings.Reset();
        using var g = new GameFixture().ToMenu();
        var wallet = Store.instance!;
        int coins = wallet.GetPlayerCoins();
        g.Game.coinsForFree = 500; // left from an earlier run
        g.Game.OnButtonBackgroundClick();
        g.Game.ReceiveCoinsForFree();
        g.Game.ReceiveCoinsForVideo();
        g.Host.RunSeconds(2f);
        Assert.Equal(coins, wallet.GetPlayerCoins());
        // The early presses must not use up the payout either, or the run could no longer be
        // collected.
        Assert.True(g.Game.coinsNotReceived);
    }
}
