using Wrekko.Engine.Core;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scenes;

namespace Wrekko.Game.Elements;

/// <summary>
/// Dresses the shop's mannequin in the browsed costume or dummy type, so each one is seen on the turntable before
/// it is bought; the mannequin keeps wearing the equipped gadgets.
/// </summary>
public sealed class ShopPreview : Component
{
    public PanelManagerForSpecificElements? manager;
    public ElementOnCostumeReceiver? dresser;
    public RagdollRenderer? mannequin;
    public GameObject? hairpiece;

    private PanelManagerForSpecificElements? _subscribed;

    protected override void Start()
    {
        _subscribed = manager;
        if (_subscribed is not null) _subscribed.IndexOfSkinChanged += Show;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.IndexOfSkinChanged -= Show;
        _subscribed = null;
    }

    public void Show(Element el)
    {
        if (el.elementType == ElementType.RagdollDummy)
        {
            if (dresser?.skinnedMesh is { } skin) skin.sharedMesh = null;
            mannequin?.ClearMaterials();
            if (mannequin is not null) mannequin.Look = DummyBuilder.LookNamed(el.dummyLook);
            hairpiece?.SetActive(el.dummyLook == "RAGMOGUL");
            return;
        }
        hairpiece?.SetActive(false);
        if (mannequin is not null) mannequin.Look = DummyBuilder.LookNamed(EquippedLook());
        dresser?.UseNewElement(el);
    }

    private static string EquippedLook()
    {
        if (ElementManager.instance is { } em)
            foreach (var e in em.elements)
                if (e.elementType == ElementType.RagdollDummy && e.elementEquipped) return e.dummyLook;
        return "DUMMY";
    }
}
