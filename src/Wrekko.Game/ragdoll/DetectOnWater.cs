using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Ragdoll;

/// <summary>On a water surface: marks the dummy as having touched water.</summary>
public sealed class DetectOnWater : Component
{
    public IWaterTouchReceiver? forceOnStart;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer == Layers.Ragdoll) forceOnStart?.ChangeStoppedWaterBoolOnTrue();
    }
}
