/*
 * Runs one shop tab, from collecting its elements to announcing what is worn. Awake registers the
 * tab, and Start launches SetUp, which waits for the element manager, then loads and prices the
 * elements and sets `ready`. From then on browsing moves `indexOfSkins` through `skinsArray` and
 * raises IndexOfSkinChanged for the view. Equip requests arrive through the manager's events,
 * update `elementsSlots`, and go out as the three equip events the receivers listen to. Wallet and
 * minute changes refresh the view and the tab's reminder.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Economy;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>
/// One tab of the shop: collects the elements of its type from the element manager, prices them from remote
/// values, owns the equipment slots (one element per body position) and tells the receivers what to put on.
/// </summary>
public abstract class PanelManagerForSpecificElements : Component
{
    public ElementType elementTypeHoldingInPanel;
    /// <summary>A second type browsed in the same tab, with slots of its own (the dummy types beside the costumes).</summary>
    public ElementType? alsoHolding;
    public readonly List<Element> skinsArray = new();
    /// <summary>
    /// The elements worn now, at most one for each pair of position and type. HandleEquip and
    /// HandleUnEquip keep it so; adding to it elsewhere could leave two elements in one slot.
    /// </summary>
    public readonly List<Element> elementsSlots = new();
    public int indexOfSkins;
    public int indexOfDefualtSkin;
    public Element? activeSkin;
    public PanelForSpecificElement? panel;
    public GameObject?[] objectsDisplayers = Array.Empty<GameObject?>();
    public GameObject? panelReminder;
    public bool isCheckingGems;
    public int gadgetPrices, costumePrices, sedanPrice, pickupPrice, hatchbackPrice;
    /// <summary>True once the elements are collected (a second after start).</summary>
    public bool ready;

    public event Action<Element>? UnEquipElement, UnEquipOldObjAndEquipNewOne, EquipElementOnSpecificPart, IndexOfSkinChanged, SkinChanged;
    public event Action<int, Element>? DefaultSkinChanged;

    /// <summary>
    /// Kept from setup so that OnDestroy detaches from the same objects. The manager and clock stay
    /// null when the tab is destroyed before SetUp gets to them.
    /// </summary>
    private ElementManager? _manager;
    private Store? _store;
    private TimeManager? _clock;

    /// <summary>Where the browsed position is kept; the costume tab keeps the historic key.</summary>
    protected virtual string ActiveIndexKey => "ActiveSkinIndex";

    protected override void Awake()
    {
        // Registered in Awake so that code running in a later Start can already find the tab.
        RegisterInstance();
        foreach (var d in objectsDisplayers) d?.SetActive(false);
        indexOfDefualtSkin = 0;
        panelReminder?.SetActive(true);
        elementsSlots.Clear();
    }

    protected abstract void RegisterInstance();
    protected abstract void UnregisterInstance();

    protected override void Start()
    {
        _store = Store.instance;
        if (_store is not null)
        {
            _store.CoinsAmountChanged += HandleCoinsChanged;
            _store.GemsAmountChanged += HandleGemsChanged;
        }
        StartCoroutine(SetUp());
    }

    protected override void OnDestroy()
    {
        if (_store is not null)
        {
            _store.CoinsAmountChanged -= HandleCoinsChanged;
            _store.GemsAmountChanged -= HandleGemsChanged;
        }
        if (_manager is not null)
        {
            _manager.EquippElement -= HandleEquip;
            _manager.unEquipElement -= HandleUnEquip;
        }
        if (_clock is not null) _clock.MinutesChanged -= HandleMinuteChanged;
        UnregisterInstance();
    }

    public bool Holds(Element e) => e.elementType == elementTypeHoldingInPanel || (alsoHolding is { } t && e.elementType == t);

    private System.Collections.IEnumerator SetUp()
    {
        yield return WaitForSeconds.Of(1f);
        // the element manager loads its saved state on the same second; wait for it rather than race it
        while (ElementManager.instance is { loaded: false }) yield return null;
        // The wait above also ends when there is no element manager at all; the tab then becomes
        // ready with an empty list.
        skinsArray.Clear();
        _manager = ElementManager.instance;
        if (_manager is not null)
        {
            // Subscribed before the loop, so that equips the manager announces while the saved
            // elements are read reach HandleEquip and fill the slots.
            _manager.EquippElement += HandleEquip;
            _manager.unEquipElement += HandleUnEquip;
            LoadPrices();
            foreach (var e in _manager.elements)
            {
                if (!Holds(e)) continue;
                e.LoadWholeData();
                // Priced after loading, so the remote price is the one that stands.
                ApplyPrice(e);
                // Added before the equip below, because SetActiveSkin looks the element up in this
                // list to find its index.
                skinsArray.Add(e);
                if (e.elementEquipped) _manager.OnElementEquip(e);
            }
        }
        _clock = TimeManager.instance;
        if (_clock is not null) _clock.MinutesChanged += HandleMinuteChanged;
        if (Store.instance is { } s)
        {
            HandleCoinsChanged(s.GetPlayerCoins());
            HandleGemsChanged(s.GetPlayerGems());
        }
        // Read after the loop, since equipping a worn element stores its index under this key. An
        // index that no longer fits falls back to the first element: a stored 7 with 5 elements
        // gives 0.
        int stored = PlayerPrefs.GetInt(ActiveIndexKey, 0);
        indexOfSkins = stored >= 0 && stored < skinsArray.Count ? stored : 0;
        // The main menu's reminder waits for this flag before it compares prices with the wallet.
        ready = true;
        ShowBrowsed();
    }

    private void HandleMinuteChanged(int minutes)
    {
        // the countdowns on the rent buttons move with the renting cycle
        panel?.RefreshInfo();
    }

    /// <summary>
    /// Has to run before ApplyPrice, which would otherwise read zeros from these fields.
    /// </summary>
    public void LoadPrices()
    {
        gadgetPrices = RemoteValues.Int("PRICE_GADGETS", 100);
        costumePrices = RemoteValues.Int("PRICE_COSTUMES", 100000);
        sedanPrice = RemoteValues.Int("PRICE_SEDAN", 700000);
        pickupPrice = RemoteValues.Int("PRICE_PICKUP", 100000);
        hatchbackPrice = RemoteValues.Int("PRICE_HATCHBACK", 300000);
    }

    private void ApplyPrice(Element e)
    {
        // a negative remote price would pay the player for buying
        switch (e.elementType)
        {
            case ElementType.RagdollCostume: e.priceInCoins = Math.Max(0, costumePrices); break;
            case ElementType.Vehicle: e.priceInCoins = Math.Max(0, SetPriceForVehicle(e.CARID)); break;
            case ElementType.Gadget: e.priceInGems = Math.Max(0, gadgetPrices); break;
        }
    }

    /// <summary>
    /// An unknown id costs 0, which the shop treats as having no price: no buy button shows and the
    /// reminder does not count it.
    /// </summary>
    public int SetPriceForVehicle(string id) => id switch
    {
        "SILVERADO" => pickupPrice,
        "GOLF" => hatchbackPrice,
        "ARTEON" => sedanPrice,
        _ => 0,
    };

    // ---- browsing ----------------------------------------------------------------------------------------

    public Element? Browsed => indexOfSkins >= 0 && indexOfSkins < skinsArray.Count ? skinsArray[indexOfSkins] : null;

    private void ShowBrowsed()
    {
        if (objectsDisplayers.Length == 0 || Browsed is not { } e) return;
        // Displayers are matched to elements by index, so `objectsDisplayers` has to be in the
        // same order as `skinsArray`.
        for (int i = 0; i < objectsDisplayers.Length; i++) objectsDisplayers[i]?.SetActive(i == indexOfSkins);
        IndexOfSkinChanged?.Invoke(e);
    }

    public void IncreaseIndex()
    {
        if (objectsDisplayers.Length == 0 || skinsArray.Count == 0) return;
        Displayer(indexOfSkins)?.SetActive(false);
        // Wraps at the end: with 5 elements, index 4 goes to 0.
        indexOfSkins = indexOfSkins + 1 >= skinsArray.Count ? 0 : indexOfSkins + 1;
        ShowBrowsed();
    }

    public void DecreaseIndex()
    {
        if (objectsDisplayers.Length == 0 || skinsArray.Count == 0) return;
        Displayer(indexOfSkins)?.SetActive(false);
        // Wraps at the start: with 5 elements, index 0 goes to 4.
        indexOfSkins = indexOfSkins - 1 < 0 ? skinsArray.Count - 1 : indexOfSkins - 1;
        ShowBrowsed();
    }

    /// <summary>Browses straight to position <paramref name="i"/> (a tap on its icon).</summary>
    public void ShowIndex(int i)
    {
        if (objectsDisplayers.Length == 0 || i < 0 || i >= skinsArray.Count) return;
        Displayer(indexOfSkins)?.SetActive(false);
        indexOfSkins = i;
        ShowBrowsed();
    }

    private GameObject? Displayer(int i) => i >= 0 && i < objectsDisplayers.Length ? objectsDisplayers[i] : null;

    /// <summary>
    /// Moves the browsed index to an available element and stores it. It leaves the displayers
    /// alone and does not raise IndexOfSkinChanged, so the caller has to refresh the view. A target
    /// missing from the list keeps the current index.
    /// </summary>
    public void SetActiveSkin(Element target)
    {
        if (!target.IsElementAvailable()) return;
        activeSkin = target;
        int at = skinsArray.FindIndex(e => e.elementID == target.elementID);
        if (at >= 0) indexOfSkins = at;
        PlayerPrefs.SetInt(ActiveIndexKey, indexOfSkins);
        SkinChanged?.Invoke(target);
    }

    public void SetDefaultSkin()
    {
        indexOfDefualtSkin = indexOfSkins;
        if (Browsed is { } e) DefaultSkinChanged?.Invoke(indexOfSkins, e);
    }

    public bool IsSKinDefault() => indexOfSkins == indexOfDefualtSkin;

    // ---- equipping ---------------------------------------------------------------------------------------

    private static bool SameSlot(Element a, Element b) => a.elementPosition == b.elementPosition && a.elementType == b.elementType;

    /// <summary>
    /// Puts an element in its slot, with three outcomes: it is already there, it displaces another,
    /// or the slot was free. Each one calls Equip and raises exactly one event for the receivers. A
    /// hips gadget displaces only another hips gadget, not a costume with the same position. Only
    /// the tab's main type moves the browsed index, so equipping an `alsoHolding` type leaves it
    /// alone.
    /// </summary>
    public void HandleEquip(Element element)
    {
        if (!Holds(element)) return;
        Element? worn = null;
        foreach (var s in elementsSlots)
            if (SameSlot(s, element)) worn = s;
        if (worn == element)
        {
            // already in its slot (announced again after a rental or a reload): wear it, nothing to take off
            element.Equip();
            EquipElementOnSpecificPart?.Invoke(element);
            panel?.RefreshInfo();
            return;
        }
        if (worn is not null)
        {
            // The old element is taken off directly and not through HandleUnEquip, so the
            // receivers get a single swap event and no removal before it.
            worn.UnEquip();
            // Records which element was displaced; this has to happen while `worn` is still known.
            element.lastActiveSkinID = worn.elementID;
            elementsSlots.Remove(worn);
            elementsSlots.Add(element);
            element.Equip();
            UnEquipOldObjAndEquipNewOne?.Invoke(element);
        }
        else
        {
            elementsSlots.Add(element);
            element.Equip();
            EquipElementOnSpecificPart?.Invoke(element);
        }
        // the tab opens on what is worn
        if (element.elementType == elementTypeHoldingInPanel) SetActiveSkin(element);
        panel?.RefreshInfo();
    }

    public void HandleUnEquip(Element element)
    {
        if (!Holds(element) || elementsSlots.Count == 0) return;
        int at = elementsSlots.IndexOf(element);
        // an element no longer in its slot (a rental the displaced one replaced again) takes nothing off the dummy
        if (at < 0) return;
        // The slot is freed before the event, so listeners and the refresh see the list without
        // the element. The element's own UnEquip is left to the caller.
        elementsSlots.RemoveAt(at);
        UnEquipElement?.Invoke(element);
        panel?.RefreshInfo();
    }

    // ---- reminders ---------------------------------------------------------------------------------------

    public int AffordableCount(int amount, bool gems)
    {
        int n = 0;
        foreach (var e in skinsArray)
        {
            if (e.IsElementAvailable()) continue;
            int price = gems ? e.priceInGems : e.priceInCoins;
            if (price > 0 && price <= amount) n++;
        }
        return n;
    }

    private void HandleCoinsChanged(int coins)
    {
        // A gem tab ignores coin changes, so its reminder follows gems alone.
        if (isCheckingGems) return;
        panelReminder?.SetActive(AffordableCount(coins, gems: false) > 0);
        panel?.RefreshInfo();
    }

    private void HandleGemsChanged(int gems)
    {
        if (isCheckingGems) panelReminder?.SetActive(AffordableCount(gems, gems: true) > 0);
        // Refreshed in coin tabs too, because an element there may also have a gem price with its
        // own marker.
        panel?.RefreshInfo();
    }
}
