/*
 * Specialises the panel manager for RagdollCostume elements: the constructor fixes the type, and
 * the two overrides publish this object as instance and clear it only while it is still the
 * registered one.
 */
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Elements;

public sealed class CostumePanelManager : PanelManagerForSpecificElements
{
    public static CostumePanelManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CostumePanelManager?> InstanceLocal = new();

    public CostumePanelManager() => elementTypeHoldingInPanel = ElementType.RagdollCostume;

    protected override void RegisterInstance() => instance = this;

    protected override void UnregisterInstance()
    {
        if (instance == this) instance = null;
    }
}
