using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>
/// Holds every element of the game, relays equipping to whoever owns the slots, and runs the renting cycle in
/// minutes of play: a pause, an offer of one element the player does not own, a rental, and round again.
/// Lives across scene loads with the other services.
/// </summary>
public sealed class ElementManager : Component
{
    public static ElementManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<ElementManager?> InstanceLocal = new();

    public Element[] elements = Array.Empty<Element>();
    public bool isActive;
    public bool isRentingNow;
    public bool canBeRented;
    public int lastElementRentIndex = -1;
    public int indexOfElementRenting = -1;
    public int elementCanBeRentedDuringTime = 10;
    public int elementRentingTime = 3;
    public int amountOfTimeToNextRentAvailable = 2;
    public int tmpCanBeRentedTime = -1;
    public int tmpRentingTime = -1;
    public int tmpTimeToNextRent = -1;
    public bool useRentingSystem = true;
    public readonly List<int> indexesForRenting = new();

    /// <summary>True once the saved state is loaded (a second after start).</summary>
    public bool loaded;
    /// <summary>An expired rental waits for the end of a run or a return to the menu.</summary>
    public bool waitingForRunEnd;

    /// <summary>What the player paid for elements, this session.</summary>
    public int coinsSpent, gemsSpent;

    private readonly float[] _perks = new float[Enum.GetValues<ElementPerk>().Length];
    private SessionLink _session;
    private TimeManager? _clock;

    public event Action<int>? TimeTillNextRenting, TimeTillAvailabilityRentingIsOver, TimeTilRentingIsOver;
    public event Action? EquipLastActiveElement;
    public event Action<Element>? unEquipElement;
    public event Action<Element>? EquippElement;
    /// <summary>An element was bought (coins, gems).</summary>
    public event Action<Element, int, int>? ElementBought;
    /// <summary>The renting cycle moved to another phase or candidate.</summary>
    public event Action? RentingChanged;

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(waitForORVEX());

    protected override void OnDestroy()
    {
        if (_clock is not null) _clock.MinutesChanged -= handleMinuteChanged;
        _clock = null;
        _session.Detach();
        if (instance == this) instance = null;
    }

    private System.Collections.IEnumerator waitForORVEX()
    {
        yield return WaitForSeconds.Of(1f);
        LoadData();
        _clock = TimeManager.instance;
        if (_clock is not null) _clock.MinutesChanged += handleMinuteChanged;
        isActive = true;
        loaded = true;
    }

    // ---- lookups for the shop, the chests and the bot ---------------------------------------------------------

    public Element? Find(string id)
    {
        foreach (var e in elements)
            if (e.elementID == id) return e;
        return null;
    }

    /// <summary>The elements owned (or not owned), optionally of one type, in catalogue order.</summary>
    public List<Element> Candidates(bool owned, ElementType? type = null)
    {
        var list = new List<Element>();
        foreach (var e in elements)
            if (e.IsElementAvailable() == owned && (type is null || e.elementType == type)) list.Add(e);
        return list;
    }

    public List<Element> Equipped()
    {
        var list = new List<Element>();
        foreach (var e in elements)
            if (e.elementEquipped) list.Add(e);
        return list;
    }

    /// <summary>Gives the element to the player (a chest, a gift); false when it was owned already.</summary>
    public bool Grant(Element element)
    {
        if (element.IsElementAvailable()) return false;
        bool inCycle = RentingElement == element;
        element.elementIsRented = element.elementToRent = element.elementCanBeRent = false;
        element.tmpAvailability = ElementAvailability.ElementAvailable;
        element.SaveState();
        element.UnlockElement();
        if (inCycle && useRentingSystem && loaded)
        {
            // an owned element is never offered, and a rented one is simply kept: the cycle moves on
            waitingForRunEnd = false;
            _session.Detach();
            StartCountingTillNextRent();
            TryToSetNextElementToRenting();
            RentingChanged?.Invoke();
        }
        return true;
    }

    // ---- equipping ---------------------------------------------------------------------------------------

    public void EquipBasedOnElementID(string id)
    {
        foreach (var e in elements)
            if (e.elementID == id) OnElementEquip(e);
    }

    public void OnElementEquip(Element element) => EquippElement?.Invoke(element);

    public void OnElementUnEquip(Element element) => unEquipElement?.Invoke(element);

    public void OnTimeTillNextRenting() => TimeTillNextRenting?.Invoke(tmpTimeToNextRent);
    public void OnTimeTillAvailabilityRentingIsOver() => TimeTillAvailabilityRentingIsOver?.Invoke(tmpCanBeRentedTime);
    public void OnTimeTillRentingIsOver() => TimeTilRentingIsOver?.Invoke(tmpRentingTime);
    public void OnEquipLastActiveElement() => EquipLastActiveElement?.Invoke();

    // ---- perks and purchases -----------------------------------------------------------------------------

    /// <summary>How much of a perk is in force now (the sum over the elements whose perk was put in force).</summary>
    public float PerkAmount(ElementPerk perk) => (int)perk >= 0 && (int)perk < _perks.Length ? _perks[(int)perk] : 0f;

    internal void AddPerk(ElementPerk perk, float amount)
    {
        if (perk == ElementPerk.none || (int)perk < 0 || (int)perk >= _perks.Length) return;
        _perks[(int)perk] += amount;
        // rounding must not leave a perk faintly in force once its last element is off
        if (MathF.Abs(_perks[(int)perk]) < 1e-5f) _perks[(int)perk] = 0f;
    }

    internal void RecordPurchase(Element element, int coins, int gems)
    {
        coinsSpent += coins;
        gemsSpent += gems;
        ElementBought?.Invoke(element, coins, gems);
    }

    // ---- the renting cycle ---------------------------------------------------------------------------------

    /// <summary>The element of the cycle (candidate, offer or rental), if the index points at one.</summary>
    public Element? RentingElement =>
        indexOfElementRenting >= 0 && indexOfElementRenting < elements.Length ? elements[indexOfElementRenting] : null;

    public void LoadData()
    {
        isRentingNow = PlayerPrefs.GetInt("IS_RENTING_NOW", 0) != 0;
        canBeRented = PlayerPrefs.GetInt("CAN_BE_RENTED", 0) != 0;
        PlayerPrefs.SetInt("IS_RENTING_NOW", isRentingNow ? 1 : 0);
        PlayerPrefs.SetInt("CAN_BE_RENTED", canBeRented ? 1 : 0);
        tmpCanBeRentedTime = PlayerPrefs.GetInt("TMP_CAN_BE_RENTED_TIME", -1);
        tmpRentingTime = PlayerPrefs.GetInt("TMP_RENTING_TIME", -1);
        tmpTimeToNextRent = PlayerPrefs.GetInt("TMP_TIME_TO_NEXT_RENT", -1);
        indexOfElementRenting = PlayerPrefs.GetInt("INDEX_OF_ELEMENT_RENTING", -1);
        lastElementRentIndex = PlayerPrefs.GetInt("INDEX_OF_LAST_ELEMENT_RENTING", -1);
        PlayerPrefs.SetInt("TMP_CAN_BE_RENTED_TIME", tmpCanBeRentedTime);
        PlayerPrefs.SetInt("TMP_RENTING_TIME", tmpRentingTime);
        PlayerPrefs.SetInt("TMP_TIME_TO_NEXT_RENT", tmpTimeToNextRent);
        PlayerPrefs.SetInt("INDEX_OF_ELEMENT_RENTING", indexOfElementRenting);
        PlayerPrefs.SetInt("INDEX_OF_LAST_ELEMENT_RENTING", lastElementRentIndex);

        foreach (var e in elements) e.LoadData();

        if (!useRentingSystem) return;
        if (indexOfElementRenting >= elements.Length)
        {
            // saved with a longer catalogue: start the cycle again rather than point past the list
            Log.Warning($"Stored renting index {indexOfElementRenting} is past the {elements.Length} elements; the renting cycle starts again.");
            indexOfElementRenting = -1;
            isRentingNow = canBeRented = false;
        }
        if (indexOfElementRenting < 0)
        {
            LocalTime.Store("LastTimePlayed_Elements");
            StartCountingTillNextRent();
            TryToSetNextElementToRenting();
            return;
        }
        foreach (var e in elements) e.LoadState();

        int m = GetMinutesSpan();
        if (isRentingNow && !canBeRented)
        {
            tmpRentingTime = Subtract(tmpRentingTime, m);
            if (tmpRentingTime < 1)
            {
                if (GameManager.Instance is { gameState: gameState.inMenu }) StopRenting();
                else WaitForRunEnd();
            }
        }
        else if (!isRentingNow && canBeRented)
        {
            tmpCanBeRentedTime = Subtract(tmpCanBeRentedTime, m);
            if (tmpCanBeRentedTime < 1) StopRentingAvailable();
        }
        else if (!isRentingNow && !canBeRented)
        {
            tmpTimeToNextRent = Subtract(tmpTimeToNextRent, m);
            if (tmpTimeToNextRent < 0) SetRentingAvailable();
        }
        SaveData();
        RentingChanged?.Invoke();
    }

    // countdowns live in whole minutes; a long absence must not wrap them round
    private static int Subtract(int value, int minutes) => (int)Math.Max(int.MinValue / 2, (long)value - minutes);

    public void SaveData()
    {
        PlayerPrefs.SetInt("TMP_CAN_BE_RENTED_TIME", tmpCanBeRentedTime);
        PlayerPrefs.SetInt("TMP_RENTING_TIME", tmpRentingTime);
        PlayerPrefs.SetInt("TMP_TIME_TO_NEXT_RENT", tmpTimeToNextRent);
        PlayerPrefs.SetInt("INDEX_OF_ELEMENT_RENTING", indexOfElementRenting);
        PlayerPrefs.SetInt("INDEX_OF_LAST_ELEMENT_RENTING", lastElementRentIndex);
        PlayerPrefs.SetInt("IS_RENTING_NOW", isRentingNow ? 1 : 0);
        PlayerPrefs.SetInt("CAN_BE_RENTED", canBeRented ? 1 : 0);
    }

    /// <summary>Whole minutes since the last stamp; never negative, and a broken stamp counts none.</summary>
    public int GetMinutesSpan() => (int)LocalTime.TimeAway("LastTimePlayed_Elements").TotalMinutes;

    public void handleMinuteChanged(int x)
    {
        if (!useRentingSystem || !isActive) return;
        if (isRentingNow && !canBeRented)
        {
            tmpRentingTime = Subtract(tmpRentingTime, 1);
            if (tmpRentingTime < 1) WaitForRunEnd();
        }
        else if (!isRentingNow && canBeRented)
        {
            tmpCanBeRentedTime = Subtract(tmpCanBeRentedTime, 1);
            if (tmpCanBeRentedTime < 1) StopRentingAvailable();
        }
        else if (!isRentingNow && !canBeRented)
        {
            tmpTimeToNextRent = Subtract(tmpTimeToNextRent, 1);
            if (tmpTimeToNextRent < 1) SetRentingAvailable();
        }
        SaveData();
        RentingChanged?.Invoke();
    }

    /// <summary>An expired rental lasts to the end of the run under way or the next, or to the next return to the menu.</summary>
    private void WaitForRunEnd()
    {
        if (GameManager.Instance is null) return;
        waitingForRunEnd = true;
        // a session of a newer scene replaces the one the wait was attached to
        if (_session.Session != GameManager.Instance) _session.Attach(null, handleStateChanged);
    }

    public void handleStateChanged(gameState state)
    {
        if (state != gameState.dollStopped && state != gameState.inMenu) return;
        _session.Detach();
        waitingForRunEnd = false;
        StopRenting();
    }

    protected override void OnApplicationPause(bool paused)
    {
        isActive = !paused;
        if (paused) SaveData();
    }

    public void SetRentingAvailable()
    {
        var e = RentingElement;
        if (e is null || e.IsElementAvailable())
        {
            // nothing to offer (everything owned, or the candidate was bought meanwhile): pick again and wait
            TryToSetNextElementToRenting();
            e = RentingElement;
            if (e is null)
            {
                StartCountingTillNextRent();
                return;
            }
        }
        e.TurnOnRentingWaiting();
        elementCanBeRentedDuringTime = RemoteValues.Int("RENTING_TIME_AVAILABILITY", 10);
        tmpCanBeRentedTime = elementCanBeRentedDuringTime;
        isRentingNow = false;
        canBeRented = true;
        SaveData();
        RentingChanged?.Invoke();
    }

    /// <summary>The player took the offer (a watched video): the offered element is lent and worn.</summary>
    public void StartRenting()
    {
        var e = RentingElement;
        if (e is null || !canBeRented || isRentingNow) return;
        e.TurnOnRenting();
        elementRentingTime = RemoteValues.Int("RENTING_TIME", 3);
        tmpRentingTime = elementRentingTime;
        isRentingNow = true;
        canBeRented = false;
        SaveData();
        OnElementEquip(e);
        RentingChanged?.Invoke();
    }

    /// <summary>The offer ran out untaken: the element goes back to what it was, and the cycle pauses.</summary>
    public void StopRentingAvailable()
    {
        var e = RentingElement;
        if (e is not null)
        {
            if (e.elementIsRented) return;
            e.TurnOffRenting();
        }
        StartCountingTillNextRent();
        TryToSetNextElementToRenting();
        RentingChanged?.Invoke();
    }

    public void StopRenting()
    {
        var e = RentingElement;
        if (e is null || !e.elementIsRented) return;
        e.TurnOffRenting();
        if (e.elementEquipped) e.UnEquip();
        OnElementUnEquip(e);
        TryToSetNextElementToRenting();
        StartCountingTillNextRent();
        RentingChanged?.Invoke();
    }

    public void StartCountingTillNextRent()
    {
        amountOfTimeToNextRentAvailable = RemoteValues.Int("RENTING_TIME_TO_NEXT_RENT", 2);
        tmpTimeToNextRent = amountOfTimeToNextRentAvailable;
        PlayerPrefs.SetInt("TMP_TIME_TO_NEXT_RENT", tmpTimeToNextRent);
        isRentingNow = false;
        canBeRented = false;
        SaveData();
    }

    public void TryToSetNextElementToRenting()
    {
        indexesForRenting.Clear();
        for (int i = 0; i < elements.Length; i++)
            if (!elements[i].IsElementAvailable()) indexesForRenting.Add(i);
        if (indexesForRenting.Count == 0)
        {
            // everything is owned: no candidate, and the pause runs again until something can be offered
            indexOfElementRenting = lastElementRentIndex = -1;
            PlayerPrefs.SetInt("INDEX_OF_ELEMENT_RENTING", -1);
            SaveData();
            return;
        }
        int pick = indexesForRenting[Rng.Source.Range(0, indexesForRenting.Count)];
        lastElementRentIndex = indexOfElementRenting = pick;
        elements[pick].TurnOnWaitingToStartAvailibiltyForRent();
        PlayerPrefs.SetInt("INDEX_OF_ELEMENT_RENTING", pick);
        SaveData();
    }
}
