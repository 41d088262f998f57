/*
 * Exercises the shop from the player's side: browsing, buying, wearing, taking off and trying out
 * elements, and what the dummy and the car then show. All but one of the tests use a ShopRig, act
 * through a tab, a view, the wallet or the element manager, and read the outcome from buttons,
 * prices, meshes or flags. The rental cycle picks a candidate at load, and a candidate shows its
 * own button, so tests that expect buy buttons clear elementToRent or turn renting off first.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Course;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Elements;

public class ShopTests
{
    /// <summary>
    /// The tab holds three gadgets, so going up from index 2 wraps to 0 and going down from 0 wraps
    /// to 2. Setting indexOfSkins directly raises no event, hence just two entries in the list.
    /// </summary>
    [Fact]
    public void Browsing_wraps_round_both_ends_and_shows_only_the_browsed_display()
    {
        using var shop = new ShopRig();
        var g = shop.Gadgets;
        var seen = new List<string>();
        g.IndexOfSkinChanged += e => seen.Add(e.elementID);
        Assert.Equal(3, g.skinsArray.Count);
        g.indexOfSkins = 2;
        g.IncreaseIndex();
        Assert.Equal(0, g.indexOfSkins);
        g.DecreaseIndex();
        Assert.Equal(2, g.indexOfSkins);
        Assert.Equal(new[] { "G_HAT", "G_PAD" }, seen);
        Assert.Equal(new[] { false, false, true }, g.objectsDisplayers.Select(d => d!.ActiveSelf));
    }

    /// <summary>
    /// Covers a first equip, a replacement at the same position and a removal. A replacement is
    /// announced as one event, not as a removal and an equip, so the receiver has to clear the old
    /// mesh itself when it arrives.
    /// </summary>
    [Fact]
    public void One_element_per_body_position_and_the_receivers_follow_each_change()
    {
        using var shop = new ShopRig();
        var m = shop.Rig.Manager;
        var events = new List<string>();
        shop.Gadgets.EquipElementOnSpecificPart += e => events.Add("equip " + e.elementID);
        shop.Gadgets.UnEquipOldObjAndEquipNewOne += e => events.Add("replace " + e.elementID);
        shop.Gadgets.UnEquipElement += e => events.Add("off " + e.elementID);
        foreach (var id in new[] { "G_HAT", "G_CAP", "G_PAD" }) shop[id].UnlockElement();
        var head = shop.Dressing.Gadgets.head!;
        var knee = shop.Dressing.Gadgets.leftKnee!;

        m.OnElementEquip(shop["G_HAT"]);
        Assert.Same(shop["G_HAT"].meshToPut, head.meshFilter!.mesh);
        // Whether the slot can break depends on the element: true for the hat, false for the cap
        // that replaces it.
        Assert.True(head.GetComponent<injectRigidBody>()!.canBeDestructible);
        Assert.Equal(shop["G_HAT"].meshToPut!.Parts.Count, head.Transform.ChildCount);

        m.OnElementEquip(shop["G_CAP"]); // same position: replaces, exactly like a fresh equip there
        Assert.Same(shop["G_CAP"].meshToPut, head.meshFilter.mesh);
        Assert.False(head.GetComponent<injectRigidBody>()!.canBeDestructible);
        Assert.False(shop["G_HAT"].elementEquipped);
        // The newcomer keeps the id of what it displaced, which is how a rental knows what to give
        // back.
        Assert.Equal("G_HAT", shop["G_CAP"].lastActiveSkinID);
        Assert.Single(shop.Gadgets.elementsSlots, e => e.elementPosition == ElementPosition.head);
        // the seated copy wears the same
        Assert.Same(shop["G_CAP"].meshToPut, head.meshFilter.copies[0].mesh);

        m.OnElementEquip(shop["G_PAD"]);
        Assert.Same(shop["G_PAD"].meshToPut, knee.meshFilter!.mesh);
        // UnEquip changes the element's own state; the call after it carries the change to the tab
        // and the receivers.
        shop["G_PAD"].UnEquip();
        m.OnElementUnEquip(shop["G_PAD"]);
        Assert.Null(knee.meshFilter.mesh);
        Assert.False(knee.GetComponent<injectRigidBody>()!.canBeDestructible);
        Assert.Equal(new[] { "equip G_HAT", "replace G_CAP", "equip G_PAD", "off G_PAD" }, events);
    }

    /// <summary>
    /// The cape has two colours, red for the body and green for the limbs, and leaves the third
    /// slot as it was. Its colours survive a change of dummy type and even its own removal.
    /// Equipping the plain costume, which has none, brings the type's colours back.
    /// </summary>
    [Fact]
    public void A_costume_paints_the_slots_it_has_colours_for_and_a_vehicle_switches_the_car()
    {
        using var shop = new ShopRig();
        var renderer = shop.Dummy.Renderer;
        // Taken from the first head renderer, the slot the cape has no colour for.
        var limbsBefore = renderer.heads[0].Color;
        shop["C_CAPE"].UnlockElement();
        shop.Rig.Manager.OnElementEquip(shop["C_CAPE"]);
        Assert.Equal(Color.Hex("#ff0000"), renderer.body[0].Color);
        Assert.Equal(Color.Hex("#00ff00"), renderer.limbs[0].Color);
        Assert.Equal(limbsBefore, renderer.heads[0].Color); // the third slot keeps its colour
        Assert.Contains(shop.Dressing.Skin.holders, h => h.position == ElementPosition.chest && h.Transform.ChildCount == 1);
        // a change of dummy type keeps the costume's colours over the new look
        shop.Dummy.MeshSwitcher!.Apply("HUMAN");
        Assert.Equal(Color.Hex("#ff0000"), renderer.body[0].Color);
        // taking a costume off leaves the dummy dressed
        shop["C_CAPE"].UnEquip();
        shop.Rig.Manager.OnElementUnEquip(shop["C_CAPE"]);
        Assert.Equal(Color.Hex("#ff0000"), renderer.body[0].Color);
        // the plain costume has no colours: the dummy type's own come back
        shop.Rig.Manager.OnElementEquip(shop["C_BASIC"]);
        Assert.Equal(DummyBuilder.Human.Body, renderer.body[0].Color);

        shop["V_GOLF"].UnlockElement();
        shop.Rig.Manager.OnElementEquip(shop["V_GOLF"]);
        Assert.Equal("GOLF", shop.Car.Switcher.vehType);
        Assert.True(shop.Car.Switcher.vwGolf!.vehicleObject!.ActiveSelf);
        Assert.False(shop.Car.Switcher.dodge!.vehicleObject!.ActiveSelf);
    }

    /// <summary>
    /// A receiver that finds no tab when it starts does not look again. The tab comes a step too
    /// late here, so the equip succeeds in the element's state while the slot on the dummy stays
    /// empty.
    /// </summary>
    [Fact]
    public void A_receiver_started_without_its_tab_reacts_to_nothing()
    {
        using var rig = new ElementRig().Loaded();
        var dummy = DummyBuilder.Build(new GameObject("seat").Transform);
        var dressing = ElementSlots.Attach(dummy, dummy.Control!, breakable: false);
        rig.Host.Step();
        GadgetPanelManager late;
        using (rig.Host.Engine.Components.Batch()) late = new GameObject("late").AddComponent<GadgetPanelManager>();
        late.objectsDisplayers = [new GameObject("d")];
        rig.Host.RunSeconds(1.5f);
        rig["G_HAT"].UnlockElement();
        rig.Manager.OnElementEquip(rig["G_HAT"]);
        Assert.True(rig["G_HAT"].elementEquipped);
        Assert.Null(dressing.Gadgets.head!.meshFilter!.mesh);
    }

    /// <summary>
    /// The columns are remote key, its value, the golf's expected price and its buttons. The wallet
    /// holds 200 coins, so 250 adds the shortage notice and 99 does not. The first row sets the
    /// sedan's key, which leaves the golf at its fallback of 300,000.
    /// </summary>
    public static TheoryData<string, string, int, string[]> Prices => new()
    {
        { "PRICE_SEDAN", "abc", 300000, ["BuyCoins", "ShortCoins"] },
        { "PRICE_HATCHBACK", "250", 250, ["BuyCoins", "ShortCoins"] },
        { "PRICE_HATCHBACK", " 99 ", 99, ["BuyCoins"] },
        { "PRICE_HATCHBACK", "-5", 300000, ["BuyCoins", "ShortCoins"] },   // a price below nothing is no price
        { "PRICE_HATCHBACK", "", 300000, ["BuyCoins", "ShortCoins"] },
    };

    /// <summary>
    /// The catalogue brings in a car id that has no price. Its 0 means not for sale rather than
    /// free, so the view shows no button. Renting is off because a candidate would show the try
    /// button instead of a price.
    /// </summary>
    [Theory, MemberData(nameof(Prices))]
    public void Remote_prices_take_their_fallbacks_and_an_unknown_car_costs_nothing_and_shows_no_buy_button(string key, string value, int golf, string[] golfButtons)
    {
        const string catalogue = """
        { "elements": [
          { "id": "V_BASE", "type": "Vehicle", "carId": "CHALLENGER", "availability": "ElementAvailable", "default": true },
          { "id": "V_GOLF", "type": "Vehicle", "carId": "GOLF" },
          { "id": "V_SEDAN", "type": "Vehicle", "carId": "ARTEON" },
          { "id": "V_ODD", "type": "Vehicle", "carId": "TRABANT" } ] }
        """;
        using var shop = new ShopRig(remote: new() { [key] = value }, coins: 200, catalogue: catalogue, renting: false);
        Assert.Equal(700000, shop["V_SEDAN"].priceInCoins);
        Assert.Equal(golf, shop["V_GOLF"].priceInCoins);
        Assert.Equal(0, shop["V_ODD"].priceInCoins);
        var view = shop.Vehicles.panel!;
        view.GetInfo(shop["V_ODD"]);
        Assert.Empty(view.ShownButtons());
        view.GetInfo(shop["V_GOLF"]);
        Assert.Equal(golfButtons, view.ShownButtons());
    }

    public enum Setup { Owned, Worn, CoinsEnough, CoinsShort, GemsShort, BothShortOneEach, Candidate, Offered, Rented, ComingSoon, Exposed }

    /// <summary>
    /// Rental states take the place of the buy buttons, while a shortage adds a notice beside them.
    /// The big notice goes with a price in one currency, the small one with a price in both.
    /// </summary>
    public static TheoryData<Setup, string[]> States => new()
    {
        { Setup.Owned, ["Equip"] },
        { Setup.Worn, ["Equipped", "TakeOff"] },
        { Setup.CoinsEnough, ["BuyCoins"] },
        { Setup.CoinsShort, ["BuyCoins", "ShortCoins"] },
        { Setup.GemsShort, ["BuyGems", "ShortGems"] },
        { Setup.BothShortOneEach, ["BuyEither", "ShortCoinsSmall"] },
        { Setup.Candidate, ["TrySoon"] },
        { Setup.Offered, ["TryNow"] },
        { Setup.Rented, ["RentingNow"] },
        { Setup.ComingSoon, ["Locked"] },
        { Setup.Exposed, ["Locked"] },
    };

    /// <summary>
    /// The wallet of 500 coins and 50 gems sits right on the limits: a price of 500 is affordable
    /// and 501 is one too many, as are 51 gems.
    /// </summary>
    [Theory, MemberData(nameof(States))]
    public void The_view_shows_the_one_button_set_that_fits_the_element(Setup setup, string[] expected)
    {
        using var shop = new ShopRig(coins: 500, gems: 50);
        var hat = shop["G_HAT"];
        var m = shop.Rig.Manager;
        // keep the cycle away from the hat unless the case puts it there
        hat.elementToRent = hat.elementCanBeRent = hat.elementIsRented = false;
        switch (setup)
        {
            case Setup.Owned: hat.UnlockElement(); break;
            case Setup.Worn: hat.UnlockElement(); m.OnElementEquip(hat); break;
            case Setup.CoinsEnough: hat.priceInGems = 0; hat.priceInCoins = 500; break;
            case Setup.CoinsShort: hat.priceInGems = 0; hat.priceInCoins = 501; break;
            case Setup.GemsShort: hat.priceInGems = 51; break;
            // The coin price is one too high but 50 gems are just enough, so the button for either
            // currency comes with the coin notice alone.
            case Setup.BothShortOneEach: hat.priceInCoins = 501; hat.priceInGems = 50; break;
            case Setup.Candidate: hat.TurnOnWaitingToStartAvailibiltyForRent(); break;
            case Setup.Offered:
            case Setup.Rented:
                // Moves the cycle onto the hat, since the candidate chosen at load may be another
                // element. SetRentingAvailable opens the offer for the element at this index, and
                // StartRenting needs that open offer.
                m.indexOfElementRenting = Array.IndexOf(m.elements, hat);
                m.SetRentingAvailable();
                if (setup == Setup.Rented) m.StartRenting();
                break;
            case Setup.ComingSoon: hat.elementAvailability = ElementAvailability.ElementComingSoon; break;
            case Setup.Exposed: hat.elementAvailability = ElementAvailability.ElementExposed; break;
        }
        var view = shop.Gadgets.panel!;
        view.GetInfo(hat);
        Assert.Equal(expected, view.ShownButtons());
        Assert.True(view.displayName!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The label has to be rebuilt from the element at each GetInfo; a text kept from the first
    /// showing would still read 12,500 after the price became 900.
    /// </summary>
    [Theory]
    [InlineData(12500, "12,500", 900, "900")]
    [InlineData(1, "1", 1_000_000, "1,000,000")]
    public void The_price_labels_follow_a_price_changed_between_showings(int first, string firstText, int second, string secondText)
    {
        using var shop = new ShopRig();
        var view = shop.Gadgets.panel!;
        var hat = shop["G_HAT"];
        hat.elementToRent = false;
        hat.priceInGems = 0;
        hat.priceInCoins = first;
        view.GetInfo(hat);
        Assert.Equal(firstText, view.priceCoins!.Value);
        hat.priceInCoins = second; // remote prices arrive after the first showing
        view.GetInfo(hat);
        Assert.Equal(secondText, view.priceCoins!.Value);
    }

    /// <summary>
    /// Takes one hat from purchase to removal: 150 gems less its price of 100 leaves 50. The view
    /// refreshes itself after each action, so the button lists are read without another GetInfo.
    /// </summary>
    [Fact]
    public void Buttons_buy_equip_and_take_off_through_the_wallet_and_the_manager()
    {
        using var shop = new ShopRig(gems: 150);
        var view = shop.Gadgets.panel!;
        var hat = shop["G_HAT"];
        hat.elementToRent = false;
        view.GetInfo(hat);
        view.TryToBuyForGems();
        Assert.True(hat.IsElementAvailable());
        Assert.Equal(50, shop.Rig.Store.GetPlayerGems());
        Assert.Equal(["Equip"], view.ShownButtons());
        view.SelectSkin();
        Assert.True(hat.elementEquipped);
        Assert.Equal(["Equipped", "TakeOff"], view.ShownButtons());
        view.TryToTakeOff();
        Assert.False(hat.elementEquipped);
        Assert.Null(shop.Dressing.Gadgets.head!.meshFilter!.mesh);
        view.TryToBuyForGems(); // owned: nothing more is taken
        Assert.Equal(50, shop.Rig.Store.GetPlayerGems());
    }

    /// <summary>
    /// Starts one unit below the lowest prices: 99,999 coins against a costume at 100,000, and 99
    /// gems against a gadget at 100. The reminders follow the wallet at once, both up and down,
    /// without a step or a refresh in between.
    /// </summary>
    [Fact]
    public void Reminders_light_when_something_of_the_tab_is_affordable()
    {
        using var shop = new ShopRig(coins: 99_999, gems: 99);
        Assert.False(shop.Costumes.panelReminder!.ActiveSelf);
        Assert.False(shop.Gadgets.panelReminder!.ActiveSelf);
        shop.Rig.Store.AddCoins(1);
        Assert.True(shop.Costumes.panelReminder.ActiveSelf);
        shop.Rig.Store.AddGems(1);
        Assert.True(shop.Gadgets.panelReminder.ActiveSelf);
        shop.Rig.Store.DecreaseGems(100);
        Assert.False(shop.Gadgets.panelReminder.ActiveSelf);
    }

    /// <summary>
    /// The cap is worn first, so StartRenting displaces it and the hat records G_CAP. The end of
    /// the rental equips the cap again, and the receivers follow, so the mesh on the dummy changes
    /// along with the flags.
    /// </summary>
    [Fact]
    public void A_rental_that_ends_gives_the_displaced_gadget_back_and_leaves_it_on_the_dummy()
    {
        using var shop = new ShopRig();
        var m = shop.Rig.Manager;
        var cap = shop["G_CAP"];
        cap.UnlockElement();
        m.OnElementEquip(cap);
        var hat = shop["G_HAT"];
        m.indexOfElementRenting = Array.IndexOf(m.elements, hat);
        m.SetRentingAvailable();
        m.StartRenting();
        var head = shop.Dressing.Gadgets.head!.meshFilter!;
        Assert.Same(hat.meshToPut, head.mesh);
        Assert.Equal("G_CAP", hat.lastActiveSkinID);
        // Called directly, without a countdown or the end of a run, because only the handing back
        // matters here.
        m.StopRenting();
        Assert.True(cap.elementEquipped);
        Assert.False(hat.elementEquipped);
        Assert.Same(cap.meshToPut, head.mesh);
        Assert.Equal(ElementAvailability.ElementToBuy, hat.elementAvailability);
    }

    /// <summary>
    /// The rental depends on how the video ends, not on its start: closing it early leaves the
    /// element unrented, watching it through rents it and puts it on. The candidate may be of any
    /// type, so the test picks the matching tab and view.
    /// </summary>
    [Fact]
    public void Trying_an_offered_element_rents_it_only_after_a_watched_video()
    {
        HouseAdSettings.Reset();
        using var shop = new ShopRig();
        var m = shop.Rig.Manager;
        shop.Rig.Ticks(2);
        var offered = m.RentingElement!;
        var view = offered.elementType switch
        {
            ElementType.Gadget => shop.Gadgets.panel!,
            ElementType.Vehicle => shop.Vehicles.panel!,
            _ => shop.Costumes.panel!,
        };
        var tab = view.panelManagerForSpecificElements!;
        tab.ShowIndex(tab.skinsArray.IndexOf(offered)); // the player browses to it
        view.GetInfo(offered);
        Assert.Equal(["TryNow"], view.ShownButtons());

        // A video has to be loaded before it can be shown, and a wait past the limit fails here.
        Assert.True(shop.Rig.Host.RunUntil(() => ORVEX.IsRewardedReady(PanelForSpecificElement.RentPlacement), 600));
        view.TryOutTargetSkin();
        var ads = HouseAds.Current!;
        Assert.Equal(HouseAdKind.Rewarded, ads.Showing);
        ads.Close(); // closed early: no rental
        // Without this wait the next check could pass before the result had arrived and would
        // prove nothing.
        shop.Rig.Host.RunSeconds(1.5f); // the end of a video is told a moment later
        Assert.False(offered.elementIsRented);

        // the next video loads a moment after the last one
        Assert.True(shop.Rig.Host.RunUntil(() => ORVEX.IsRewardedReady(PanelForSpecificElement.RentPlacement), 600));
        view.TryOutTargetSkin();
        HouseAds.Current!.WatchToEnd();
        shop.Rig.Host.RunSeconds(1.5f);
        Assert.True(offered.elementIsRented);
        Assert.True(offered.elementEquipped);
        // The element is worn as well, but the rental state goes before "Equipped" in the view.
        Assert.Equal(["RentingNow"], view.ShownButtons());
        HouseAdSettings.Reset();
    }
}
