using Wrekko.Engine.Core;
using Wrekko.Game.Ragdoll;

namespace Wrekko.Game.Elements;

/// <summary>Dresses the dummy in the costume the costume tab equips; a dummy type from the same tab switches its body look.</summary>
public sealed class ElementOnCostumeReceiver : Component
{
    public Element? mainElement;
    public SkinnedDummy? skinnedMesh;
    public ragdoll_meshSwitcher? meshSwitcher;

    private PanelManagerForSpecificElements? _panel;

    /// <summary>The costume tab this receiver follows; the shared costume tab unless the scene gives another.</summary>
    public PanelManagerForSpecificElements? panelManager;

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

    public void HandleEquip(Element el) => UseNewElement(el);

    public void HandleUnEquipAndEquipNewOne(Element el) => UseNewElement(el);

    public void HandleUnEquip(Element el) { }

    public void UseNewElement(Element el)
    {
        if (el.elementType == ElementType.RagdollDummy)
        {
            if (el.dummyLook.Length > 0) meshSwitcher?.Apply(el.dummyLook);
            return;
        }
        if (skinnedMesh is null) return;
        skinnedMesh.sharedMesh = el.meshToPut;
        // a costume without colours of its own wears the dummy type's
        if (el.materialsToPut.Length == 0) skinnedMesh.ClearMaterials();
        for (int i = 0; i < el.materialsToPut.Length && i < skinnedMesh.MaterialCount; i++)
            skinnedMesh.SetMaterial(i, el.materialsToPut[i]);
    }
}
