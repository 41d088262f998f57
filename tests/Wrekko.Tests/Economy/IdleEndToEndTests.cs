/*
 * Plays the whole idle reward path with a bot: one run, eight hours away, then the offer collected
 * free or by video. The bot's report says what the offer showed and paid, and the test works out
 * the same sums itself and compares them with the wallet and the saved coins.
 */
using Wrekko.Game.Bot;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Economy;

public class IdleEndToEndTests
{
    [Theory]
    [InlineData(BotCollect.Free)]
    [InlineData(BotCollect.Video)]
    public void A_run_then_eight_hours_away_pays_the_idle_offer_on_return_and_the_wallet_matches(BotCollect how)
    {
        using var rig = new IdleRig(playedBefore: false);
        var bot = PlayerBot.Install(rig.Engine, 0, null, collect: how);
        Assert.True(rig.Host.RunUntil(() => bot.Report.Runs.Count == 1 && rig.Game.gameState == gameState.inMenu, 60 * 90), "the run did not end");
        bot.runsWanted = 1; // no second run: the bot only answers popups now
        rig.Host.RunSeconds(3f);
        // Taken after the run's own rewards and popups have had time to settle, so the later
        // difference is the idle pay alone.
        int before = rig.Coins;

        rig.Away(TimeSpan.FromHours(8));
        Assert.True(rig.Host.RunUntil(() => bot.Report.Idle.Count == 1, 60 * 30), "the idle offer was not taken");
        var idle = bot.Report.Idle[0];

        int n = MapManager.instance!.getMaxUnlockedMap();
        // Map index 0 gives 1.0 and index 9 gives 1.9; from 10 on it is 1 again.
        float mapMultiplier = n < 10 ? new[] { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f }[n] : 1f;
        int level = rig.Prefs.GetInt("carMass", 1);
        // Two coins a minute for 480 minutes, times the carMass level: at level 1 on map index 0
        // that is 960. The cast drops any fraction.
        int expected = (int)(mapMultiplier * (2f * 480 * level));
        // A few seconds of play may pass before the offer is read, hence the slack of five.
        Assert.InRange(idle.AwaySeconds, 8 * 3600, 8 * 3600 + 5);
        Assert.Equal((480, "8:00", expected, idle.Multiplier * expected, 10), (idle.IdleMinutes, idle.TimeText, idle.Reward, idle.TripleReward, idle.GemReward));
        Assert.Equal(how == BotCollect.Free ? "free" : "video", idle.Collect);
        int paid = how == BotCollect.Free ? expected : idle.TripleReward;
        Assert.Equal(paid, idle.PaidCoins);
        Assert.Equal(before + paid, idle.WalletCoins);
        Assert.Equal(before + paid, rig.Coins);
        Assert.Equal(before + paid, rig.Prefs.GetInt("playerCoins", 0));
        Assert.True(UIAnimationsManager.IsOpen(rig.Ui.menuAnim));
    }
}
