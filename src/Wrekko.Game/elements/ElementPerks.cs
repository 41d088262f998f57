namespace Wrekko.Game.Elements;

/// <summary>How much of each perk the worn elements put in force for the run under way; nothing without elements.</summary>
public static class ElementPerks
{
    public static float Amount(ElementPerk perk) => ElementManager.instance?.PerkAmount(perk) ?? 0f;

    /// <summary>1 plus the perk's amount: the factor a perk that strengthens something applies (never below 1).</summary>
    public static float Factor(ElementPerk perk)
    {
        float a = Amount(perk);
        return float.IsFinite(a) && a > 0f ? 1f + a : 1f;
    }
}
