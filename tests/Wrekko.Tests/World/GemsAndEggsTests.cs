/*
 * Checks which gems and eggs a map shows, what picking one up stores, and the reward offered for
 * the store video. Preferences are the memory between loads: a key for each item marks it as
 * taken, and a counter for each map adds up the pickups. The managers place their items 1.5 s
 * after the start, going by those preferences and the remote configuration, so tests fill both
 * before building the rig and run 1.6 s before looking. Pickups are made by sending the rig's
 * dummy through the trigger spheres.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;

namespace Wrekko.Tests.World;

public class GemsAndEggsTests
{
    /// <summary>
    /// An item's place in the array is its identity, as the index goes into its preference key
    /// together with the map. Gems stand 6 apart with a radius of 1, so a flight along Z takes one
    /// and misses its neighbours.
    /// </summary>
    private static GemsManager Gems(WorldRig rig, int count, int map = 0)
    {
        var gems = new GemsObject[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("gem" + i);
            go.Transform.Position = new Vector3(i * 6, 5, 0);
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 1f;
            c.IsTrigger = true;
            gems[i] = go.AddComponent<GemsObject>();
        }
        var m = new GameObject("gems").AddComponent<GemsManager>();
        m.gemsObjects = gems;
        m.mapindex = map;
        return m;
    }

    private static EggsManager Eggs(WorldRig rig, int count, int coins = 150)
    {
        var eggs = new Egg[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("egg" + i);
            // Same spacing as the gems but 20 further along Z, so a test can hold both sets
            // without their triggers overlapping.
            go.Transform.Position = new Vector3(i * 6, 5, 20);
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 1f;
            c.IsTrigger = true;
            eggs[i] = go.AddComponent<Egg>();
            eggs[i].coinsForHit = coins;
        }
        var m = new GameObject("eggs").AddComponent<EggsManager>();
        m.eggObjects = eggs;
        return m;
    }

    /// <summary>
    /// The share counts only when all items are taken, and it rounds up: 8 × 0.3 = 2.4 shows 3, and
    /// 5 × 0.5 = 2.5 shows 3. With items 1 and 3 of five taken it is ignored, and the remaining 5 -
    /// 2 = 3 are shown.
    /// </summary>
    public static IEnumerable<object[]> Placements()
    {
        // kind, items, taken (positions), share, shown
        foreach (var kind in new[] { "gem", "egg" })
        {
            yield return new object[] { kind, 8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, "0.3", 3 };
            yield return new object[] { kind, 8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, "2", 4 };   // out of 0..1: the fallback 0.5
            yield return new object[] { kind, 8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, "junk", 4 }; // 0.5 when not a number
            yield return new object[] { kind, 5, new[] { 0, 1, 2, 3, 4 }, "0.5", 3 };           // rounded up
            yield return new object[] { kind, 5, new[] { 0, 1, 2, 3, 4 }, "0", 0 };
            yield return new object[] { kind, 5, new[] { 1, 3 }, "0.3", 3 };                    // not all taken: the rest stay
            yield return new object[] { kind, 5, Array.Empty<int>(), "0.3", 5 };
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_map_shows_the_items_not_taken_and_once_all_are_taken_a_share_comes_back(string kind, int items, int[] taken, string share, int shown)
    {
        bool gem = kind == "gem";
        var prefs = new MemoryPreferences();
        // Leaves both traces that real pickups would: a key for each item and the map's counter.
        // They have to agree, or the test would start from a state that play does not produce.
        foreach (var i in taken) prefs.SetInt(gem ? PickupPlacement.GemKey(0, i) : PickupPlacement.EggKey(0, i), 1);
        prefs.SetInt(gem ? "GEMS_COLLECTED_ON_MAP_0" : "EGG_COLLECTED_ON_MAP_0", taken.Length);
        using var rig = new WorldRig(prefs: prefs, remote: new()
        {
            ["SHOW_GEMS"] = "TRUE", ["SHOW_EGGS"] = "TRUE",
            ["GEMS_PERCENTAGE_TO_SHOW"] = share, ["EGG_PERCENTAGE_TO_SHOW"] = share,
        });
        GameObject[] objects;
        using (rig.F.Engine.Components.Batch())
            objects = gem
                ? Gems(rig, items).gemsObjects.Select(g => g.GameObject).ToArray()
                : Eggs(rig, items).eggObjects.Select(e => e.GameObject).ToArray();

        rig.Host.RunSeconds(1.6f); // the placement waits 1.5 s of game time

        Assert.Equal(shown, objects.Count(o => o.ActiveSelf));
        // The right number shown is not enough while some items are left: the hidden ones must be
        // the very ones that were taken.
        if (taken.Length < items)
            foreach (var i in taken) Assert.False(objects[i].ActiveSelf, $"{kind} {i} was taken and must stay gone");
    }

    /// <summary>
    /// Only the exact text TRUE shows the items; lower case and empty text hide them just as FALSE
    /// does.
    /// </summary>
    [Theory]
    [InlineData("FALSE")]
    [InlineData("true")]
    [InlineData("")]
    public void Gems_and_eggs_hide_unless_remote_configuration_says_exactly_TRUE(string flag)
    {
        using var rig = new WorldRig(remote: new() { ["SHOW_GEMS"] = flag, ["SHOW_EGGS"] = flag });
        GemsManager gems; EggsManager eggs;
        using (rig.F.Engine.Components.Batch()) { gems = Gems(rig, 3); eggs = Eggs(rig, 2); }
        rig.Host.RunSeconds(1f);
        Assert.All(gems.gemsObjects, g => Assert.True(g.GameObject.ActiveSelf)); // nothing decided before the delay
        rig.Host.RunSeconds(0.6f);
        Assert.All(gems.gemsObjects, g => Assert.False(g.GameObject.ActiveSelf));
        Assert.All(eggs.eggObjects, e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_gem_flown_through_is_stored_and_stays_gone_at_the_next_load_and_the_last_one_brings_none_back_at_once()
    {
        // Shared by both rigs below, so it plays the part of the saved game between two loads; the
        // managers and gems themselves are built anew.
        var prefs = new MemoryPreferences();
        var remote = new Dictionary<string, string> { ["SHOW_GEMS"] = "TRUE", ["GEMS_PERCENTAGE_TO_SHOW"] = "1" };
        int picked = 0;
        // Adds up over both rigs and the whole test: 1 gem in the first, then 2, then 3 after they
        // come back, which makes the final 6.
        Action<int> count = n => picked += n;
        using (var rig = new WorldRig(prefs: prefs, remote: remote))
        {
            GemsManager gems;
            using (rig.F.Engine.Components.Batch()) gems = Gems(rig, 3);
            gems.GemCollectedForRun += count;
            rig.Host.RunSeconds(1.6f);
            // the dummy flies through gem 1 only
            rig.Dummy(new Vector3(6, 5, -4), new Vector3(0, 0, 10));
            // From Z -4 at 10 per second the dummy reaches the gem within 0.4 s, and the rest of
            // the second carries it clear.
            rig.Host.RunSeconds(1f);

            Assert.Equal(1, prefs.GetInt("GEM_ON_0MAP_1", 0));
            Assert.Equal(0, prefs.GetInt("GEM_ON_0MAP_0", 0));
            Assert.Equal(1, prefs.GetInt("GEMS_COLLECTED_ON_MAP_0", 0));
            Assert.False(gems.gemsObjects[1].GameObject.ActiveSelf);
            Assert.Equal(1, picked);
        }
        using (var rig = new WorldRig(prefs: prefs, remote: remote))
        {
            GemsManager gems;
            using (rig.F.Engine.Components.Batch()) gems = Gems(rig, 3);
            // the event belongs to each map's manager: the second one is listened to afresh
            gems.GemCollectedForRun += count;
            rig.Host.RunSeconds(1.6f);
            Assert.Equal(new[] { true, false, true }, gems.gemsObjects.Select(g => g.GameObject.ActiveSelf));

            // a slow pass through gems 0 and 2 takes the last of the map
            var d = rig.Dummy(new Vector3(-3, 5, 0), new Vector3(12, 0, 0));
            // Just long enough: the near edge of gem 2 is at X 11, 14 from the start, which takes
            // 1.17 s at 12 per second. A slower throw or a wider spacing needs more time here.
            rig.Host.RunSeconds(1.2f);
            Assert.Equal(3, prefs.GetInt("GEMS_COLLECTED_ON_MAP_0", 0));
            // The map is now fully taken, yet nothing reappears: the share is applied by a
            // placement, not by the last pickup.
            Assert.All(gems.gemsObjects, g => Assert.False(g.GameObject.ActiveSelf));

            // the next placement brings them back (share 1: all of them), each able to be taken again
            gems.GetReadyConfig();
            // Checked with no clock time in between, since calling the placement directly skips
            // the 1.5 s delay.
            Assert.All(gems.gemsObjects, g => Assert.True(g.GameObject.ActiveSelf));
            d.Position = new Vector3(-3, 5, 0);
            d.Velocity = new Vector3(12, 0, 0);
            rig.Host.RunSeconds(1.2f);
            // The counter adds up pickups, not different gems, so it goes on past the three the
            // map holds: 3 + 3 = 6.
            Assert.Equal(6, prefs.GetInt("GEMS_COLLECTED_ON_MAP_0", 0));
            Assert.Equal(6, picked);
        }
    }

    [Fact]
    public void An_egg_pays_its_coins_once_as_a_bonus_and_is_stored()
    {
        var prefs = new MemoryPreferences();
        using var rig = new WorldRig(prefs: prefs, remote: new() { ["SHOW_EGGS"] = "TRUE" });
        EggsManager eggs;
        using (rig.F.Engine.Components.Batch()) eggs = Eggs(rig, 2, coins: 150);
        rig.Host.RunSeconds(1.6f);
        var d = rig.Dummy(new Vector3(0, 5, 16), new Vector3(0, 0, 10));
        rig.Host.RunSeconds(1f);
        d.Position = new Vector3(0, 5, 16); // through the same egg again
        d.Velocity = new Vector3(0, 0, 10);
        rig.Host.RunSeconds(1f);

        // 150 and not 300, although the dummy passed the same place twice: a collected egg pays
        // nothing more.
        Assert.Equal(150, rig.Scorer.differentBonuses);
        Assert.Equal(1, prefs.GetInt("EGG_ON_0MAP_0", 0));
        Assert.Equal(1, prefs.GetInt("EGG_COLLECTED_ON_MAP_0", 0));
        Assert.True(eggs.eggObjects[0].eggCollected);
        Assert.False(eggs.eggObjects[1].eggCollected);
    }

    /// <summary>
    /// The remote text has to be a whole number; both the empty text and 12.5 fall back to 80.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData("", 80)]
    [InlineData("12.5", 80)]
    public void The_store_video_offers_40_then_the_remote_reward_or_80(string remote, int reward)
    {
        using var rig = new WorldRig(remote: new() { ["GEMS_REW_FOR_VIDEO_IN_STORE"] = remote });
        RewardVideoForGems video; Text label;
        using (rig.F.Engine.Components.Batch())
        {
            video = new GameObject("video").AddComponent<RewardVideoForGems>();
            label = new GameObject("label").AddComponent<Text>();
            video.button2rew = label;
        }
        // After a single step the label still shows the opening 40; the remote reward or its
        // fallback must have replaced it by 1.1 s.
        rig.Host.Step();
        Assert.Equal("+40", label.Value);
        rig.Host.RunSeconds(1.1f);
        Assert.Equal("+" + reward, label.Value);
        // The amount promised on the label and the amount held for paying out must be the same.
        Assert.Equal(reward, video.RewardForVideoWatched);
    }
}
