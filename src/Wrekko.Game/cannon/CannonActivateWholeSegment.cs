using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>A building's trigger: the first dummy to fly in brings the whole building down and opens its chests.</summary>
public sealed class CannonActivateWholeSegment : Component
{
    public bool isActivated;
    public List<CannonBuildingSegment> segment = new();
    public Transform? targetTransform, cameraBehaviourAfterHit;
    public AudioSource? audioSourceToPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated || other.GameObject.Layer != Layers.Ragdoll) return;
        if (audioSourceToPlay is not null) { audioSourceToPlay.Stop(); audioSourceToPlay.Play(); }
        isActivated = true;
        if (Cannon_SharkCamActivator.instance is { } shark) shark.isActivated = true;
        foreach (var s in segment)
            if (s is not null && !s.IsDestroyed) s.Collapse();
    }
}
