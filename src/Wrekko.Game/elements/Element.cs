using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Elements;

/// <summary>
/// One collectible element: a costume, a dummy type, a car or a gadget. Owns its ownership state, its equipped flag
/// and its renting flags, buys itself from the wallet, and keeps all of it in the preferences under keys that begin
/// with its ID.
/// </summary>
public class Element : Component
{
    public const string NoSkin = "none";

    public ElementType elementType;
    public ElementPerk elementPerk;
    public float perkValue;
    public ElementAvailability elementAvailability = ElementAvailability.ElementToBuy;
    public ElementAvailability tmpAvailability = ElementAvailability.ElementToBuy;
    public ElementPosition elementPosition;
    public int piecesNeeded;
    public int piecesHave;
    public string CARID = "";
    public ElementModel? elementIcon;
    public int priceInCoins;
    public int priceInGems;

    // the shop writes its prices whenever a wallet changes: the texts are made again only when a price does
    private string? _coinsText, _gemsText;
    private int _coinsTextFor, _gemsTextFor;

    /// <summary>The coin price as the shop writes it ("12,500").</summary>
    public string CoinsPriceText => PriceText(priceInCoins, ref _coinsText, ref _coinsTextFor);

    /// <summary>The gem price as the shop writes it.</summary>
    public string GemsPriceText => PriceText(priceInGems, ref _gemsText, ref _gemsTextFor);

    private static string PriceText(int price, ref string? text, ref int madeFor)
    {
        if (text is null || madeFor != price) { text = price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture); madeFor = price; }
        return text;
    }

    public string elementID = "";
    public string displayName = "";
    public bool elementEquipped;
    public bool elementToRent;
    public bool elementCanBeRent;
    public bool elementIsRented;
    public ElementModel? meshToPut;
    public Color[] materialsToPut = Array.Empty<Color>();
    public ElementMeshHolder? meshFilter;
    public MeshRenderer? meshRenderer;
    public bool isDefaultSkin;
    public string lastActiveSkinID = NoSkin;
    public bool canBeDestructible;
    public int amountOfEquivalent;
    public bool equivalentInGems;
    /// <summary>For a dummy type: the body look it wears ("DUMMY", "HUMAN"...).</summary>
    public string dummyLook = "";

    /// <summary>The configured availability, kept for what a first load writes and an offer falls back to.</summary>
    public ElementAvailability configuredAvailability = ElementAvailability.ElementToBuy;

    private bool _perkActive;
    private float _angleBeforePerk;

    public ElementType GetElementType() => elementType;
    public ElementPosition GetElementPosition() => elementPosition;
    public ElementAvailability GetElementAvailability() => elementAvailability;
    public string GetElementID() => elementID;

    // the keys this element saves under, made once for its id: a rental's clock saves them every minute of play
    private enum SavedKey { Availability, LastActiveSkinID, Equipped, PiecesHave, PiecesNeeded, FirstTime, ToRent, CanBeRent, IsRented }
    private const int SavedKeys = (int)SavedKey.IsRented + 1;

    private static string Suffix(SavedKey key) => key switch
    {
        SavedKey.Availability => "_Availability",
        SavedKey.LastActiveSkinID => "_LastActiveSkinID",
        SavedKey.Equipped => "_Equipped",
        SavedKey.PiecesHave => "_PiecesHave",
        SavedKey.PiecesNeeded => "_PiecesNeeded",
        SavedKey.FirstTime => "_FIRSTTIME",
        SavedKey.ToRent => "_elementToRent",
        SavedKey.CanBeRent => "_elementCanBeRent",
        _ => "_elementIsRented",
    };
    private string[]? _keys;
    private string? _keysFor;

    private string Key(SavedKey key)
    {
        if (_keys is null || !ReferenceEquals(_keysFor, elementID)) { _keysFor = elementID; _keys = new string[SavedKeys]; }
        return _keys[(int)key] ??= elementID + Suffix(key);
    }
    public string GetDisplayName() => displayName;
    public ElementModel? GetElementIcon() => elementIcon;
    public bool IsElementAvailable() => elementAvailability == ElementAvailability.ElementAvailable;
    public bool IsPerkActive => _perkActive;

    public bool CanBuyElementWithCoins() => Store.instance is { } s && s.GetPlayerCoins() >= priceInCoins;
    public bool CanBuyElementWithGems() => Store.instance is { } s && s.GetPlayerGems() >= priceInGems;

    public void BuyElementForCoins()
    {
        // a price of nothing would hand the element out for free from a button that should not be there
        if (priceInCoins <= 0 || IsElementAvailable() || !CanBuyElementWithCoins()) return;
        AnalyticsService.LogEvent("ELEMENT_BOUGHT_" + elementID);
        Store.instance!.DecreaseCoins(priceInCoins);
        ElementManager.instance?.RecordPurchase(this, priceInCoins, 0);
        Celebrate();
        elementAvailability = ElementAvailability.ElementAvailable;
        SaveData();
    }

    public void BuyElementForGems()
    {
        if (priceInGems <= 0 || IsElementAvailable() || !CanBuyElementWithGems()) return;
        AnalyticsService.LogEvent("ELEMENT_BOUGHT_" + elementID);
        Store.instance!.DecreaseGems(priceInGems);
        ElementManager.instance?.RecordPurchase(this, 0, priceInGems);
        Celebrate();
        elementAvailability = ElementAvailability.ElementAvailable;
        SaveData();
    }

    private static void Celebrate()
    {
        if (DisplayerSfxVfx.instance is not { } fx) return;
        fx.PlaySoundsForBuy();
        fx.ShowConfetti();
    }

    public void UnlockElement()
    {
        elementAvailability = ElementAvailability.ElementAvailable;
        SaveData();
    }

    public void Equip()
    {
        elementEquipped = true;
        SaveData();
    }

    public void UnEquip()
    {
        elementEquipped = false;
        SaveData();
    }

    public void TurnOnWaitingToStartAvailibiltyForRent()
    {
        elementIsRented = false;
        elementToRent = true;
        elementCanBeRent = false;
        SaveState();
        SaveData();
    }

    public void TurnOnRentingWaiting()
    {
        elementIsRented = false;
        elementToRent = true;
        elementCanBeRent = true;
        // an element already in the offer keeps the state it had before it, not "renting"
        if (elementAvailability != ElementAvailability.ElementRenting) tmpAvailability = elementAvailability;
        elementAvailability = ElementAvailability.ElementRenting;
        SaveState();
        SaveData();
    }

    public void TurnOnRenting()
    {
        elementIsRented = true;
        elementToRent = true;
        elementCanBeRent = true;
        SaveState();
        SaveData();
    }

    /// <summary>Ends a rental or an offer: flags cleared, the earlier availability back, the displaced element worn again.</summary>
    public void TurnOffRenting()
    {
        elementIsRented = false;
        elementToRent = false;
        elementCanBeRent = false;
        elementAvailability = RestoredAvailability();
        EquipBasedOnLastElementID();
        SaveState();
        SaveData();
    }

    /// <summary>What the element goes back to after the offer: never "renting" again, which would lock it there for good.</summary>
    internal ElementAvailability RestoredAvailability()
    {
        if (elementAvailability == ElementAvailability.ElementAvailable) return ElementAvailability.ElementAvailable;
        if (tmpAvailability != ElementAvailability.ElementRenting) return tmpAvailability;
        return configuredAvailability == ElementAvailability.ElementRenting ? ElementAvailability.ElementToBuy : configuredAvailability;
    }

    public void EquipBasedOnLastElementID()
    {
        if (lastActiveSkinID != NoSkin && ElementManager.instance is { } em) em.EquipBasedOnElementID(lastActiveSkinID);
    }

    public virtual void SaveData()
    {
        PlayerPrefs.SetInt(Key(SavedKey.Availability), (int)elementAvailability);
        PlayerPrefs.SetString(Key(SavedKey.LastActiveSkinID), lastActiveSkinID);
        PlayerPrefs.SetInt(Key(SavedKey.Equipped), elementEquipped ? 1 : 0);
        if (elementAvailability == ElementAvailability.ElementExposed)
        {
            PlayerPrefs.SetInt(Key(SavedKey.PiecesHave), piecesHave);
            PlayerPrefs.SetInt(Key(SavedKey.PiecesNeeded), piecesNeeded);
        }
    }

    public virtual void LoadData()
    {
        int stored = PlayerPrefs.GetInt(Key(SavedKey.Availability), -1);
        if (stored < 0)
        {
            PlayerPrefs.SetInt(Key(SavedKey.Availability), (int)elementAvailability);
            if (elementAvailability == ElementAvailability.ElementExposed)
                PlayerPrefs.SetInt(Key(SavedKey.PiecesNeeded), piecesNeeded);
        }
        else if (Enum.IsDefined((ElementAvailability)stored)) elementAvailability = (ElementAvailability)stored;
        else Log.Warning($"Element '{elementID}': stored availability {stored} is not one; keeping {elementAvailability}.");

        lastActiveSkinID = PlayerPrefs.GetString(Key(SavedKey.LastActiveSkinID), NoSkin);

        if (PlayerPrefs.GetInt(Key(SavedKey.Equipped), 0) != 0) elementEquipped = true;
        else if (PlayerPrefs.GetInt(Key(SavedKey.FirstTime), 0) == 0)
        {
            PlayerPrefs.SetInt(Key(SavedKey.FirstTime), 1);
            if (isDefaultSkin)
            {
                elementEquipped = true;
                ElementManager.instance?.OnElementEquip(this);
            }
            else elementEquipped = false;
        }
        else elementEquipped = false;

        if (elementAvailability == ElementAvailability.ElementExposed)
        {
            piecesHave = PlayerPrefs.GetInt(Key(SavedKey.PiecesHave), 0);
            piecesNeeded = PlayerPrefs.GetInt(Key(SavedKey.PiecesNeeded), 0);
        }
        SaveData();
    }

    public void SaveState()
    {
        PlayerPrefs.SetString(Key(SavedKey.ToRent), elementToRent ? "True" : "False");
        PlayerPrefs.SetString(Key(SavedKey.CanBeRent), elementCanBeRent ? "True" : "False");
        PlayerPrefs.SetString(Key(SavedKey.IsRented), elementIsRented ? "True" : "False");
    }

    public void LoadState()
    {
        elementToRent = ReadFlag(Key(SavedKey.ToRent), elementToRent);
        elementCanBeRent = ReadFlag(Key(SavedKey.CanBeRent), elementCanBeRent);
        elementIsRented = ReadFlag(Key(SavedKey.IsRented), elementIsRented);
    }

    internal static bool ReadFlag(string key, bool current) =>
        PlayerPrefs.HasKey(key) ? string.Equals(PlayerPrefs.GetString(key, "").Trim(), "True", StringComparison.OrdinalIgnoreCase) : current;

    public void LoadWholeData()
    {
        LoadData();
        LoadState();
    }

    /// <summary>Puts the perk in force for a run; a second call does nothing.</summary>
    public void ActivatePerk()
    {
        if (_perkActive) return;
        _perkActive = true;
        switch (elementPerk)
        {
            case ElementPerk.bonusForDestObjects:
                DistanceManager.instance?.AddMultiplierForBonusFromElement(perkValue);
                break;
            case ElementPerk.carSteering:
                // the perk gives the car its steering angle for the run; the car's own angle comes back after it
                if (RearWheelDrive.instance is { } car)
                {
                    _angleBeforePerk = car.maxAngle;
                    car.maxAngle = perkValue;
                }
                break;
        }
        ElementManager.instance?.AddPerk(elementPerk, perkValue);
    }

    public void DeActivatePerk()
    {
        if (!_perkActive) return;
        _perkActive = false;
        switch (elementPerk)
        {
            case ElementPerk.bonusForDestObjects:
                DistanceManager.instance?.MinusMultiplierForBonusFromElement(perkValue);
                break;
            case ElementPerk.carSteering:
                if (RearWheelDrive.instance is { } car && _angleBeforePerk > 0f) car.maxAngle = _angleBeforePerk;
                break;
        }
        ElementManager.instance?.AddPerk(elementPerk, -perkValue);
    }
}
