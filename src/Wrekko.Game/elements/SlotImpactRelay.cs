using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Course;

namespace Wrekko.Game.Elements;

/// <summary>On a body part: its impacts with the ground reach the gadget slot it carries, which may break loose.</summary>
public sealed class SlotImpactRelay : Component
{
    public injectRigidBody? slot;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (slot is null) return;
        int l = collision.GameObject.Layer;
        if (l == Layers.Sand || l == Layers.Ground || l == Layers.Default) slot.AddRigidbody();
    }
}
