/*
 * Ties the inherited panel manager to vehicles through the element type and index key it supplies.
 * The shared instance is cleared only while it still points here, so a newer manager's
 * registration survives.
 */
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Elements;

public sealed class VehiclesPanelManager : PanelManagerForSpecificElements
{
    public static VehiclesPanelManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<VehiclesPanelManager?> InstanceLocal = new();

    public VehiclesPanelManager() => elementTypeHoldingInPanel = ElementType.Vehicle;

    protected override void RegisterInstance() => instance = this;

    protected override void UnregisterInstance()
    {
        if (instance == this) instance = null;
    }

    protected override string ActiveIndexKey => "ActiveSkinIndex_Vehicle";
}
