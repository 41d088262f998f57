using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Cannon;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Economy;

/// <summary>A gem on the course: the flying dummy takes it by passing through.</summary>
public sealed class GemsObject : Component
{
    public bool GemCollected;
    public int gemIndex;
    public int amountOfGems = 1;

    private SphereCollider? _trigger;
    private float _radius = -1f;

    protected override void Awake() => amountOfGems = 1;

    /// <summary>Grows the pick-up sphere by <paramref name="factor"/> of its built size (1 puts it back).</summary>
    public void ScaleTrigger(float factor)
    {
        _trigger ??= GetComponent<SphereCollider>();
        if (_trigger is null) return;
        if (_radius < 0f) _radius = _trigger.Radius;
        _trigger.Radius = _radius * (float.IsFinite(factor) && factor > 0f ? factor : 1f);
    }

    /// <summary>Shows or hides the gem; a shown gem can be taken again.</summary>
    public void SetShown(bool shown)
    {
        if (shown) GemCollected = false;
        GameObject.SetActive(shown);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GemCollected || other.GameObject.Layer != Layers.Ragdoll) return;
        GemCollected = true;
        Haptics.Impact(HapticImpact.Heavy);
        if (GemsManager.instance is { } gm) gm.CollectGem(gemIndex, amountOfGems);
        else
        {
            // a cannon scenery's gem has no map to be remembered on: it only pays the cannon game
            GameObject.SetActive(false);
            CannonEndGameBehaviour.instance?.AddGemsToReward(amountOfGems);
        }
    }
}
