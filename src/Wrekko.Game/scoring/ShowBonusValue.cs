/*
 * Shows a boost's percentage on its label 1.5 seconds after starting, reading the after-reset
 * level from the boosts manager.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scoring;

/// <summary>The text that announces the coin bonus kept after a progress reset.</summary>
public sealed class ShowBonusValue : Component
{
    public static ShowBonusValue? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<ShowBonusValue?> InstanceLocal = new();
    public bool isReseting;
    public Text? text;

    protected override void Awake() { instance = this; text ??= GetComponent<Text>(); }
    protected override void Start() => Invoke(GetValueForBonus, 1.5f);
    /// <summary>
    /// Released only while still held, so a newer instance that took the slot in its own Awake
    /// stays registered.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void GetValueForBonus()
    {
        // The label keeps its earlier text during a reset or without a manager.
        if (isReseting || BoostsManager.instance is not { } bm || text is null) return;
        text.Value = "+" + bm.GetBoostLvlAfterReset(BoostType.carMass) + "%";
    }
}
