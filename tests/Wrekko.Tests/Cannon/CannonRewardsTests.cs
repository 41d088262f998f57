/*
 * Checks what a cannon game earns and how it is paid out: chest prices, element chests, gems, the
 * end screen, the leave question and the restart offer. Earnings gather in the end-game object
 * during play and reach the wallet when a payout is collected, so many tests compare the two
 * separately. Most use a rig already in the cannon scene, while some build a manager or a chest by
 * hand to control its input. Remote values passed to the rig set chances, prices and multipliers.
 * Buttons are often pressed twice, because a payout or a charge must happen once.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Cannon;

public class CannonRewardsTests
{
    /// <summary>
    /// The price adds three steps for each level. For levels 1, 1, 1 that is 100 + 200 + 300 for
    /// speed and 1 + 2 + 3 for both bounce and mass, 612 in all. The total is split among the gold
    /// chests and a share is raised to the next ten: 1242 / 2 = 621 becomes 630.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4, 612, 160)]   // 612 / 4 = 153, raised to 160
    [InlineData(1, 1, 1, 3, 612, 210)]   // 204, raised to 210
    [InlineData(3, 2, 5, 2, 1242, 630)]   // 300+400+500, 2+4+6, 5+10+15
    [InlineData(1, 1, 1, 0, 612, 204)]   // no gold chest in play: nothing to share, nothing divided
    [InlineData(1, 2, 3, 3, 630, 210)]   // a share already on a ten stays where it is
    public void Gold_chests_are_priced_from_the_boost_levels(int speed, int bounce, int mass, int chests, int medium, int each)
    {
        using var rig = new CannonRig();
        rig.Prefs.SetInt("carSpeed", speed);
        rig.Prefs.SetInt("dollBounce", bounce);
        rig.Prefs.SetInt("carMass", mass);
        var host = new GameObject("Chests");
        var manager = host.AddComponent<CannonChestsManager>();
        // The base prices are set here so the expected sums depend on the three levels alone, and
        // mediumPrice starts from zero because it receives the total.
        manager.enginePrice = 100; manager.bounceLvl = 1; manager.coinsLvl = 1; manager.mediumPrice = 0;
        for (int i = 0; i < chests; i++) manager.goldChests.Add(new GameObject("Gold" + i).AddComponent<CannonChests>());
        manager.CalculateAndSetRewardToChests();
        Assert.Equal(medium, manager.mediumPrice);
        Assert.Equal(each, manager.reward);
        // With no chests this passes without checking anything, so the row with zero chests relies
        // on the reward compared above.
        Assert.All(manager.goldChests, c => Assert.Equal(each, c.amountOfReward));
    }

    [Theory]
    [InlineData(SceneryVariant.var_a)]
    [InlineData(SceneryVariant.var_b)]
    [InlineData(SceneryVariant.var_ship)]
    public void Only_the_gold_chests_of_the_scenery_in_play_are_priced_and_share_the_price(SceneryVariant variant)
    {
        using var rig = new CannonRig(variant).InCannon();
        var manager = CannonChestsManager.instance!;
        var inPlay = manager.chests.Where(c => c.sceneryVariant == variant).ToList();
        // Makes sure the scene also holds chests of other sceneries; without them the filter below
        // would prove nothing.
        Assert.NotEqual(manager.chests.Count, inPlay.Count);
        Assert.Equal(inPlay, manager.goldChests);
        Assert.Equal((int)variant, manager.scVar);

        // chosen again: a chest gone from the scenery and one left over from before are not in play
        var gone = new GameObject("Gone").AddComponent<CannonChests>();
        gone.sceneryVariant = variant;
        GameObject.Destroy(gone.GameObject);
        // The step lets the destruction take effect before a new manager looks through its chests.
        rig.Host.Step();
        var again = new GameObject("Chests again").AddComponent<CannonChestsManager>();
        again.chests.AddRange(manager.chests);
        again.chests.Add(gone);
        // A chest of another scenery is placed in the list beforehand, so the test fails if the
        // manager adds to old contents instead of building the list anew.
        again.goldChests.Add(manager.chests.First(c => c.sceneryVariant != variant));
        rig.Host.Step();
        Assert.Equal(inPlay, again.goldChests);
    }

    public enum ChestKind { GoldCoins, GoldGems, OwnedForCoins, OwnedForGems }

    /// <summary>
    /// One of the two amounts is zero in every row, so coins + gems in the body is simply the
    /// amount in the chest's own currency.
    /// </summary>
    [Theory]
    [InlineData(ChestKind.GoldCoins, 240, 0)]
    [InlineData(ChestKind.GoldGems, 0, 3)]
    [InlineData(ChestKind.OwnedForCoins, 500, 0)]
    [InlineData(ChestKind.OwnedForGems, 0, 7)]
    public void A_chest_pays_its_own_currency_once_and_the_totals_and_counters_follow(ChestKind kind, int coins, int gems)
    {
        using var rig = new CannonRig(SceneryVariant.var_b).InCannon();
        var end = rig.End;
        var counter = CannonSceneryTests.All<GemsCoinsCounterManager>().Single();
        var raised = new List<(string, int)>();
        // The handlers are attached before the chest opens, so the list records each raise and
        // would show a second one.
        end.CoinsRewardAmountChanged += n => raised.Add(("coins", n));
        end.GemsRewardAmountChanged += n => raised.Add(("gems", n));
        var chest = new GameObject("Chest").AddComponent<CannonChests>();
        if (kind is ChestKind.GoldCoins or ChestKind.GoldGems)
        {
            chest.isCoinsReward = kind == ChestKind.GoldCoins;
            chest.isGemsReward = kind == ChestKind.GoldGems;
            chest.amountOfReward = coins + gems;
            chest.ActivateChest();
            // The second opening must add nothing, which the totals and the single recorded event
            // confirm.
            chest.ActivateChest();
        }
        else
        {
            var owned = ElementManager.instance!.Candidates(owned: true).First();
            owned.amountOfEquivalent = coins + gems;
            owned.equivalentInGems = kind == ChestKind.OwnedForGems;
            chest.isElementAsReward = true;
            // Filling the chest copies the currency choice from the element: equivalentInGems
            // decides which of the two reward flags is set.
            chest.InjectDataFromElement(owned);
            Assert.Equal((kind == ChestKind.OwnedForGems, kind == ChestKind.OwnedForCoins), (chest.isGemsReward, chest.isCoinsReward));
            chest.ActivateChest();
            Assert.Equal((0, 0), (end.coinsCollected, end.gemsCollected)); // paid when granted, not when opened
            chest.AddEquivalent();
        }
        Assert.Equal((coins, gems), (end.coinsCollected, end.gemsCollected));
        // The final amounts hold the reward for watching the video, twice the collected one here:
        // 240 coins become 480.
        Assert.Equal((2 * coins, 2 * gems), (end.coinsRewardFinal, end.gemsRewardFinal));
        Assert.Equal((coins, gems), (counter.targetCoins, counter.targetGems));
        // One event in one currency, carrying the amount just added.
        Assert.Equal(new[] { coins > 0 ? ("coins", coins) : ("gems", gems) }, raised);
    }

    [Fact]
    public void Only_a_dummy_opens_a_gold_chest_and_its_lid_swings_open()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        var chest = CannonChestsManager.instance!.goldChests[0];
        var keeper = CannonRagdollBehaviour.instance!.cannonRagdollsInfKeeperArray[0];
        var dummy = keeper.rigidbodies[0];
        // Needs a collider of its own because CallTrigger looks for one on the body's object, and
        // a layer other than the ragdoll one, which is what the chest must refuse.
        var notDummy = CannonSceneryTests.All<Wrekko.Engine.Physics.Rigidbody>()
            .First(b => b.GameObject.Layer != Layers.Ragdoll && b.GameObject.GetComponent<Wrekko.Engine.Physics.Collider>() is not null);
        CannonFlightTests.CallTrigger(chest, notDummy);
        Assert.False(chest.isRewardGivenAlready);
        CannonFlightTests.CallTrigger(chest, dummy);
        Assert.Equal(chest.amountOfReward, rig.End.coinsCollected);
        // Checked without running a frame, so the lid has to begin turning within the trigger call
        // itself.
        Assert.True(chest.lid!.LocalRotation.X < 0f, "the lid did not open backwards");
    }

    [Fact]
    public void An_element_chest_shows_the_won_model_and_a_dummy_type_shows_nothing()
    {
        using var rig = new CannonRig(SceneryVariant.var_b).InCannon();
        var all = ElementManager.instance!.elements;
        // A costume with more than one part is chosen so that the child count shows whether all
        // parts were built, not just the first.
        var costume = all.First(e => e.elementType == ElementType.RagdollCostume && (e.meshToPut ?? e.elementIcon) is { Parts.Count: > 1 });
        var dummy = all.First(e => e.elementType == ElementType.RagdollDummy);
        var chest = new GameObject("Chest").AddComponent<CannonChests>();
        chest.isElementAsReward = true;
        var display = new GameObject("Display", chest.Transform);
        display.SetActive(false);
        chest.display = display.Transform;

        chest.InjectDataFromElement(costume);
        rig.Host.Step();
        Assert.Equal((costume.meshToPut ?? costume.elementIcon)!.Parts.Count, display.Transform.ChildCount);
        // With a model of two parts, old children left in place would make four. The step that
        // follows gives the removal time to take effect.
        chest.InjectDataFromElement(costume); // filled again: the old model goes
        rig.Host.Step();
        Assert.Equal((costume.meshToPut ?? costume.elementIcon)!.Parts.Count, display.Transform.ChildCount);
        // A dummy type clears the display but is still stored as the element to win.
        chest.InjectDataFromElement(dummy);
        rig.Host.Step();
        Assert.Equal(0, display.Transform.ChildCount);
        Assert.Same(dummy, chest.elementToWin);

        // The display stays hidden while the chest is being filled and appears when the chest
        // opens.
        Assert.False(display.ActiveSelf);
        chest.ActivateChest();
        Assert.True(display.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneryVariant.var_b, true)]
    [InlineData(SceneryVariant.var_ship, false)]
    [InlineData(SceneryVariant.var_ship_b, false)]
    public void An_element_chest_opened_keeps_the_shark_camera_off_except_on_the_ship(SceneryVariant variant, bool sharkOff)
    {
        using var rig = new CannonRig(variant).InCannon();
        // Uses the scene's shark when there is one and creates one otherwise, so the same check
        // can run for all three sceneries.
        var shark = Cannon_SharkCamActivator.instance ?? new GameObject("Shark").AddComponent<Cannon_SharkCamActivator>();
        // Reset first, so a true value afterwards can only come from opening the chest.
        shark.isActivated = false;
        var chest = new GameObject("Chest").AddComponent<CannonChests>();
        chest.isElementAsReward = true;
        chest.ActivateChest();
        Assert.Equal(sharkOff, shark.isActivated);
    }

    /// <summary>
    /// The draw is compared with the chance times 10000, and the limit itself still wins: 0.05
    /// gives 500, so 500 is new and 501 is not. For the same reason a chance of 0 still wins on a
    /// draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 500, true)]
    [InlineData(0.05f, 501, false)]
    [InlineData(0f, 0, true)]
    [InlineData(0f, 1, false)]
    [InlineData(1f, 9999, true)]
    public void A_new_element_is_drawn_by_the_remote_chance(float chance, int draw, bool isNew) =>
        Assert.Equal(isNew, CannonElementsManager.IsNewElementDraw(chance, draw));

    [Fact]
    public void With_a_sure_chance_one_chest_holds_a_new_element_the_others_pay_compensation_when_granted()
    {
        // A chance of 1 covers the highest draw in the rows above, 9999, so the outcome does not
        // depend on luck.
        using var rig = new CannonRig(SceneryVariant.var_b, remote: new() { ["CANNON_NEW_ITEM_CHANCE"] = "1" }).InCannon();
        var elements = CannonElementsManager.instance!;
        Assert.True(elements.isNewElementAvailable);
        var chests = elements.elementChests;
        Assert.NotEmpty(chests);
        // Assert.Single also returns the match, so this both proves there is one chest with an
        // element not yet owned and hands it over.
        var fresh = Assert.Single(chests, c => !c.elementToWin!.IsElementAvailable());
        int coinsBefore = rig.End.coinsCollected;
        fresh.ActivateChest();
        Assert.Equal(coinsBefore, rig.End.coinsCollected); // an element chest pays nothing when it opens
        Assert.True(elements.AtLeastOneElementReceived());
        Assert.Single(CannonElementsPanelOnEndScreen.instance!.elementsToSet);
        // Opening the chest puts the element on the end screen list; this call is what unlocks it
        // and stores the state. The default of -1 below tells a missing entry from a stored one.
        elements.UnlockOrAddEquivalentByIndex(fresh.elementToWin!);
        Assert.True(fresh.elementToWin!.IsElementAvailable());
        Assert.Equal((int)ElementAvailability.ElementAvailable, rig.Prefs.GetInt(fresh.elementToWin.elementID + "_Availability", -1));
    }

    [Fact]
    public void The_chest_reveal_draws_the_won_element_as_the_shop_does()
    {
        using var rig = new CannonRig(SceneryVariant.var_b, remote: new() { ["CANNON_NEW_ITEM_CHANCE"] = "1" }).InCannon();
        var elements = CannonElementsManager.instance!;
        var fresh = Assert.Single(elements.elementChests, c => !c.elementToWin!.IsElementAvailable());
        fresh.ActivateChest();
        var reveal = CannonElementsPanelOnEndScreen.instance!;
        reveal.ShowElements();
        rig.Host.RunFrames(2);
        var slot = reveal.slots[0];
        Assert.NotNull(fresh.elementToWin!.GetElementIcon());
        // Compares references: the slot must show the very icon object the element returns, not a
        // lookalike.
        Assert.Same(fresh.elementToWin.GetElementIcon(), slot.view!.Shown);
        Assert.All(slot.bands, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void An_owned_element_in_a_chest_pays_its_compensation_when_granted_not_when_opened()
    {
        // A chance of 0 would still win on a draw of 0, so a negative one is used to rule a new
        // element out.
        using var rig = new CannonRig(SceneryVariant.var_b, remote: new() { ["CANNON_NEW_ITEM_CHANCE"] = "-1" }).InCannon();
        var elements = CannonElementsManager.instance!;
        Assert.False(elements.isNewElementAvailable);
        var chest = elements.elementChests[0];
        var el = chest.elementToWin!;
        Assert.True(el.IsElementAvailable());
        el.amountOfEquivalent = 50;
        el.equivalentInGems = false;
        // The chest is filled again because the compensation was changed after the scene had
        // filled it.
        chest.InjectDataFromElement(el);
        chest.ActivateChest();
        Assert.Equal(0, rig.End.coinsCollected);
        // For an owned element the same grant call adds the compensation instead of unlocking,
        // which is why the coins move here and not at the opening.
        elements.UnlockOrAddEquivalentByIndex(el);
        Assert.True(elements.reward_given);
        Assert.Equal(50, rig.End.coinsCollected);
    }

    [Fact]
    public void Element_chests_with_nothing_to_show_are_left_out_and_a_new_element_needs_one_to_win()
    {
        using var rig = new CannonRig(SceneryVariant.var_a);
        var host = new GameObject("Elements");
        var manager = host.AddComponent<CannonElementsManager>();
        // Both pools are emptied, so there is nothing to put into a chest even though a new
        // element is asked for.
        manager.elementsAvailable.Clear();
        manager.elementsNotAvailable.Clear();
        var a = new GameObject("ChestA").AddComponent<CannonChests>();
        var b = new GameObject("ChestB").AddComponent<CannonChests>();
        a.isElementAsReward = b.isElementAsReward = true;
        manager.elementChests.AddRange([a, b]);
        manager.SetRewardsToChests(newEl: true);
        Assert.False(manager.isNewElementAvailable);
        // Chests that could not be filled leave the list and their objects are switched off, so a
        // dummy cannot open an empty one.
        Assert.Empty(manager.elementChests);
        Assert.False(a.GameObject.ActiveSelf || b.GameObject.ActiveSelf);
        Assert.False(manager.AtLeastOneElementReceived());
    }

    [Fact]
    public void A_gem_a_dummy_flies_through_pays_one_gem_to_the_game_once()
    {
        using var rig = new CannonRig(SceneryVariant.var_c).InCannon();
        var gems = CannonSceneryTests.All<GemsObject>();
        Assert.NotEmpty(gems);
        var dummy = CannonRagdollBehaviour.instance!.cannonRagdollsInfKeeperArray[0].rigidbodies[0];
        CannonFlightTests.CallTrigger(gems[0], dummy);
        // The repeated touch shows that the gem is spent by the first one, even when the handler
        // is called again on the hidden object.
        CannonFlightTests.CallTrigger(gems[0], dummy);
        Assert.Equal(1, rig.End.gemsCollected);
        Assert.False(gems[0].GameObject.ActiveSelf);
        Assert.True(rig.End.gemsCollectedObj!.ActiveSelf);
        Assert.Equal(0, rig.Prefs.GetInt("GEMS_COLLECTED_ON_MAP_0", 0)); // nothing is remembered on a map
    }

    [Fact]
    public void A_game_that_earned_nothing_pays_a_thousand_coins_or_two_thousand_for_the_video()
    {
        using var rig = new CannonRig().InCannon();
        // No shot is fired and nothing is added, so refusing the extra shot leads straight to the
        // end screen with both totals at zero.
        rig.End.RefuseWatchVideoForAdditionalShot();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 3f));
        Assert.Equal(1000, rig.End.coinsCollected);
        Assert.Equal(2000, rig.End.coinsRewardFinal);
        Assert.Equal("2000", rig.End.coinsMultipliedTxt!.Value);
        Assert.False(rig.End.gemsCollectedObj!.ActiveSelf);
        Assert.False(rig.End.gemsMultipliedObj!.ActiveSelf);
    }

    /// <summary>
    /// The thousand depends on coins and gems both being zero: 2 gems alone prevent it, while a won
    /// element does not count as earnings.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 1000)]
    [InlineData(0, 2, false, 0)]     // gems alone are earnings
    [InlineData(150, 0, false, 150)]
    [InlineData(0, 0, true, 1000)]   // a won element does not take the thousand away
    public void Only_a_game_that_earned_nothing_is_paid_the_thousand_coins(int coins, int gems, bool element, int paid)
    {
        using var rig = new CannonRig(SceneryVariant.var_b).InCannon();
        if (coins > 0) rig.End.AddCoinsToReward(coins);
        if (gems > 0) rig.End.AddGemsToReward(gems);
        if (element) CannonElementsPanelOnEndScreen.instance!.AddElementToSet(ElementManager.instance!.elements[0]);
        rig.End.RefuseWatchVideoForAdditionalShot();
        // Read with no frame run since the refusal, so the amount has to be settled within that
        // call.
        Assert.Equal(paid, rig.End.coinsCollected);
    }

    [Fact]
    public void The_video_pays_the_multiplied_reward_once_and_the_normal_button_pays_once()
    {
        // A multiplier of 3 turns 150 coins into 450 and 3 gems into 9, and the gems join the 5
        // already in the wallet to make 14.
        using var rig = new CannonRig(gems: 5, remote: new() { ["CANNON_MODE_REW_MULTIPLIER"] = "3" }).InCannon();
        rig.End.AddCoinsToReward(150);
        rig.End.AddGemsToReward(3);
        rig.End.OpenEndCannonPanel();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 3f));
        Assert.Equal("x3", rig.End.multiplierTxt!.Value);
        Assert.True(rig.End.gemsMultipliedObj!.ActiveSelf);
        var credited = new List<(int, int, bool)>();
        rig.End.PayoutCredited += (c, g, video) => credited.Add((c, g, video));
        rig.VideoReady();
        rig.End.GetRewardForVideo();
        // Pressed again before the video is answered, so two requests must still end in one
        // credit.
        rig.End.GetRewardForVideo();
        rig.AnswerVideo(watch: true);
        Assert.Equal(new[] { (450, 9, true) }, credited);
        Assert.Equal(450, rig.Wallet.GetPlayerCoins());
        Assert.Equal(5 + 9, rig.Wallet.GetPlayerGems());
        Assert.Contains(AnalyticsLog.Recent, r => r.Name == "CANNON_DOUBLE_REWARD_ON_END_SCREEN");
        // The normal button comes after the video payout and must find nothing left to pay.
        rig.End.GetRewardForFree();
        Assert.Equal(450, rig.Wallet.GetPlayerCoins());
    }

    [Fact]
    public void After_the_normal_payout_the_video_button_offers_no_second_one()
    {
        using var rig = new CannonRig().InCannon();
        rig.End.AddCoinsToReward(150);
        rig.End.OpenEndCannonPanel();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 3f));
        rig.VideoReady();
        rig.End.GetRewardForFree();
        rig.End.GetRewardForVideo();
        // Leaves time for a video to appear. The check below also passes when no ad is current at
        // all.
        rig.Host.RunSeconds(0.5f);
        Assert.False(HouseAds.Current is { Showing: HouseAdKind.Rewarded });
        Assert.Equal(150, rig.Wallet.GetPlayerCoins());
    }

    [Theory]
    [InlineData("CANNON_MODE_REW_MULTIPLIER", "-3")]
    [InlineData("UPGRADES_MULTIPLIER", "-2")]
    public void Remote_values_below_zero_never_make_a_payout_or_a_chest_charge_the_wallet(string key, string value)
    {
        // Starts from 500 coins so that a negative payout would be visible: 150 times -3 would
        // bring the wallet down to 50.
        using var rig = new CannonRig(coins: 500, remote: new() { [key] = value }).InCannon();
        Assert.All(CannonChestsManager.instance!.goldChests, c => Assert.True(c.amountOfReward >= 0));
        rig.End.AddCoinsToReward(150);
        // Pays the video reward directly, with no ad to prepare or answer.
        rig.End.GetRewardForVideoForced();
        Assert.True(rig.Wallet.GetPlayerCoins() >= 500);
    }

    [Fact]
    public void A_negative_gem_price_takes_the_fallback_instead_of_paying_gems_for_an_entry()
    {
        using var rig = new CannonRig(gems: 25, remote: new() { ["CANNON_ENTRY_GEMS_COST"] = "-5" });
        rig.Host.RunSeconds(1.5f);
        // Charging -5 would raise the wallet from 25 to 30. With the fallback price of 20 the
        // entry leaves 5.
        Assert.Equal(20, CannonModeManager.instance!.priceInGems);
        CannonModeManager.instance.EnterWithGems();
        Assert.Equal(5, rig.Wallet.GetPlayerGems());
    }

    /// <summary>
    /// The two ways a video can end without a reward: the player closes it, or no ad can be served.
    /// </summary>
    public enum Abort { Cancel, Fail }

    [Theory]
    [InlineData(Abort.Cancel)]
    [InlineData(Abort.Fail)]
    public void A_video_that_does_not_play_to_its_end_leaves_the_payout_to_collect(Abort how)
    {
        // A fill rate of 0 makes the request fail, so that case has no ad to answer and waits 1.5
        // seconds for the failure to be reported.
        using var rig = new CannonRig(remote: how == Abort.Fail ? new() { ["HOUSE_ADS_FILL_RATE"] = "0" } : null).InCannon();
        rig.End.AddCoinsToReward(150);
        rig.End.OpenEndCannonPanel();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 3f));
        if (how == Abort.Cancel) rig.VideoReady();
        rig.End.GetRewardForVideo();
        if (how == Abort.Cancel) rig.AnswerVideo(watch: false);
        else rig.Host.RunSeconds(1.5f);
        Assert.Equal(0, rig.Wallet.GetPlayerCoins());
        // The flag has to be released after the abort, otherwise the normal button would stay
        // blocked and the 150 coins would be lost.
        Assert.False(rig.End.isGettingReward);
        rig.End.GetRewardForFree();
        rig.End.GetRewardForFree();
        Assert.Equal(150, rig.Wallet.GetPlayerCoins());
    }

    // the game pays only at its end; the back key mid-game leaves at once when nothing is at stake, and otherwise
    // stops the game and asks, showing what leaving gives up: back or Space keeps playing, LEAVE goes without pay
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(300, 0, true)]
    [InlineData(0, 2, true)]
    [InlineData(240, 3, true)]
    public void The_back_key_mid_game_asks_before_giving_up_what_the_game_earned(int coins, int gems, bool asks)
    {
        using var rig = new CannonRig().InCannon();
        rig.End.TurnOffTutorialPanel();
        if (coins > 0) rig.End.AddCoinsToReward(coins);
        if (gems > 0) rig.End.AddGemsToReward(gems);
        var end = rig.End;
        Press(rig, "Back");
        // With nothing earned the back key goes to the map with no question, and the rest of the
        // test does not apply.
        if (!asks)
        {
            Assert.True(rig.RunUntil(() => GameManager.Instance is not null, 2f), "a game that earned nothing did not leave");
            Assert.Equal(0, rig.Wallet.GetPlayerCoins());
            return;
        }

        var panel = end.leaveConfirmPanel!;
        Assert.True(panel.ActiveInHierarchy, "the back key left without asking");
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), end.leaveCoinsTxt!.Value);
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), end.leaveGemsTxt!.Value);
        Assert.Equal(gems > 0, end.leaveGemsObj!.ActiveSelf);
        // the game stands still behind the question
        Assert.Equal(0f, Time.TimeScale);
        // The host runs on for two seconds with the time scale at zero: the question must stay
        // open and the map must not load.
        rig.Host.RunSeconds(2f);
        Assert.Null(GameManager.Instance);
        Assert.True(panel.ActiveInHierarchy);

        Press(rig, "Back");
        Assert.False(panel.ActiveInHierarchy, "the back key on the question did not keep the game");
        Assert.Equal(1f, Time.TimeScale);
        Press(rig, "Back");
        Assert.True(panel.ActiveInHierarchy);
        // Tap is also the key that could fire, so the index is kept to show that closing the
        // question does not shoot a dummy too.
        int fired = CannonRagdollBehaviour.instance!.ragdollIndex;
        Press(rig, "Tap");
        Assert.False(panel.ActiveInHierarchy, "Space on the question did not keep the game");
        Assert.Equal(fired, CannonRagdollBehaviour.instance.ragdollIndex);
        Assert.Equal(coins, end.coinsCollected);

        Press(rig, "Back");
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        // Found by its object name. Single throws when the panel has no such button or more than
        // one.
        buttons.Single(b => b.GameObject.Name == "Leave").Click();
        Assert.True(rig.RunUntil(() => GameManager.Instance is not null, 2f), "LEAVE did not go back to the map");
        // Leaving must restore the time scale that the question set to zero, or the map would
        // start frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, rig.Wallet.GetPlayerCoins());
        Assert.Equal(0, rig.Wallet.GetPlayerGems());
    }

    /// <summary>
    /// Scripts one key press for the next frame and runs three frames to let it arrive and be
    /// handled: at frame 200 the line reads "201 key Back press". It works in frames, so it also
    /// serves while the time scale is zero. Each call replaces the input source set by the one
    /// before.
    /// </summary>
    private static void Press(CannonRig rig, string key)
    {
        long now = rig.Host.Engine.Time.FrameCount;
        rig.Host.Engine.InputSource = InputTimeline.Parse($"{now + 1} key {key} press\n").AsSource(null);
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// The restart costs 20 gems, so 19 is refused and 20 is just enough. With 45 a doubled charge
    /// would leave 5 instead of 25, which the poorer rows could not show.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(45, true)]   // enough for two: a second press still takes one price
    public void The_restart_offer_takes_its_gems_once_and_reloads_the_cannon(int gems, bool restarts)
    {
        using var rig = new CannonRig(gems: gems).InCannon();
        // The instance is kept because a restart reloads the scene and puts a new one in its
        // place; the comparison near the end relies on this.
        var first = rig.End;
        var charged = new List<int>();
        var credited = new List<(int, int, bool)>();
        first.RestartCharged += charged.Add;
        first.PayoutCredited += (c, g, video) => credited.Add((c, g, video));
        first.RefuseWatchVideoForAdditionalShot();
        Assert.True(rig.RunUntil(() => first.PayoutButtonsShown, 3f));
        first.GetRewardForFree();
        // Nothing was earned, so the payout is the thousand coins, without gems and not through a
        // video.
        Assert.Equal(new[] { (1000, 0, false) }, credited);
        Assert.True(rig.RunUntil(() => first.restartCannonForGemsPanel!.ActiveSelf, 2f));
        Assert.Equal(!restarts, first.RestartNow_NotAvailable!.ActiveSelf);
        first.AcceptRestart();
        first.AcceptRestart();
        Assert.Equal(restarts ? gems - 20 : gems, rig.Wallet.GetPlayerGems());
        Assert.Equal(restarts ? new[] { 20 } : [], charged);
        // Counted after the gems are taken and before time runs on, so a higher count later means
        // the accepted restart did load a scene.
        int loads = rig.Host.Engine.Scenes.LoadCount;
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(restarts, rig.Host.Engine.Scenes.LoadCount > loads);
        Assert.Equal(restarts, CannonEndGameBehaviour.instance is { } now && now != first);
        Assert.Equal(restarts, AnalyticsLog.Recent.Any(r => r.Name == "CANNON_RESTARTED"));
        // A refused restart must leave the offer usable, so the player can still turn it down and
        // get back to the map.
        if (!restarts)
        {
            first.RefuseRestart();
            Assert.True(rig.RunUntil(() => GameManager.Instance is not null, 2f));
        }
    }
}
