/*
 * Tests boost prices, levels, resets and map power on a small hand-built scene instead of the
 * whole game. Rig fills the preferences, creates the remote config, the store, three boosts and
 * their manager, then steps one frame, so each test begins with loaded levels and computed prices.
 * The tests change a level or buy an upgrade and compare the boost, the wallet, the manager's
 * power and the saved preferences, which have to stay in step.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Economy;

public class BoostTests
{
    /// <summary>
    /// Owns the engine fixture, so each test must dispose it. The boosts share a base price of 100
    /// and a price multiplier of 2, which the expected prices below are worked out from.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly EngineFixture F;
        public readonly Store Store;
        public readonly Boost Speed, Mass, Bounce;
        public readonly BoostsManager Manager;
        public FirebaseRemoteConfig Remote;

        public Rig(int coins = 0, Action<MemoryPreferences>? prefs = null, Dictionary<string, string>? remote = null)
        {
            var p = new MemoryPreferences();
            p.SetInt("playerCoins", coins);
            // Runs after the coins are set and before the engine exists, so a test can override
            // the coins or store levels that the components will find.
            prefs?.Invoke(p);
            F = new EngineFixture(prefs: p);
            // Everything is wired inside the batch: the boosts get their type, prices and store,
            // and the manager its boosts and base power, before the first frame runs.
            using (F.Engine.Components.Batch())
            {
                Remote = new GameObject("remote").AddComponent<FirebaseRemoteConfig>();
                Store = new GameObject("store").AddComponent<Store>();
                Boost Make(BoostType t, adVariants ad)
                {
                    var b = new GameObject(t.ToString()).AddComponent<Boost>();
                    b.boostType = t; b.basicPrice = 100; b.priceMultiplier = 2; b.adVariant = ad;
                    b.grayScaleButton = new GameObject("grey" + t);
                    b.storeInstance = Store;
                    return b;
                }
                Speed = Make(BoostType.carSpeed, adVariants.BOOST_SPEED);
                Mass = Make(BoostType.carMass, adVariants.BOOST_TRACTION);
                Bounce = Make(BoostType.dollBounce, adVariants.BOOST_BOUNCE);
                Manager = new GameObject("boosts").AddComponent<BoostsManager>();
                Manager.boosts = new[] { Speed, Mass, Bounce };
                Manager.basePower = 4;
            }
            FirebaseRemoteConfig.instance = Remote;
            // The remote values must be in place before the step below, or that first frame would
            // work without them.
            if (remote is not null) foreach (var kv in remote) Remote.remoteConfigs[kv.Key] = kv.Value;
            F.Host.Step();
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData("", new[] { 100, 400, 600, 800 })]
    [InlineData("0.5", new[] { 100, 400, 600, 800 })]
    [InlineData("abc", new[] { 100, 400, 600, 800 })]
    [InlineData("1.5", new[] { 150, 600, 900, 1200 })]
    [InlineData("1.33", new[] { 133, 532, 798, 1064 })]
    public void Prices_follow_level_and_the_remote_multiplier(string multiplier, int[] prices)
    {
        // Level 1 costs the base price, and a higher level costs base × 2 × level, so level 3
        // costs 600. The remote multiplier scales this, 600 × 1.5 = 900, but 0.5 and text that is
        // not a number leave the price as it was.
        using var r = new Rig(remote: new() { ["UPGRADES_MULTIPLIER"] = multiplier });
        for (int l = 1; l <= prices.Length; l++)
        {
            r.Speed.lvl = l;
            // Setting lvl directly does not refresh the price, so it is worked out again before it
            // is read.
            r.Speed.CalculatePrice();
            Assert.Equal(prices[l - 1], r.Speed.GetActualPrice());
        }
    }

    [Theory]
    [InlineData("50", 5, 3)]
    [InlineData("0", 5, 1)]
    [InlineData("250", 5, 5)]
    [InlineData("x", 5, 5)]
    public void A_reset_keeps_a_remote_share_of_the_mass_level_and_resets_the_others(string percent, int level, int after)
    {
        // Half of level 5 is 2.5 and comes out as 3. A share of 0 still leaves level 1, 250
        // percent cannot lift the level above 5, and an unreadable share keeps it whole.
        using var r = new Rig(prefs: p => { p.SetInt("carMass", level); p.SetInt("carSpeed", 4); },
            remote: new() { ["BONUS_PERCENTAGE_AFTER_RESET"] = percent });
        // The preview is the kept level times ten as text, "30" for level 3. It is read before the
        // reset, because the reset lowers the level it is worked out from.
        Assert.Equal((after * 10).ToString(), r.Manager.GetBoostLvlAfterReset(BoostType.carMass));
        r.Manager.ResetProgress();
        Assert.Equal(after, r.Manager.GetBoostLvl(BoostType.carMass));
        Assert.Equal(1, r.Manager.GetBoostLvl(BoostType.carSpeed));
        Assert.Equal(after, r.F.Engine.Preferences.GetInt("carMass"));
    }

    [Fact]
    public void A_coin_upgrade_pays_raises_the_level_and_refreshes_power_and_affordability()
    {
        // 450 coins pay the first 100 and leave 350, which is short of the 400 for level 2. The
        // same wallet thus shows one purchase and one refusal.
        using var r = new Rig(coins: 450);
        Assert.True(r.Speed.CanBeBought());
        Assert.False(r.Speed.grayScaleButton!.ActiveSelf);
        int powerBefore = r.Manager.powerTmp;
        r.Manager.UpgradeBoost(BoostType.carSpeed);
        Assert.Equal(2, r.Speed.GetLvl());
        Assert.Equal(350, r.Store.GetPlayerCoins());
        Assert.Equal(400, r.Speed.GetActualPrice());
        Assert.False(r.Speed.CanBeBought());
        Assert.True(r.Speed.grayScaleButton.ActiveSelf);
        // One level more is one power more, and the manager must have refreshed it during the
        // upgrade.
        Assert.Equal(powerBefore + 1, r.Manager.powerTmp);

        int refused = 0;
        // A refused upgrade raises this event once and leaves the level alone.
        r.Speed.NotEnoughCoins += () => refused++;
        r.Manager.UpgradeBoost(BoostType.carSpeed);
        Assert.Equal(1, refused);
        Assert.Equal(2, r.Speed.GetLvl());
    }

    [Fact]
    public void Without_a_wallet_a_coin_upgrade_does_nothing()
    {
        using var r = new Rig(coins: 1000);
        // Both the store object and the boost's own reference to it are removed, so the boost has
        // no wallet to fall back on. The level must stay at 1 without an exception.
        GameObject.Destroy(r.Store.GameObject);
        r.Speed.storeInstance = null;
        r.Speed.RaiseLvl();
        Assert.Equal(1, r.Speed.GetLvl());
    }

    [Fact]
    public void The_first_visit_of_a_map_fixes_its_starting_power_for_good()
    {
        using var r = new Rig(prefs: p => { p.SetInt("carSpeed", 3); p.SetInt("dollBounce", 3); });
        Assert.Equal(6, r.Manager.boostsAccumulatePower);
        Assert.Equal(4, r.Manager.startingMapPower); // min(sum 6, base 4) on the very first visit
        Assert.Equal(1, r.F.Engine.Preferences.GetInt("POWER_SET_0"));
        Assert.Equal(4, r.F.Engine.Preferences.GetInt("STARTING_POWER_0"));
        // Power is the accumulated boosts plus the base power minus the starting power. The
        // starting power stays at 4 after the free upgrade, so the whole extra level shows: 7 + 4
        // - 4 = 7.
        Assert.Equal(6 + 4 - 4, r.Manager.powerTmp);
        r.Speed.RaiseLvLForTotalyFree_DEBUG();
        Assert.Equal(7 + 4 - 4, r.Manager.powerTmp);
    }

    [Fact]
    public void A_later_visit_keeps_the_starting_power_stored_at_the_first()
    {
        // With these levels a first visit would settle on the base power of 4, so a result of 2
        // can only come from the stored value.
        using var r = new Rig(prefs: p => { p.SetInt("carSpeed", 5); p.SetInt("dollBounce", 5); p.SetInt("POWER_SET_0", 1); p.SetInt("STARTING_POWER_0", 2); });
        Assert.Equal(2, r.Manager.startingMapPower);
        Assert.Equal(2, r.F.Engine.Preferences.GetInt("STARTING_POWER_0"));
    }

    [Theory]
    [InlineData(99, false, 1, 99)]
    [InlineData(100, true, 2, 0)]
    [InlineData(101, true, 2, 1)]
    public void An_upgrade_costs_exactly_its_price_and_a_wallet_one_coin_short_cannot_buy_it(int coins, bool affordable, int levelAfter, int coinsAfter)
    {
        // The three rows sit one coin below, exactly at and one coin above the price of 100. A
        // refused upgrade must leave all 99 coins in the wallet.
        using var r = new Rig(coins);
        Assert.Equal(100, r.Speed.GetActualPrice());
        Assert.Equal(affordable, r.Speed.CanBeBought());
        Assert.Equal(!affordable, r.Speed.grayScaleButton!.ActiveSelf);
        r.Speed.RaiseLvl();
        Assert.Equal(levelAfter, r.Speed.GetLvl());
        Assert.Equal(coinsAfter, r.Store.GetPlayerCoins());
    }

    [Theory]
    [InlineData(1, "+10%")]
    [InlineData(3, "+30%")]
    [InlineData(12, "+120%")]
    public void The_coin_bonus_card_shows_ten_percent_a_level(int level, string text)
    {
        using var r = new Rig(prefs: p => p.SetInt("carMass", level));
        // The label is attached after the rig's first frame, so the text has to be written by the
        // call below.
        r.Mass.bonusTxt = new GameObject("bonus").AddComponent<Text>();
        r.Mass.SetLevelText(false);
        Assert.Equal(text, r.Mass.bonusTxt.Value);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void Taking_a_level_back_stops_at_one_and_is_saved_with_its_price(int level, int after)
    {
        using var r = new Rig(prefs: p => p.SetInt("carSpeed", level));
        r.Speed.DecreaseLvL();
        Assert.Equal(after, r.Speed.GetLvl());
        // The default of -1 makes a missing key fail instead of passing for level 1.
        Assert.Equal(after, r.F.Engine.Preferences.GetInt("carSpeed", -1));
        // A separate boost with the same level and prices works out the expected price. This shows
        // that DecreaseLvL refreshed the price as well, to 400 when level 3 drops to 2.
        var fresh = new GameObject("probe").AddComponent<Boost>();
        fresh.lvl = after; fresh.basicPrice = 100; fresh.priceMultiplier = 2;
        fresh.CalculatePrice();
        Assert.Equal(fresh.GetActualPrice(), r.Speed.GetActualPrice());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(95, 100)]
    public void Round_up_by_ten_takes_the_next_ten_and_keeps_an_exact_one(int value, int rounded) =>
        Assert.Equal(rounded, Boost.RoundUpByTen(value));
}
