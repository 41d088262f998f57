/*
 * Checks how a cannon scenery is drawn, loaded from JSON layout files and built into the scene.
 * The draw and the file loader are called directly, and the loader tests work in temporary folders
 * they delete afterwards. The scene tests boot the game through CannonRig, wait in InCannon until
 * the cannon can be aimed, and then read the static instances and the active scene. Where a test
 * supplies its own sceneries, it registers the cannon scene again before InCannon loads it. The
 * triggers are called by hand, so no result depends on where a dummy happens to fly.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Cannon;
using Wrekko.Game.Layout;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Cannon;

public class CannonSceneryTests
{
    /// <summary>
    /// Runs one draw through 0 to 999 while the other stays at 0, so each count reads as a share in
    /// thousandths. A variant that was not drawn has no entry, and indexing it in the result throws
    /// instead of giving 0.
    /// </summary>
    private static Dictionary<SceneryVariant, int> Tally(string p, bool shipB, bool layoutDraw)
    {
        var counts = new Dictionary<SceneryVariant, int>();
        for (int i = 0; i < 1000; i++)
        {
            // either every layout draw with a sure environment, or every environment draw with one layout
            var v = layoutDraw ? CannonSceneryVariantManager.Draw(i, 0, p, shipB) : CannonSceneryVariantManager.Draw(0, i, p, shipB);
            // GetValueOrDefault gives 0 the first time a variant turns up, so its entry starts at
            // 1.
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        return counts;
    }

    [Fact]
    public void The_draw_splits_the_layouts_and_the_environments_as_configured()
    {
        // With "0" the environment draw of 0 lands on the island. The three counts add up to 301 +
        // 299 + 400 = 1000, which leaves nothing for a ship layout.
        var island = Tally("0", true, layoutDraw: true);
        Assert.Equal(301, island[SceneryVariant.var_a]);
        Assert.Equal(299, island[SceneryVariant.var_b]);
        Assert.Equal(400, island[SceneryVariant.var_c]);

        // With "1" it is the ship, and 501 + 499 = 1000 leaves nothing for the island.
        var ship = Tally("1", true, layoutDraw: true);
        Assert.Equal(501, ship[SceneryVariant.var_ship]);
        Assert.Equal(499, ship[SceneryVariant.var_ship_b]);
        // With the second ship layout switched off, its 499 draws go to var_ship as well.
        Assert.Equal(1000, Tally("1", false, layoutDraw: true)[SceneryVariant.var_ship]);

        // an absent or broken value counts as 0.9: the ship for 901 of 1000 environment draws
        Assert.Equal(901, Tally("", true, layoutDraw: false)[SceneryVariant.var_ship]);
        Assert.Equal(901, Tally("lots", true, layoutDraw: false)[SceneryVariant.var_ship]);
        // A negative number does parse, so it does not fall back to 0.9: no environment draw gives
        // the ship, and layout draw 0 picks var_a each time.
        Assert.Equal(1000, Tally("-0.5", true, layoutDraw: false)[SceneryVariant.var_a]);
    }

    [Theory]
    [InlineData(SceneryVariant.var_a)]
    [InlineData(SceneryVariant.var_b)]
    [InlineData(SceneryVariant.var_c)]
    [InlineData(SceneryVariant.var_ship)]
    [InlineData(SceneryVariant.var_ship_b)]
    public void Only_the_drawn_variant_and_its_environment_stay(SceneryVariant variant)
    {
        using var rig = new CannonRig(variant).InCannon();
        bool ship = variant is SceneryVariant.var_ship or SceneryVariant.var_ship_b;
        // The two checks are opposites, so exactly one environment can be found for each variant.
        Assert.Equal(ship, GameObject.Find("ShipEnvironment") is not null);
        Assert.Equal(!ship, GameObject.Find("IslandEnvironment") is not null);
        var segments = All<CannonVariantSegment>();
        // Segments of other variants may remain as components, but only one may still hold scenery
        // objects. Assert.Single fails both when none does and when two do.
        Assert.Single(segments, s => s.sceneryObjects.Count > 0);
        Assert.Equal(variant, segments.Single(s => s.sceneryObjects.Count > 0).sceneryVariant);
        var chests = All<CannonChests>();
        // Assert.All passes on an empty list, so the chests must be shown to exist before their
        // variant is compared.
        Assert.NotEmpty(chests);
        Assert.All(chests, c => Assert.Equal(variant, c.sceneryVariant));
        Assert.NotEmpty(All<CannonActivateWholeSegment>());
        Assert.NotNull(Cannon_SharkCamActivator.instance);
        Assert.All(CannonChestsManager.instance!.goldChests, c => Assert.True(c.amountOfReward > 0));
    }

    [Fact]
    public void A_second_dummy_into_a_building_that_already_fell_changes_nothing()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        // Takes a building that holds a chest, because the coin total is what would reveal a
        // second payout.
        var building = All<CannonActivateWholeSegment>().First(b => b.segment.Any(s => s.cannonChests.Count > 0));
        var chest = building.segment.SelectMany(s => s.cannonChests).First();
        var dummy = CannonRagdollBehaviour.instance!.cannonRagdollsInfKeeperArray[0].rigidbodies[0];
        CannonFlightTests.CallTrigger(building, dummy);
        Assert.True(building.isActivated);
        Assert.True(chest.isRewardGivenAlready);
        int coins = rig.End.coinsCollected;
        // The whole total is this one chest's reward, which gives the later comparison a known
        // starting point.
        Assert.Equal(chest.amountOfReward, coins);
        // Kinematic serves as a marker here: if the second trigger released the bodies again, the
        // flag would be cleared and the last assertion would fail.
        foreach (var rb in building.segment.SelectMany(s => s.rigidbodies)) rb.IsKinematic = true;
        CannonFlightTests.CallTrigger(building, dummy);
        // The chest is also activated directly, so its own guard against paying twice is tested
        // apart from the building's.
        chest.ActivateChest();
        Assert.Equal(coins, rig.End.coinsCollected);
        Assert.All(building.segment.SelectMany(s => s.rigidbodies), rb => Assert.True(rb.IsKinematic));
    }

    /// <summary>
    /// A valid layout that the loader tests alter by replacing text. The snippets they look for
    /// must stay here character for character: Replace leaves the text as it is when nothing
    /// matches, and the file would then load without the expected error.
    /// </summary>
    private const string Scenery = """
        {"name": "var_b", "placements": [
          {"kind": "island", "at": [0, 0, 50], "options": {"size": [20, 2, 16], "color": "#e9c46a"}},
          {"kind": "building", "at": [0, 2, 50], "options": {"style": "hut", "floors": 2}, "parts": [{"kind": "chest", "at": [0, 0.2, 0]}]},
          {"kind": "palm", "at": [6, 2, 48], "options": {"scale": 1.2}},
          {"kind": "sharkWater", "at": [10, 0.5, 34], "options": {"size": [16, 4, 10]}}
        ]}
        """;

    /// <summary>
    /// Each row swaps one snippet and gives the path of the field to be blamed, with indexes from
    /// 0: the hut is the second placement, so a wrong style is placements[1].options.style. The "3"
    /// row matters because .NET enum parsing accepts numbers as text, while a scenery must be given
    /// by name.
    /// </summary>
    [Theory]
    [InlineData("\"var_b\"", "\"var_z\"", "name", "is not a scenery")]
    [InlineData("\"var_b\"", "\"3\"", "name", "is not a scenery")]
    [InlineData("\"hut\"", "\"castle\"", "placements[1].options.style", "is not one of hut, tower")]
    [InlineData("\"kind\": \"palm\"", "\"kind\": \"volcano\"", "placements[2].kind", "not a kind of piece")]
    [InlineData("\"kind\": \"chest\"", "\"kind\": \"palm\"", "placements[1].parts[0].kind", "holds only chest")]
    [InlineData("\"#e9c46a\"", "\"sand\"", "placements[0].options.color", "not in the palette")]
    [InlineData("[16, 4, 10]", "[16, 4]", "placements[3].options.size", "not 3 numbers")]
    [InlineData("\"scale\": 1.2", "\"scael\": 1.2", "placements[2].options.scael", "no such option")]
    [InlineData("\"placements\"", "\"placement\"", "placement", "is not valid")]
    public void A_broken_scenery_file_names_the_file_and_the_field(string from, string to, string field, string says)
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-sceneries-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "var_b.json"), Scenery.Replace(from, to));
            var e = Assert.Throws<LayoutFormatException>(() => CannonSceneries.Load(dir.FullName));
            // Only the end is compared, since the folder has a different name on each run.
            Assert.EndsWith("var_b.json", e.File);
            Assert.Equal(field, e.Field);
            Assert.Contains(says, e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Sceneries_load_in_their_order_and_a_variant_is_laid_out_once()
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-sceneries-");
        try
        {
            // The order is inserted against the file names: a.json holds var_b with order 2 and
            // b.json holds var_a with order 1. Loading by file name would give var_b first, so the
            // expected list can only come from the order field.
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), Scenery.Replace("\"name\": \"var_b\"", "\"name\": \"var_b\", \"order\": 2"));
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), Scenery.Replace("\"name\": \"var_b\"", "\"name\": \"var_a\", \"order\": 1"));
            Assert.Equal([SceneryVariant.var_a, SceneryVariant.var_b], CannonSceneries.Load(dir.FullName).All.Select(s => s.Variant));
            // The unchanged text names var_b again, which a.json already uses, so the whole load
            // must fail.
            File.WriteAllText(Path.Combine(dir.FullName, "c.json"), Scenery);
            var twin = Assert.Throws<LayoutFormatException>(() => CannonSceneries.Load(dir.FullName));
            Assert.Equal("name", twin.Field);
            Assert.Contains("already laid out by", twin.Message);
            // A folder that does not exist is reported with the same exception type as a broken
            // file.
            Assert.Throws<LayoutFormatException>(() => CannonSceneries.Load(Path.Combine(dir.FullName, "none")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Without_sceneries_the_islands_stay_bare_and_the_game_plays()
    {
        using var rig = new CannonRig(SceneryVariant.var_b);
        // Takes the place of the scene registered by the rig, which works because InCannon has not
        // loaded it yet.
        rig.Host.Engine.Scenes.Register(CannonScene.SceneName, () => CannonScene.Build(CannonSceneries.Empty, SceneryVariant.var_b));
        rig.InCannon();
        // FireAll would go on to ten shots, so 3 shows that the game itself ran out of dummies.
        Assert.Equal(3, rig.FireAll());
        // Turning down the extra shot leads to the payout. With no chest to hit, the total is the
        // fixed amount for earning nothing.
        rig.End.RefuseWatchVideoForAdditionalShot();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 3f));
        Assert.Equal(CannonEndGameBehaviour.NothingEarnedCoins, rig.End.coinsCollected);
    }

    [Fact]
    public void A_scenery_file_stands_its_pieces_where_it_says()
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-sceneries-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "var_b.json"), Scenery);
            var sceneries = CannonSceneries.Load(dir.FullName);
            using var rig = new CannonRig(SceneryVariant.var_b);
            rig.Host.Engine.Scenes.Register(CannonScene.SceneName, () => CannonScene.Build(sceneries, SceneryVariant.var_b));
            rig.InCannon();
            var building = Assert.Single(All<CannonActivateWholeSegment>());
            // The "at" values are used as world coordinates, unchanged.
            Assert.Equal(new Vector3(0, 2, 50), building.Transform.Position);
            Assert.Equal(2, building.segment.Count(s => s.GameObject.Name.StartsWith("Floor")));
            var chest = Assert.Single(All<CannonChests>());
            // The chest is given no floor, so it belongs to the first segment. Single also fails
            // if two segments list the same chest.
            Assert.Same(building.segment[0], building.segment.Single(s => s.cannonChests.Contains(chest)));
            Assert.Equal(new Vector3(10, 0.5f, 34), Cannon_SharkCamActivator.instance!.Transform.Position);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_ship_offer_shows_once_never_after_the_second_shot_and_turning_it_down_keeps_the_game_going()
    {
        // The block disposes the first game before the second one boots, as both are reached
        // through the same static instances.
        using (var rig = new CannonRig(SceneryVariant.var_ship).InCannon())
        {
            var gate = CannonCargoActivator.instance!;
            var ship = gate.cargo!.GetComponent<Collider>()!;
            // The cargo's own collider is handed to the trigger, standing in for the moment the
            // cargo reaches it.
            gate.OnTriggerEnter(ship);
            Assert.True(rig.End.oneMoreShotPropositionPanel!.ActiveSelf);
            Assert.True(rig.End.shipProposition!.ActiveSelf);
            rig.End.UseNativeBackButton();
            Assert.False(rig.End.oneMoreShotPropositionPanel.ActiveSelf);
            // The end panel stays closed, so refusing this offer does not end the game as refusing
            // the one after the last shot does.
            Assert.False(rig.End.endCannonPanel!.ActiveSelf);
            // The same cargo enters again, and the offer must not come back although it was
            // refused.
            gate.OnTriggerEnter(ship);
            Assert.False(rig.End.oneMoreShotPropositionPanel.ActiveSelf);
        }

        using var late = new CannonRig(SceneryVariant.var_ship_b).InCannon();
        // Two of the three dummies are gone, so the trigger comes too late although this game has
        // not shown the offer yet.
        late.FireAll(2);
        CannonCargoActivator.instance!.OnTriggerEnter(CannonCargoActivator.instance.cargo!.GetComponent<Collider>()!);
        Assert.False(late.End.oneMoreShotPropositionPanel!.ActiveSelf);
    }

    /// <summary>
    /// Collects the components of a type across the active scene. The same list is passed for each
    /// root, so the results add up over the roots.
    /// </summary>
    internal static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found);
        return found;
    }
}
