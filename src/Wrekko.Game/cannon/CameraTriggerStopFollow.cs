using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>A volume where the follow camera lets the dummy fly on alone.</summary>
public sealed class CameraTriggerStopFollow : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Ragdoll || CannonCameraManager.instance is not { } m) return;
        m.canFollowRagdoll = false;
    }
}
