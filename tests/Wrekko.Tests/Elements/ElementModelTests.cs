/*
 * Checks how the elements a player can buy, wear and rent are read from a catalogue and kept in
 * preferences under keys that begin with the element's id, such as C_BASIC_Equipped. A restart is
 * played by giving one MemoryPreferences to two ElementRig objects in turn: the first is disposed
 * at the end of its block, then the second loads what was stored. Anything that loading has to
 * find must be in the preferences before Loaded is called. The closing tests leave the rig aside
 * and feed ElementCatalogue broken text, then the shipped catalogue with its name tables.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Course;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Scoring;

namespace Wrekko.Tests.Elements;

public class ElementModelTests
{
    [Fact]
    public void A_default_skin_is_worn_on_its_first_load_only_and_a_taken_off_one_stays_off_after_a_restart()
    {
        // The same store serves both rigs below, so the first-time mark left by the first load is
        // still there for the second.
        var prefs = new MemoryPreferences();
        using (var rig = new ElementRig(prefs))
        {
            var announced = new List<string>();
            // Subscribed before Loaded, since the announcements are raised during loading and a
            // later handler would miss them.
            rig.Manager.EquippElement += e => announced.Add(e.elementID);
            rig.Loaded();
            // The two entries marked default in the small catalogue, in catalogue order. C_CAPE
            // and the gadgets must stay silent.
            Assert.Equal(new[] { "C_BASIC", "V_BASE" }, announced);
            Assert.True(rig["C_BASIC"].elementEquipped);
            Assert.Equal(1, prefs.GetInt("C_BASIC_FIRSTTIME"));
            Assert.Equal(1, prefs.GetInt("C_BASIC_Equipped"));
            Assert.Equal(0, prefs.GetInt("C_CAPE_Equipped"));
            // Taking the skin off has to be stored at once, because the rig is disposed right
            // after it.
            rig["C_BASIC"].UnEquip();
        }
        using (var again = new ElementRig(prefs))
        {
            var announced = new List<string>();
            again.Manager.EquippElement += e => announced.Add(e.elementID);
            again.Loaded();
            // C_BASIC is still marked default here. What keeps it off is the stored first-time
            // mark together with the stored 0 for equipped.
            Assert.False(again["C_BASIC"].elementEquipped);
            Assert.DoesNotContain("C_BASIC", announced);
            Assert.Equal(0, prefs.GetInt("C_BASIC_Equipped"));
        }
    }

    [Fact]
    public void Every_stored_key_follows_buy_equip_unequip_and_a_restart()
    {
        var prefs = new MemoryPreferences();
        // The wallet is filled by hand because the rig leaves out its coins and gems arguments
        // when it is given preferences.
        prefs.SetInt("playerCoins", 5000);
        using (var rig = new ElementRig(prefs, renting: false).Loaded())
        {
            var golf = rig["V_GOLF"];
            // The price is set on the element itself, as the small catalogue names none: 5000
            // coins less 3000 leaves the 2000 checked below.
            golf.priceInCoins = 3000;
            Assert.Equal((int)ElementAvailability.ElementToBuy, prefs.GetInt("V_GOLF_Availability"));
            golf.BuyElementForCoins();
            Assert.Equal(2000, rig.Store.GetPlayerCoins());
            Assert.Equal((int)ElementAvailability.ElementAvailable, prefs.GetInt("V_GOLF_Availability"));
            Assert.Equal(0, prefs.GetInt("V_GOLF_Equipped")); // buying does not put it on
            // The last active skin is set before Equip, and its key is checked only after that
            // call.
            golf.lastActiveSkinID = "V_BASE";
            golf.Equip();
            Assert.Equal(1, prefs.GetInt("V_GOLF_Equipped"));
            Assert.Equal("V_BASE", prefs.GetString("V_GOLF_LastActiveSkinID"));
            // Both the wallet and the coinsSpent total must stay as they were: 2000 left and 3000
            // spent.
            golf.BuyElementForCoins(); // owned already: nothing more is taken
            Assert.Equal(2000, rig.Store.GetPlayerCoins());
            Assert.Equal(3000, rig.Manager.coinsSpent);
        }
        using (var again = new ElementRig(prefs, renting: false).Loaded())
        {
            var golf = again["V_GOLF"];
            Assert.True(golf.IsElementAvailable());
            Assert.True(golf.elementEquipped);
            Assert.Equal("V_BASE", golf.lastActiveSkinID);
            golf.UnEquip();
        }
        // A third load shows that UnEquip overwrote the stored 1, not just the flag in memory.
        using (var third = new ElementRig(prefs, renting: false).Loaded())
            Assert.False(third["V_GOLF"].elementEquipped);
    }

    /// <summary>
    /// Each row prices the cape in one currency and leaves the other at 0. The pairs sit on the
    /// border: 1000 coins cover a price of 1000 and leave 0, while 999 buy nothing and stay 999.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 1000, 0, true, 0)]
    [InlineData(999, 0, 1000, 0, false, 999)]
    [InlineData(0, 100, 0, 100, true, 0)]
    [InlineData(0, 99, 0, 100, false, 99)]
    public void A_purchase_the_wallet_cannot_cover_changes_nothing(int coins, int gems, int coinPrice, int gemPrice, bool bought, int left)
    {
        using var rig = new ElementRig(coins: coins, gems: gems, renting: false).Loaded();
        var cape = rig["C_CAPE"];
        cape.priceInCoins = coinPrice;
        cape.priceInGems = gemPrice;
        // Read before the attempt, so a refused purchase can be compared with what loading left
        // under the key.
        var before = rig.Prefs.GetInt("C_CAPE_Availability");
        // A coin price above 0 picks the coin purchase. The wallet check below uses the same
        // condition, so it looks at the currency that was offered.
        if (coinPrice > 0) cape.BuyElementForCoins(); else cape.BuyElementForGems();
        Assert.Equal(bought, cape.IsElementAvailable());
        Assert.Equal(left, coinPrice > 0 ? rig.Store.GetPlayerCoins() : rig.Store.GetPlayerGems());
        Assert.Equal(bought ? (int)ElementAvailability.ElementAvailable : before, rig.Prefs.GetInt("C_CAPE_Availability"));
        // The spending totals must move with the purchase: by the full price when it succeeds, by
        // 0 when it is refused.
        Assert.Equal(bought ? coinPrice : 0, rig.Manager.coinsSpent);
        Assert.Equal(bought ? gemPrice : 0, rig.Manager.gemsSpent);
    }

    [Fact]
    public void An_element_with_no_price_is_not_handed_out_by_a_buy()
    {
        // Ten of each currency would cover a price of 0, so the refusal cannot be put down to an
        // empty wallet.
        using var rig = new ElementRig(coins: 10, gems: 10, renting: false).Loaded();
        var cape = rig["C_CAPE"];
        cape.BuyElementForCoins();
        cape.BuyElementForGems();
        Assert.False(cape.IsElementAvailable());
    }

    [Fact]
    public void An_exposed_element_never_saved_writes_its_pieces_on_the_first_load()
    {
        // A catalogue of its own, because no element in the small one starts as ElementExposed or
        // needs pieces.
        const string catalogue = """{ "elements": [ { "id": "X", "type": "Gadget", "availability": "ElementExposed", "piecesNeeded": 4 } ] }""";
        using var rig = new ElementRig(catalogue: catalogue, renting: false).Loaded();
        // Nothing was stored beforehand, so these values come from the catalogue and were written
        // by the load itself.
        Assert.Equal((int)ElementAvailability.ElementExposed, rig.Prefs.GetInt("X_Availability"));
        Assert.Equal(4, rig.Prefs.GetInt("X_PiecesNeeded"));
        Assert.Equal(0, rig["X"].piecesHave);
        Assert.Equal(4, rig["X"].piecesNeeded);
    }

    [Fact]
    public void A_rental_taken_back_loads_neither_offered_nor_rented_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        using (var rig = new ElementRig(prefs, renting: false).Loaded())
        {
            var hat = rig["G_HAT"];
            // Walks through the whole rental: offered, rented, then taken back. The last call has
            // to clear all three flags.
            hat.TurnOnRentingWaiting();
            hat.TurnOnRenting();
            hat.TurnOffRenting();
            Assert.Equal((false, false, false), (hat.elementToRent, hat.elementCanBeRent, hat.elementIsRented));
        }
        using var again = new ElementRig(prefs, renting: false).Loaded();
        var back = again["G_HAT"];
        // The flags are forced to true so that a false after LoadState must come from the stored
        // values. A missing key would leave the flag as it was, as the null row of the stored-flag
        // test shows.
        back.elementToRent = back.elementCanBeRent = back.elementIsRented = true;
        back.LoadState();
        Assert.Equal((false, false, false), (back.elementToRent, back.elementCanBeRent, back.elementIsRented));
        Assert.Equal(ElementAvailability.ElementToBuy, back.elementAvailability);
    }

    [Fact]
    public void The_pieces_of_an_exposed_element_are_kept_across_a_restart()
    {
        const string catalogue = """{ "elements": [ { "id": "X", "type": "Gadget", "availability": "ElementExposed", "piecesNeeded": 4 } ] }""";
        var prefs = new MemoryPreferences();
        using (var rig = new ElementRig(prefs, catalogue: catalogue, renting: false).Loaded())
        {
            rig["X"].piecesHave = 3;
            // Equip is the one element call between the change to piecesHave and the restart, so
            // the test relies on it to store the pieces too.
            rig["X"].Equip();
        }
        using var again = new ElementRig(prefs, catalogue: catalogue, renting: false).Loaded();
        Assert.Equal((3, 4), (again["X"].piecesHave, again["X"].piecesNeeded));
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, but the word must be true: "yes" and "1" both
    /// read as false.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("  TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData(null, true)] // absent: the flag keeps its value
    public void Stored_renting_flags_read_in_any_case_and_anything_else_is_false(string? stored, bool expected)
    {
        using var rig = new ElementRig(renting: false).Loaded();
        var hat = rig["G_HAT"];
        // Starts as true, so the null row can show that a missing key leaves the flag alone, while
        // the false rows show that stored text replaces it.
        hat.elementToRent = true;
        if (stored is not null) rig.Prefs.SetString("G_HAT_elementToRent", stored);
        hat.LoadState();
        Assert.Equal(expected, hat.elementToRent);
    }

    [Fact]
    public void An_element_saved_while_offered_loads_offered_with_its_configured_earlier_state()
    {
        var prefs = new MemoryPreferences();
        // Stored as offered for rent before the first load. The catalogue's own state for G_CAP,
        // ElementToBuy, must then turn up in tmpAvailability.
        prefs.SetInt("G_CAP_Availability", (int)ElementAvailability.ElementRenting);
        using var rig = new ElementRig(prefs, renting: false).Loaded();
        Assert.Equal(ElementAvailability.ElementRenting, rig["G_CAP"].elementAvailability);
        Assert.Equal(ElementAvailability.ElementToBuy, rig["G_CAP"].tmpAvailability);
    }

    [Fact]
    public void A_stored_availability_that_is_no_state_keeps_the_configured_one()
    {
        var prefs = new MemoryPreferences();
        // The number 77 matches no ElementAvailability value, so the load must ignore it and not
        // cast it blindly.
        prefs.SetInt("G_CAP_Availability", 77);
        using var rig = new ElementRig(prefs, renting: false).Loaded();
        Assert.Equal(ElementAvailability.ElementToBuy, rig["G_CAP"].elementAvailability);
    }

    [Fact]
    public void The_broken_object_bonus_goes_up_by_the_perk_and_never_below_its_plain_value()
    {
        using var rig = new ElementRig(renting: false).Loaded();
        // The distance manager holds the multiplier that the perk changes. It starts at 1, which
        // means no bonus.
        var dm = new GameObject("distance").AddComponent<DistanceManager>();
        Assert.Equal(1f, dm.bonusMultiplierFromElements);
        var pad = rig["G_PAD"];
        pad.ActivatePerk();
        pad.ActivatePerk(); // a second call does not stack
        Assert.Equal(1.5f, dm.bonusMultiplierFromElements, 4);
        Assert.Equal(0.5f, rig.Manager.PerkAmount(ElementPerk.bonusForDestObjects), 4);
        // 10 coins times 1.5 gives 15.
        Assert.Equal(15, ResetPositionAfterRestart.CoinsWithElementBonus(10, dm.bonusMultiplierFromElements));
        // Lowered by hand to 1.2, so that taking off the perk's 0.5 would give 0.7. The expected 1
        // shows that the floor holds.
        dm.bonusMultiplierFromElements = 1.2f;
        pad.DeActivatePerk();
        Assert.Equal(1f, dm.bonusMultiplierFromElements, 4);
        Assert.Equal(0f, rig.Manager.PerkAmount(ElementPerk.bonusForDestObjects));
        Assert.Equal(10, ResetPositionAfterRestart.CoinsWithElementBonus(10, dm.bonusMultiplierFromElements));
    }

    /// <summary>
    /// The number is how many entries survive. In the second row the empty id, the unknown type and
    /// the repeated B are dropped, leaving 1. In the third, the unknown perk, position, shape and
    /// colour cost the entry nothing but those values, so it is kept.
    /// </summary>
    public static TheoryData<string, int> BrokenCatalogues => new()
    {
        { "not json", 0 },
        { """{ "elements": [ { "id": "", "type": "Gadget" }, { "id": "A", "type": "Nonsense" }, { "id": "B", "type": "Gadget" }, { "id": "B", "type": "Vehicle" } ] }""", 1 },
        { """{ "elements": [ { "id": "A", "type": "Gadget", "perk": "flying", "position": "tail", "parts": [ { "shape": "Blob", "pos": [1], "color": "red" } ] } ] }""", 1 },
        { """{ }""", 0 },
    };

    [Theory, MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_leaves_out_what_it_cannot_use_and_never_throws(string json, int kept)
    {
        var entries = ElementCatalogue.Parse(json);
        Assert.Equal(kept, entries.Count);
        // Parsing needs no engine, but placing creates game objects, so the fixture is opened in
        // between.
        using var f = new Engine.EngineFixture();
        var placed = ElementCatalogue.Place(new GameObject("root").Transform, entries);
        foreach (var e in placed)
        {
            // An unknown perk such as "flying" falls back to none, and a position with too few
            // numbers, such as [1], to zero.
            Assert.Equal(ElementPerk.none, e.elementPerk);
            Assert.All(e.meshToPut!.Parts, p => Assert.Equal(System.Numerics.Vector3.Zero, p.Position));
        }
    }

    [Fact]
    public void The_shipped_catalogue_holds_what_the_shop_needs_with_a_name_in_every_language()
    {
        var entries = ElementCatalogue.Read();
        int Count(string type) => entries.Count(e => e.Type == type);
        Assert.True(Count("RagdollCostume") >= 6);
        Assert.Equal(4, Count("RagdollDummy"));
        Assert.Equal(4, Count("Vehicle"));
        var gadgets = entries.Where(e => e.Type == "Gadget").ToList();
        Assert.True(gadgets.Count >= 10);
        Assert.True(gadgets.Select(g => g.Position).Distinct().Count() >= 6);
        Assert.All(gadgets, g => Assert.NotEmpty(g.Parts));
        // Sorted before comparing, so the order of the vehicles in the catalogue is free.
        Assert.Equal(new[] { "ARTEON", "CHALLENGER", "GOLF", "SILVERADO" }, entries.Where(e => e.Type == "Vehicle").Select(e => e.CarId).Order());
        // These three types need exactly one entry that is both default and available from the
        // start. Gadgets are left out of the rule.
        foreach (var type in new[] { "RagdollCostume", "RagdollDummy", "Vehicle" })
            Assert.Single(entries, e => e.Type == type && e.Default && e.Availability == "ElementAvailable");
        // Reads the perks in use, then demands each enum name except none. A new ElementPerk value
        // therefore fails here until some catalogue entry uses it.
        var perks = entries.Select(e => e.Perk).Where(p => p != "none").ToHashSet();
        foreach (var perk in Enum.GetNames<ElementPerk>().Where(p => p != "none")) Assert.Contains(perk, perks);

        foreach (var code in new[] { "en", "de", "pl" })
        {
            var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
                File.ReadAllText(ContentPaths.Of($"lang/elements/{code}.json")))!;
            foreach (var e in entries) Assert.True(table.ContainsKey(e.Name), $"{code} has no name for {e.Id}");
            var en = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ContentPaths.Of("lang/elements/en.json")))!;
            // Compares whole key sets, so a name left over in one language fails as well as a
            // missing one.
            Assert.Equal(en.Keys.Order(), table.Keys.Order());
        }
    }
}
