/*
 * Switches a group of objects by a flag kept in the preferences. Start reads the flag and sets the
 * objects on or off to match. SetAfterFirstUpgradeAndTurnOnProperObjects raises it, saves it and
 * turns them on; isSet makes later calls return at once.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;

namespace Wrekko.Game.Economy;

/// <summary>Reveals menu objects once the first boost upgrade was bought.</summary>
public sealed class TurnOnAfterFirstUpgrade : Component
{
    public static TurnOnAfterFirstUpgrade? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<TurnOnAfterFirstUpgrade?> InstanceLocal = new();

    public GameObject?[] objectsToTurnOn = Array.Empty<GameObject?>();
    public bool isSet;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (PlayerPrefs.GetInt("UpgradeBoostsShowed", 0) != 0)
        {
            isSet = true;
            // UpgradeBoostsShowed alone counts as done, and copying it here lets
            // FIRST_UPGRADE_DONE carry the result by itself from then on.
            PlayerPrefs.SetInt("FIRST_UPGRADE_DONE", 1);
        }
        else isSet = PlayerPrefs.GetInt("FIRST_UPGRADE_DONE", 0) != 0;
        foreach (var o in objectsToTurnOn) o?.SetActive(isSet);
    }

    public void SetAfterFirstUpgradeAndTurnOnProperObjects()
    {
        if (isSet) return;
        isSet = true;
        PlayerPrefs.SetInt("FIRST_UPGRADE_DONE", 1);
        foreach (var o in objectsToTurnOn) o?.SetActive(true);
    }
}
