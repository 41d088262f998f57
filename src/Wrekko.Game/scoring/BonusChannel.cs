namespace Wrekko.Game.Scoring;

/// <summary>
/// Big-event bonuses of one run (the gate, the car's speed grade, the dummy's head landing) on their way to the scorer.
/// The map's builder makes one and hands it to both sides, so no piece needs to know who keeps the score.
/// </summary>
public sealed class BonusChannel
{
    /// <summary>Coins and the caption key of the banner.</summary>
    public event Action<int, string>? BigBonus;

    public void Raise(int coins, string caption) => BigBonus?.Invoke(coins, caption);
}
