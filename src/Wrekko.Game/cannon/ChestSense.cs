using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>A chest's wider sensing volume: a dummy passing close by opens the chest.</summary>
public sealed class ChestSense : Component
{
    public CannonChests? chest;

    protected override void OnTriggerEnter(Collider other)
    {
        if (chest is not null && other.GameObject.Layer == Layers.Ragdoll) chest.ActivateChest();
    }
}
