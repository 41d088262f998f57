using Wrekko.Engine.Core;
using Wrekko.Game.Economy;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>
/// Puts the perks of the worn elements in force when a run starts and takes them away when the game is back in
/// the menu, so what the player wears at the start line is what acts in the run.
/// </summary>
public sealed class ElementPerksInRun : Component
{
    private readonly List<Element> _active = new();
    private SessionLink _session;

    /// <summary>The perks in force in the run under way, by name, for the run report.</summary>
    public readonly List<string> perksInForce = new();

    protected override void Start() => _session.Attach(HandleRestart, HandleStateChanged);

    protected override void OnDestroy()
    {
        _session.Detach();
        TakeAway();
    }

    private void HandleStateChanged(gameState state)
    {
        if (state != gameState.driving) return;
        TakeAway();
        if (ElementManager.instance is not { } em) return;
        foreach (var e in em.elements)
        {
            if (!e.elementEquipped || e.elementPerk == ElementPerk.none) continue;
            e.ActivatePerk();
            _active.Add(e);
            var name = e.elementPerk.ToString();
            if (!perksInForce.Contains(name)) perksInForce.Add(name);
        }
        ScaleGems(ElementPerks.Factor(ElementPerk.biggerTriggerOnGems));
    }

    private void HandleRestart() => TakeAway();

    private void TakeAway()
    {
        foreach (var e in _active) e.DeActivatePerk();
        _active.Clear();
        perksInForce.Clear();
        ScaleGems(1f);
    }

    private static void ScaleGems(float factor)
    {
        if (GemsManager.instance is not { } gm) return;
        foreach (var g in gm.gemsObjects) g?.ScaleTrigger(factor);
    }
}
