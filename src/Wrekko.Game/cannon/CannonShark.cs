using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>The shark: it swims under whatever falls into its water.</summary>
public sealed class CannonShark : Component
{
    public bool shark = true;
    public Transform? sharkTransform;

    public void SharkAttack(Transform target)
    {
        if (sharkTransform is null) return;
        var p = target.Position;
        sharkTransform.Position = new System.Numerics.Vector3(p.X, sharkTransform.Position.Y, p.Z);
    }

    public void PerformAttack() { }

    // the scene lets the shark follow the dummy that fell into its zone
    protected override void OnTriggerEnter(Collider other)
    {
        if (shark && other.GameObject.Layer == Layers.Ragdoll) SharkAttack(other.Transform);
    }
}
