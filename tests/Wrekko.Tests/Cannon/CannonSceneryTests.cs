using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Cannon;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Cannon;

public class CannonSceneryTests
{
    private static Dictionary<SceneryVariant, int> Tally(string p, bool shipB, bool layoutDraw)
    {
        var counts = new Dictionary<SceneryVariant, int>();
        for (int i = 0; i < 1000; i++)
        {
            // either every layout draw with a sure environment, or every environment draw with one layout
            var v = layoutDraw ? CannonSceneryVariantManager.Draw(i, 0, p, shipB) : CannonSceneryVariantManager.Draw(0, i, p, shipB);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        return counts;
    }

    [Fact]
    public void The_draw_splits_the_layouts_and_the_environments_as_configured()
    {
        var island = Tally("0", true, layoutDraw: true);
        Assert.Equal(301, island[SceneryVariant.var_a]);
        Assert.Equal(299, island[SceneryVariant.var_b]);
        Assert.Equal(400, island[SceneryVariant.var_c]);

        var ship = Tally("1", true, layoutDraw: true);
        Assert.Equal(501, ship[SceneryVariant.var_ship]);
        Assert.Equal(499, ship[SceneryVariant.var_ship_b]);
        Assert.Equal(1000, Tally("1", false, layoutDraw: true)[SceneryVariant.var_ship]);

        // an absent or broken value counts as 0.9: the ship for 901 of 1000 environment draws
        Assert.Equal(901, Tally("", true, layoutDraw: false)[SceneryVariant.var_ship]);
        Assert.Equal(901, Tally("lots", true, layoutDraw: false)[SceneryVariant.var_ship]);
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
        Assert.Equal(ship, GameObject.Find("ShipEnvironment") is not null);
        Assert.Equal(!ship, GameObject.Find("IslandEnvironment") is not null);
        var segments = All<CannonVariantSegment>();
        Assert.Single(segments, s => s.sceneryObjects.Count > 0);
        Assert.Equal(variant, segments.Single(s => s.sceneryObjects.Count > 0).sceneryVariant);
        var chests = All<CannonChests>();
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
        var building = All<CannonActivateWholeSegment>().First(b => b.segment.Any(s => s.cannonChests.Count > 0));
        var chest = building.segment.SelectMany(s => s.cannonChests).First();
        var dummy = CannonRagdollBehaviour.instance!.cannonRagdollsInfKeeperArray[0].rigidbodies[0];
        CannonFlightTests.CallTrigger(building, dummy);
        Assert.True(building.isActivated);
        Assert.True(chest.isRewardGivenAlready);
        int coins = rig.End.coinsCollected;
        Assert.Equal(chest.amountOfReward, coins);
        foreach (var rb in building.segment.SelectMany(s => s.rigidbodies)) rb.IsKinematic = true;
        CannonFlightTests.CallTrigger(building, dummy);
        chest.ActivateChest();
        Assert.Equal(coins, rig.End.coinsCollected);
        Assert.All(building.segment.SelectMany(s => s.rigidbodies), rb => Assert.True(rb.IsKinematic));
    }

    [Fact]
    public void A_broken_or_missing_layout_file_leaves_the_sceneries_bare_and_the_game_playable()
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-layouts");
        try
        {
            var broken = Path.Combine(dir.FullName, "broken.json");
            File.WriteAllText(broken, "{ \"layouts\": [ { \"variant\": 7 ");
            Assert.Empty(CannonLayouts.Load(broken).Layouts);
            Assert.Empty(CannonLayouts.Load(Path.Combine(dir.FullName, "none.json")).Layouts);
            Assert.Null(CannonLayouts.VariantOf(new CannonLayout { Variant = "var_z" }));
            Assert.Null(CannonLayouts.VariantOf(new CannonLayout { Variant = "12" }));
            Assert.Equal(SceneryVariant.var_ship_b, CannonLayouts.VariantOf(new CannonLayout { Variant = "var_ship_b" }));
        }
        finally { dir.Delete(true); }

        using var rig = new CannonRig(SceneryVariant.var_b);
        rig.Host.Engine.Scenes.Register(CannonScene.SceneName, () => CannonScene.Build(new CannonSceneryFile(), SceneryVariant.var_b));
        rig.InCannon();
        Assert.Equal(3, rig.FireAll());
        rig.End.RefuseWatchVideoForAdditionalShot();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 3f));
        Assert.Equal(CannonEndGameBehaviour.NothingEarnedCoins, rig.End.coinsCollected);
    }

    [Fact]
    public void The_ship_offer_shows_once_never_after_the_second_shot_and_turning_it_down_keeps_the_game_going()
    {
        using (var rig = new CannonRig(SceneryVariant.var_ship).InCannon())
        {
            var gate = CannonCargoActivator.instance!;
            var ship = gate.cargo!.GetComponent<Collider>()!;
            gate.OnTriggerEnter(ship);
            Assert.True(rig.End.oneMoreShotPropositionPanel!.ActiveSelf);
            Assert.True(rig.End.shipProposition!.ActiveSelf);
            rig.End.UseNativeBackButton();
            Assert.False(rig.End.oneMoreShotPropositionPanel.ActiveSelf);
            Assert.False(rig.End.endCannonPanel!.ActiveSelf);
            gate.OnTriggerEnter(ship);
            Assert.False(rig.End.oneMoreShotPropositionPanel.ActiveSelf);
        }

        using var late = new CannonRig(SceneryVariant.var_ship_b).InCannon();
        late.FireAll(2);
        CannonCargoActivator.instance!.OnTriggerEnter(CannonCargoActivator.instance.cargo!.GetComponent<Collider>()!);
        Assert.False(late.End.oneMoreShotPropositionPanel!.ActiveSelf);
    }

    internal static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found);
        return found;
    }
}
