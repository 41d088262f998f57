using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;

namespace Wrekko.Game.Cannon;

/// <summary>Draws the game's scenery when the cannon scene loads and keeps the island or the ship environment.</summary>
public sealed class CannonSceneryVariantManager : Component
{
    public static CannonSceneryVariantManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonSceneryVariantManager?> InstanceLocal = new();

    public const string ShipProbabilityKey = "CANNON_MODE_SHIP_PROBABILITY";
    public const float DefaultShipProbability = 0.9f;

    public int tmp;
    public SceneryVariant sceneryVariant;
    public GameObject? shipEnvironment, islandEnvironment;
    public bool var_ship_b_possible = true;
    /// <summary>A scene that is always played on one variant (a test scene, a showcase) sets it here.</summary>
    public SceneryVariant? forcedVariant;

    protected override void Awake()
    {
        instance = this;
        tmp = Rng.Range(0, 1000);
        int a = Rng.Range(0, 1000);
        sceneryVariant = forcedVariant ?? Draw(tmp, a, RemoteValues.Text(ShipProbabilityKey), var_ship_b_possible);
        bool ship = sceneryVariant is SceneryVariant.var_ship or SceneryVariant.var_ship_b;
        if (ship)
        {
            GameObject.Destroy(islandEnvironment);
            shipEnvironment?.SetActive(true);
        }
        else
        {
            islandEnvironment?.SetActive(true);
            GameObject.Destroy(shipEnvironment);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public SceneryVariant GetSceneryVariant() => sceneryVariant;

    /// <summary>
    /// The variant for a layout draw and an environment draw (each 0..999) and the remote ship chance: an unparsable
    /// chance counts as 0.9, a chance of 0 or less always gives an island.
    /// </summary>
    public static SceneryVariant Draw(int layout, int environment, string shipProbability, bool shipBPossible)
    {
        float p = RemoteValues.ParseFloat(shipProbability, float.NaN);
        bool parsed = !float.IsNaN(p);
        if (!parsed) p = DefaultShipProbability;
        bool ship = (!parsed || p > 0f) && environment <= p * 1000f;
        if (ship) return layout <= 500 || !shipBPossible ? SceneryVariant.var_ship : SceneryVariant.var_ship_b;
        return layout <= 300 ? SceneryVariant.var_a : layout <= 599 ? SceneryVariant.var_b : SceneryVariant.var_c;
    }
}
