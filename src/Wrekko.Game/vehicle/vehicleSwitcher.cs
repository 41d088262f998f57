/*
 * Shows one of four car models by name and stores that name in the player prefs. Start applies the
 * stored name at once; on the first start it also sets a flag and, 1.5 seconds later, applies the
 * remote value through the same method, which replaces the stored name.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Services;

namespace Wrekko.Game.Vehicle;

/// <summary>Chooses which car model is shown: the stored choice, or on the first start the remote default.</summary>
public sealed class vehicleSwitcher : Component
{
    public string vehType = "CHALLENGER";
    public VehicleDefinition? dodge, vwArteon, vwGolf, silverado;

    protected override void Start()
    {
        vehType = PlayerPrefs.GetString("vehType_as_test_default", "CHALLENGER");
        if (PlayerPrefs.GetInt("vehType_defualt_alreadySet", 0) != 0) RetrieveDataFromConfig(vehType);
        else
        {
            // Stored before the wait, so later starts take the other branch and keep the stored
            // choice.
            PlayerPrefs.SetInt("vehType_defualt_alreadySet", 1);
            RetrieveDataFromConfig(vehType);
            StartCoroutine(waitAndRetrieveData());
        }
    }

    private System.Collections.IEnumerator waitAndRetrieveData()
    {
        yield return WaitForSeconds.Of(1.5f);
        RetrieveDataFromConfig(RemoteValues.Text("VEHICLE_TYPE"));
    }

    public void RetrieveDataFromConfig(string s)
    {
        dodge?.TurnOff(); vwArteon?.TurnOff(); vwGolf?.TurnOff(); silverado?.TurnOff();
        VehicleDefinition? picked;
        switch (s)
        {
            case "ARTEON": picked = vwArteon; break;
            case "GOLF": picked = vwGolf; break;
            case "SILVERADO": picked = silverado; break;
            case "CHALLENGER": picked = dodge; break;
            // An unknown, empty or null name falls back to this model, and s is rewritten so that
            // the name stored below matches the car shown.
            default: picked = dodge; s = "CHALLENGER"; break;
        }
        vehType = s;
        picked?.UseVehicle();
        PlayerPrefs.SetString("vehType_as_test_default", s);
    }
}
