/*
 * Shows equipped gadgets on the dummy by changing the mesh of slot elements that already sit on
 * its body parts. It listens to one tab's three equip events from Start until OnDestroy. Each
 * event brings the catalogue element, whose position picks the slot; the slot then takes over the
 * mesh and the destructible flag, or loses both when the gadget comes off.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Course;

namespace Wrekko.Game.Elements;

/// <summary>Puts each gadget the gadget tab equips on its body part, breakable when the gadget says so.</summary>
public sealed class ElementsOnRagdollReceiver : Component
{
    public Element? leftFeet, rightFeet, leftKnee, rightKnee, hips, chest, elbowLeft, elbowRight, handLeft, handRight, head;
    public PanelManagerForSpecificElements? panelManager;

    /// <summary>
    /// The tab subscribed to in Start, kept so that OnDestroy detaches from that same one even if
    /// `panelManager` has changed since.
    /// </summary>
    private PanelManagerForSpecificElements? _panel;

    protected override void Start()
    {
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

    /// <summary>
    /// An unassigned slot or an unknown position gives null, which the callers take as nothing to
    /// dress.
    /// </summary>
    public Element? elementBasedOnPosition(ElementPosition position) => position switch
    {
        ElementPosition.head => head,
        ElementPosition.elbowLeft => elbowLeft,
        ElementPosition.elbowRight => elbowRight,
        ElementPosition.handLeft => handLeft,
        ElementPosition.handRight => handRight,
        ElementPosition.hips => hips,
        ElementPosition.kneeLeft => leftKnee,
        ElementPosition.kneeRight => rightKnee,
        ElementPosition.feetLeft => leftFeet,
        ElementPosition.feetRight => rightFeet,
        ElementPosition.chest => chest,
        _ => null,
    };

    public void HandleEquip(Element el) => UseNewElement(elementBasedOnPosition(el.elementPosition), el);

    /// <summary>
    /// A swap needs no separate removal: the new mesh and flag overwrite the old ones in the same
    /// slot.
    /// </summary>
    public void HandleUnEquipAndEquipNewOne(Element el) => UseNewElement(elementBasedOnPosition(el.elementPosition), el);

    public void HandleUnEquip(Element el)
    {
        var slot = elementBasedOnPosition(el.elementPosition);
        if (slot is null) return;
        if (slot.meshFilter is not null) slot.meshFilter.mesh = null;
        if (slot.GetComponent<injectRigidBody>() is { } injector) injector.canBeDestructible = false;
    }

    public void UseNewElement(Element? slot, Element el)
    {
        if (slot is null) return;
        if (slot.meshFilter is not null) slot.meshFilter.mesh = el.meshToPut;
        if (slot.GetComponent<injectRigidBody>() is { } injector) injector.canBeDestructible = el.canBeDestructible;
    }
}
