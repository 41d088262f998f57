/*
 * Builds the fixture of the shop tests on top of ElementRig. The constructor creates the three tab
 * managers, gives each its displays, reminder and view, then points the receivers on the dummy and
 * the car at them. Changes made through the element manager can then travel through a tab to its
 * receiver.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Elements;

/// <summary>
/// The element rig with the three shop tabs, a view per tab with every button as a plain object, and a built dummy
/// and car dressed by the receivers; ready once the tabs have collected their elements.
/// </summary>
public sealed class ShopRig : IDisposable
{
    public ShopRig(Dictionary<string, string>? remote = null, int coins = 0, int gems = 0, string? catalogue = null, MemoryPreferences? prefs = null, bool renting = true)
    {
        Rig = new ElementRig(prefs, remote: remote, coins: coins, gems: gems, catalogue: catalogue, renting: renting);
        // The batch stays open until tabs, views and receivers refer to one another. A receiver
        // that starts without its tab does not pick it up later, so the links have to be in place
        // first.
        using (Rig.Host.Engine.Components.Batch())
        {
            var managers = new GameObject("managers");
            Costumes = managers.AddComponent<CostumePanelManager>();
            Vehicles = managers.AddComponent<VehiclesPanelManager>();
            Gadgets = managers.AddComponent<GadgetPanelManager>();
            // The tests light this tab's reminder with gems, the costume tab's with coins.
            Gadgets.isCheckingGems = true;
            foreach (var m in new PanelManagerForSpecificElements[] { Costumes, Vehicles, Gadgets })
            {
                m.panelReminder = new GameObject("reminder" + m.elementTypeHoldingInPanel);
                // One display per element the tab holds, because browsing turns on the display at
                // the browsed index and turns the others off.
                m.objectsDisplayers = Enumerable.Range(0, Rig.Manager.elements.Count(m.Holds)).Select(i => (GameObject?)new GameObject("display" + i)).ToArray();
                m.panel = View(m);
            }
            var seat = new GameObject("seat").Transform;
            Dummy = DummyBuilder.Build(seat);
            Dressing = ElementSlots.Attach(Dummy, Dummy.Control!, breakable: true);
            Dressing.Costume.panelManager = Costumes;
            Dressing.Gadgets.panelManager = Gadgets;
            Car = CarBuilder.Build(new GameObject("start").Transform, 0);
            var carReceiver = Car.Root.AddComponent<ElementsOnVehicleReceiver>();
            carReceiver.vehSwitcher = Car.Switcher;
            carReceiver.panelManager = Vehicles;
        }
        // A tab that never gets ready fails here with its own message and not in some later,
        // unrelated check.
        Assert.True(Rig.Host.RunUntil(() => Costumes.ready && Vehicles.ready && Gadgets.ready, 240), "the shop tabs never got ready");
    }

    /// <summary>
    /// Wires a view by hand. The buttons start inactive, and the names given here are what
    /// ShownButtons reports, so the expected lists in the tests depend on these strings.
    /// </summary>
    private static PanelForSpecificElement View(PanelManagerForSpecificElements m)
    {
        var v = new GameObject("view" + m.elementTypeHoldingInPanel).AddComponent<PanelForSpecificElement>();
        v.panelManagerForSpecificElements = m;
        GameObject B(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
        v.buttonSelectEquip = B("Equip"); v.buttonSkinSelected = B("Equipped"); v.buttonLocked = B("Locked"); v.buttonTryNow = B("TryNow");
        v.buttonTryNowSoon = B("TrySoon"); v.buttonIsRentingNow = B("RentingNow"); v.buttonForCash = B("BuyCoins"); v.buttonForGems = B("BuyGems");
        v.buttonBuyForGemsOrCash = B("BuyEither"); v.buttonNotEnoughCoinsBig = B("ShortCoins"); v.buttonNotEnoughCoinsSmall = B("ShortCoinsSmall");
        v.buttonNotEnoughGemsBig = B("ShortGems"); v.buttonNotEnoughGemsSmall = B("ShortGemsSmall");
        // Just the gadget view gets this button, which is why a worn gadget shows "Equipped" and
        // "TakeOff" together.
        if (m.elementTypeHoldingInPanel == ElementType.Gadget) v.buttonTakeOff = B("TakeOff");
        v.displayName = new GameObject("name").AddComponent<Text>();
        v.priceCoins = new GameObject("coins").AddComponent<Text>();
        v.priceGems = new GameObject("gems").AddComponent<Text>();
        v.timeTillRentingIsOver = new GameObject("left").AddComponent<Text>();
        return v;
    }

    public ElementRig Rig { get; }
    public CostumePanelManager Costumes { get; }
    public VehiclesPanelManager Vehicles { get; }
    public GadgetPanelManager Gadgets { get; }
    public DummyRig Dummy { get; }
    public ElementSlots.Dressing Dressing { get; }
    public CarBuilder.Car Car { get; }
    public Element this[string id] => Rig[id];

    public void Dispose() => Rig.Dispose();
}
