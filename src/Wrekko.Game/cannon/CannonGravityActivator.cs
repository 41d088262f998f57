using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>A zone that gives the flying dummy its gravity back, once per scene.</summary>
public sealed class CannonGravityActivator : Component
{
    public bool isActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated || other.GameObject.Layer != Layers.Ragdoll) return;
        isActivated = true;
        CannonRagdollBehaviour.instance?.TurnOnRigids(true);
    }
}
