/*
 * Boots the game to its menu with a chosen wallet and checks upgrades through the live
 * BoostsManager, Store and ad objects. Boot writes the preferences before the fixture is built, so
 * the game starts from them. The tests then upgrade by coins or by video, draw the random video
 * offer repeatedly, or look at the first upgrade hint, and read the result from levels, the
 * analytics log, active objects or saved preferences.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Economy;

/// <summary>Upgrade faults a player would meet, each shown through the built game.</summary>
public class BoostFaultTests
{
    private static GameFixture Boot(int coins, bool hintShown = true)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("playerCoins", coins);
        // Marks the upgrade hint as already seen, so that it appears only in a test that asks for
        // it.
        if (hintShown) prefs.SetInt("UpgradeBoostsShowed", 1);
        return new GameFixture(3, prefs).ToMenu();
    }

    private static Boost BoostOf(BoostType t) => BoostsManager.instance!.boosts.Single(b => b.boostType == t);

    [Theory]
    [InlineData(false, "coins")]
    [InlineData(true, "ad")]
    public void An_upgrade_raises_one_level_and_reports_how_it_was_paid(bool video, string currency)
    {
        using var g = Boot(coins: 5000);
        var speed = BoostOf(BoostType.carSpeed);
        int level = speed.GetLvl();
        // Booting may log events too; clearing here lets Assert.Single count only what this
        // upgrade reports.
        AnalyticsLog.ClearRecent();
        if (video)
        {
            speed.RaiseLvlForVideo();
            // The ad needs a few frames to come up before its state can be read.
            g.Host.RunFrames(3);
            var ads = HouseAds.Current!;
            Assert.True(ads.Showing == HouseAdKind.Rewarded, $"no video played for the upgrade ({ads.Showing})");
            ads.WatchToEnd();
            g.Host.RunSeconds(2f); // the provider reports the reward a moment after the video closes
        }
        else BoostsManager.instance!.UpgradeBoost(BoostType.carSpeed);

        Assert.Equal(level + 1, speed.GetLvl());
        var e = Assert.Single(AnalyticsLog.Recent, r => r.Name == "upgrade");
        Assert.Equal("carSpeed", e.Parameters!["upgrade_name"]);
        Assert.Equal(currency, e.Parameters["upgrade_currency"]);
    }

    [Fact]
    public void The_video_upgrade_is_offered_only_for_a_boost_the_player_cannot_afford()
    {
        using var g = Boot(coins: 0);
        var bm = BoostsManager.instance!;
        var store = Store.instance!;
        // enough for the cheapest two (bounce 100, speed 120), not for the coin bonus (150)
        store.AddCoins(130 - store.GetPlayerCoins());
        var offered = new HashSet<BoostType>();
        // The offer is picked at random, so one draw proves little; thirty draws gather each boost
        // ever shown. With 130 coins only the 150 coin boost is out of reach, so the set must hold
        // carMass alone.
        for (int i = 0; i < 30; i++)
        {
            bm.SetRandomUpgradeForVideo();
            foreach (var b in bm.boosts)
                if (b.upgradeForVideo!.GameObject.ActiveSelf) offered.Add(b.boostType);
        }
        Assert.Equal(new[] { BoostType.carMass }, offered.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_affordable_upgrade_is_pointed_out_once(bool shownBefore)
    {
        using var g = Boot(coins: 500, hintShown: shownBefore);
        var first = BoostsManager.instance!.boosts[0];
        Assert.Equal(!shownBefore, first.buyThisArrow!.ActiveSelf);
        // The flag is 1 either way: set beforehand by Boot, or saved by the game once it has shown
        // the arrow.
        Assert.Equal(1, g.Prefs.GetInt("UpgradeBoostsShowed", 0));
    }
}
