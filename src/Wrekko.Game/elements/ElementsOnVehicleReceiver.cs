/*
 * Passes the equipped car's CARID to the vehicle switcher whenever the followed tab announces an
 * equip or a swap. The tab is remembered in Start so that OnDestroy can detach the same handlers
 * from it.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Elements;

/// <summary>Switches the car to the one the car tab equips.</summary>
public sealed class ElementsOnVehicleReceiver : Component
{
    public int indexOfActiveVehicle;
    public int defaultBasicVehicle;
    public vehicleSwitcher? vehSwitcher;
    public PanelManagerForSpecificElements? panelManager;

    private PanelManagerForSpecificElements? _panel;

    protected override void Start()
    {
        indexOfActiveVehicle = 0;
        _panel = panelManager;
        if (_panel is null) return;
        _panel.UnEquipElement += HandleUnEquip;
        _panel.EquipElementOnSpecificPart += HandleEquip;
        _panel.UnEquipOldObjAndEquipNewOne += HandleUnEquipAndEquipNewOne;
    }

    protected override void OnDestroy()
    {
        if (_panel is null) return;
        _panel.UnEquipElement -= HandleUnEquip;
        _panel.EquipElementOnSpecificPart -= HandleEquip;
        _panel.UnEquipOldObjAndEquipNewOne -= HandleUnEquipAndEquipNewOne;
        _panel = null;
    }

    public void HandleEquip(Element el) => UseNewElement(el);

    public void HandleUnEquipAndEquipNewOne(Element el) => UseNewElement(el);

    /// <summary>
    /// Taking a car off changes nothing here: the car on show stays until another one is equipped.
    /// </summary>
    public void HandleUnEquip(Element el) { }

    /// <summary>
    /// Without a switcher the call does nothing, so the tab can announce equips in a scene that has
    /// no car to switch.
    /// </summary>
    public void UseNewElement(Element el) => vehSwitcher?.RetrieveDataFromConfig(el.CARID);
}
