using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The scorer of a run: distance, record, milestones, bonus events and the run's reward.</summary>
public sealed class DistanceManager : Component
{
    public static DistanceManager? instance;

    public bool hasNewRecord;
    public int differentBonuses;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Bonus shown in the next small popup.</summary>
    public void AddBonusForDifferentEvent(int x, string communicate) { differentBonuses += x; _ = communicate; }

    /// <summary>Bonus shown in the big-event banner.</summary>
    public void AddBonusForEventWithBigEvent(int x, string communicate) { differentBonuses += x; _ = communicate; }

    /// <summary>Bonus with sound only, no text.</summary>
    public void AddBonusCoinsWithoutCommunicate(int x) => differentBonuses += x;
}
