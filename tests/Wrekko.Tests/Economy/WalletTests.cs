/*
 * Checks the wallet of coins and gems: what it holds, what it stores, what it tells its listeners
 * and what its labels show. Make writes the starting amounts before the engine exists, then
 * creates the store with its two labels. A change counts for GetPlayerCoins and GetPlayerGems at
 * once, while the label climbs to the new total over several frames, so the label tests step the
 * host and the others mostly need not.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Economy;

public class WalletTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (EngineFixture f, Store store, Text coins, Text gems) Make(int coins = 0, int gems = 0)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("playerCoins", coins);
        prefs.SetInt("playerGems", gems);
        var f = new EngineFixture(prefs: prefs);
        Store store;
        Text c, g;
        // The labels are assigned before the batch ends, so the store has them by the time the
        // batch is completed.
        using (f.Engine.Components.Batch())
        {
            c = new GameObject("coins").AddComponent<Text>();
            g = new GameObject("gems").AddComponent<Text>();
            store = new GameObject("store").AddComponent<Store>();
            store.playerCoinsTxt = c;
            store.playerGemsTxt = g;
        }
        return (f, store, c, g);
    }

    /// <summary>
    /// The step is a tenth of the added amount in whole numbers, but at least 1. Adding 7 therefore
    /// counts by ones, and adding 35 counts by 3 up to 33, with a last, shorter step to 35.
    /// </summary>
    [Theory]
    [InlineData(100, 7, new[] { "101", "102", "103", "104", "105", "106", "107" })]
    [InlineData(0, 35, new[] { "3", "6", "9", "12", "15", "18", "21", "24", "27", "30", "33", "35" })]
    public void Coins_count_up_a_tenth_per_frame_to_the_total(int start, int add, string[] frames)
    {
        var (f, store, coins, _) = Make(start);
        using var _f = f;
        f.Host.Step();
        var shown = new List<string>();
        store.AddCoins(add);
        // Read before any frame has run: AddCoins itself already shows the first step.
        shown.Add(coins.Value);
        // Two frames more than needed, so a label running past the total would add a value and
        // fail the comparison. Repeated values are left out.
        for (int i = 0; i < frames.Length + 2; i++) { f.Host.Step(); if (shown[^1] != coins.Value) shown.Add(coins.Value); }
        Assert.Equal(frames, shown);
        Assert.Equal(start + add, f.Engine.Preferences.GetInt("playerCoins"));
    }

    /// <summary>
    /// For gems the step is a fifth: 12 / 5 gives 2, while 3 / 5 gives 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { "11", "12", "13" })]
    [InlineData(0, 12, new[] { "2", "4", "6", "8", "10", "12" })]
    public void Gems_count_up_by_a_fifth_or_one_by_one_when_few(int start, int add, string[] frames)
    {
        var (f, store, _, gems) = Make(gems: start);
        using var _f = f;
        var shown = new List<string>();
        store.AddGems(add);
        shown.Add(gems.Value);
        for (int i = 0; i < frames.Length + 2; i++) { f.Host.Step(); if (shown[^1] != gems.Value) shown.Add(gems.Value); }
        Assert.Equal(frames, shown);
    }

    [Fact]
    public void Listeners_see_the_new_amount_before_it_is_stored_and_a_reset_keeps_the_gems()
    {
        var (f, store, coins, _) = Make(250, 40);
        using var _f = f;
        var seen = new List<(int evt, int read, int stored)>();
        store.CoinsAmountChanged += v => seen.Add((v, store.GetPlayerCoins(), f.Engine.Preferences.GetInt("playerCoins")));
        store.DecreaseCoins(50);
        store.ResetProgress();
        // Each entry holds the announced amount, the amount read and the amount stored at that
        // moment. The first still finds 250 stored while the wallet reads 200; the second finds
        // 200, so the spending had been written by the time of the reset.
        Assert.Equal(new[] { (200, 200, 250), (0, 0, 200) }, seen);
        Assert.Equal("0", coins.Value);
        Assert.Equal(40, store.GetPlayerGems());
        Assert.True(store.HaveEnoughGems(40));
        Assert.False(store.HaveEnoughCoins(1));
    }

    /// <summary>
    /// The wallet starts 5 below the largest int, so a plain sum would wrap around to a negative
    /// amount.
    /// </summary>
    [Fact]
    public void A_payout_past_the_integer_range_saturates_instead_of_going_negative()
    {
        var (f, store, _, _) = Make(int.MaxValue - 5);
        using var _f = f;
        store.AddCoins(999_999);
        Assert.Equal(int.MaxValue, store.GetPlayerCoins());
    }

    [Theory]
    [InlineData(30, 29, true, true)]
    [InlineData(30, 30, true, true)]
    [InlineData(30, 31, false, false)]
    public void A_wallet_holds_enough_up_to_exactly_what_it_has(int held, int asked, bool coinsEnough, bool gemsEnough)
    {
        var (f, store, _, _) = Make(held, held);
        using var _f = f;
        Assert.Equal(coinsEnough, store.HaveEnoughCoins(asked));
        Assert.Equal(gemsEnough, store.HaveEnoughGems(asked));
    }

    /// <summary>
    /// Both engines share one set of preferences. No frame runs between the changes and the end of
    /// the first engine, so 12 - 5 + 3 = 10 must be stored without waiting for one.
    /// </summary>
    [Fact]
    public void Spent_and_won_gems_are_kept_for_the_next_start()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("playerGems", 12);
        using (var f = new EngineFixture(prefs: prefs))
        {
            Store store;
            using (f.Engine.Components.Batch()) store = new GameObject("store").AddComponent<Store>();
            f.Host.Step();
            Assert.Equal(12, store.GetPlayerGems());
            store.DecreaseGems(5);
            store.AddGems(3);
            Assert.Equal(10, store.GetPlayerGems());
        }
        using (var again = new EngineFixture(prefs: prefs))
        {
            Store store;
            using (again.Engine.Components.Batch()) store = new GameObject("store").AddComponent<Store>();
            again.Host.Step();
            Assert.Equal(10, store.GetPlayerGems());
        }
    }
}
