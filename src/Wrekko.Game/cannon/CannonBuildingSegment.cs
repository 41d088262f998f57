using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>One part of a building: its pieces wait kinematic until the building collapses, and the chests inside.</summary>
public sealed class CannonBuildingSegment : Component
{
    public List<Rigidbody> rigidbodies = new();
    public List<CannonChests> cannonChests = new();

    /// <summary>Lets every piece fall and opens the chests.</summary>
    public void Collapse()
    {
        foreach (var rb in rigidbodies)
            if (rb is not null && !rb.IsDestroyed) rb.IsKinematic = false;
        foreach (var c in cannonChests)
            if (c is not null && !c.IsDestroyed) c.ActivateChest();
    }
}
