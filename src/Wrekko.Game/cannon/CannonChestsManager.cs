using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Cannon;

/// <summary>
/// Prices the gold chests of the game's scenery from the player's boost levels, so the chests keep pace with the
/// upgrades the player can afford.
/// </summary>
public sealed class CannonChestsManager : Component
{
    public static CannonChestsManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonChestsManager?> InstanceLocal = new();

    public const string UpgradesMultiplierKey = "UPGRADES_MULTIPLIER";

    public List<CannonChests> chests = new();
    public List<CannonChests> goldChests = new();
    public bool useSceneriesVariants = true;
    public int reward, enginePrice = 100, bouncePrice, coinsPrice, engineLvl, bounceLvl = 1, coinsLvl = 1, mediumPrice, scVar;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (useSceneriesVariants)
        {
            goldChests.Clear();
            scVar = (int)(CannonSceneryVariantManager.instance?.GetSceneryVariant() ?? SceneryVariant.var_a);
            foreach (var c in chests)
                if (c is not null && !c.IsDestroyed && (int)c.sceneryVariant == scVar) goldChests.Add(c);
        }
        SelectElementChests((SceneryVariant)scVar);
        CalculateReward();
        SetRewardsToChest();
    }

    public void CalculateAndSetRewardToChests()
    {
        CalculateReward();
        SetRewardsToChest();
    }

    public void CalculateReward()
    {
        float x = RemoteValues.Float(UpgradesMultiplierKey, 1f);
        engineLvl = PlayerPrefs.GetInt(nameof(BoostType.carSpeed), 1);
        bouncePrice = PlayerPrefs.GetInt(nameof(BoostType.dollBounce), 1);
        coinsPrice = PlayerPrefs.GetInt(nameof(BoostType.carMass), 1);
        long sum = mediumPrice;
        for (int i = 0; i < 3; i++)
            sum += Trunc(x * (engineLvl + i) * enginePrice) + Trunc(x * (bounceLvl + i) * bouncePrice) + Trunc(x * (coinsLvl + i) * coinsPrice);
        // a remote multiplier below zero gives no chest a negative price (a chest that charges)
        mediumPrice = (int)Math.Clamp(sum, 0, int.MaxValue);
        reward = mediumPrice / 3;
    }

    // single-precision products truncated toward zero; a remote multiplier cannot push one past the whole numbers
    private static long Trunc(float v) => float.IsFinite(v) ? (long)Math.Clamp(v, -1e15f, 1e15f) : 0;

    public void SetRewardsToChest()
    {
        // no gold chest in this scenery: nothing to share the price among
        if (goldChests.Count == 0) return;
        int p = mediumPrice / goldChests.Count;
        if (p % 10 > 0) p += 10 - p % 10;
        reward = p;
        foreach (var c in goldChests) c.amountOfReward = p;
    }

    private static void SelectElementChests(SceneryVariant variant) =>
        CannonElementsManager.instance?.DeleteChestsAndLeaveOnlyForSpecificVariant(variant);
}
