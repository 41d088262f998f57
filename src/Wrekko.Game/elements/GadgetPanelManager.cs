/*
 * The gadget tab: the shared tab logic bound to gadgets, with its own instance.
 */
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Elements;

public sealed class GadgetPanelManager : PanelManagerForSpecificElements
{
    public static GadgetPanelManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<GadgetPanelManager?> InstanceLocal = new();

    public GadgetPanelManager() => elementTypeHoldingInPanel = ElementType.Gadget;

    protected override void RegisterInstance() => instance = this;

    protected override void UnregisterInstance()
    {
        // Only the registered tab clears the entry, so a replacement that registered earlier
        // stays.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A separate key keeps this tab's browsed position from overwriting another's.
    /// </summary>
    protected override string ActiveIndexKey => "ActiveSkinIndex_Gadget";
}
