namespace Wrekko.Game;

public sealed class CostumePanelManager : PanelManagerForSpecificElements
{
    public static CostumePanelManager? instance;

    public CostumePanelManager() => elementTypeHoldingInPanel = ElementType.RagdollCostume;

    protected override void RegisterInstance() => instance = this;

    protected override void UnregisterInstance()
    {
        if (instance == this) instance = null;
    }
}
