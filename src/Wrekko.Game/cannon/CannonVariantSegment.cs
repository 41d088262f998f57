using Wrekko.Engine.Core;

namespace Wrekko.Game.Cannon;

/// <summary>Objects that belong to one scenery variant: kept and switched on in that variant, deleted in the others.</summary>
public sealed class CannonVariantSegment : Component
{
    public SceneryVariant sceneryVariant;
    public List<GameObject> sceneryObjects = new();

    protected override void Start()
    {
        if (CannonSceneryVariantManager.instance is not { } vm) return;
        if (sceneryVariant != vm.GetSceneryVariant())
        {
            foreach (var o in sceneryObjects) GameObject.Destroy(o);
            sceneryObjects.Clear();
            return;
        }
        foreach (var o in sceneryObjects) o.SetActive(true);
    }
}
