using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>A hidden egg: the flying dummy cracks it open for coins paid at once.</summary>
public sealed class Egg : Component
{
    public bool eggCollected;
    public int gemIndex;
    public int coinsForHit = 150;
    public Component? boomAnimator;
    public Component? floatingAnimator;
    public Collider? colliderz;
    public AudioSource? audioSource;
    public ParticleEmitter? particles;
    public ParticleEmitter? particleSystem;
    public Transform? parent2;

    // the burst sprays upwards out of the egg
    private static readonly Quaternion BurstTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    public void ShowUp()
    {
        audioSource ??= GetComponent<AudioSource>();
        // one copy for the egg's life, however often it is shown
        if (particles is not null && particleSystem is null)
            particleSystem = ParticleCopy.Make(particles, parent2, Transform.Position, BurstTilt);
        particleSystem?.GameObject.SetActive(false);
        eggCollected = false;
        if (boomAnimator is not null) boomAnimator.Enabled = false;
        if (floatingAnimator is not null) floatingAnimator.Enabled = true;
        if (colliderz is not null) colliderz.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (eggCollected || other.GameObject.Layer != Layers.Ragdoll) return;
        // after the stop the run's coins are already counted: an egg hit then would be used up for nothing
        if (GameManager.Instance is { } gm && gm.gameState != gameState.flying) return;
        ParticleCopy.Burst(particleSystem);
        if (audioSource is not null) { audioSource.Stop(); audioSource.Play(); }
        Haptics.Impact(HapticImpact.Heavy);
        eggCollected = true;
        if (boomAnimator is not null) boomAnimator.Enabled = true;
        if (floatingAnimator is not null) floatingAnimator.Enabled = false;
        EggsManager.instance?.CollectEGG(gemIndex, coinsForHit);
    }
}
