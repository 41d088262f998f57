/*
 * Runs a hittable course object through rest, hit and reset. Start records the rest pose and
 * gathers the colliders, then HandleGameRestart puts the object into its waiting state, as it does
 * on each later restart. A car or dummy first enters the trigger, which frees the body and turns
 * the solid colliders on; the contact that follows reaches OnCollisionEnter, where effects and
 * rewards are decided. The alreadyHit flag limits the payouts for car and dummy hits, while
 * detectCollision follows the session state.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Cannon;
using Wrekko.Game.Elements;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Course;

/// <summary>
/// A crate, bomb or the like on the course: pays bonus coins when hit and is back in its place on every return
/// to the menu. It waits kinematic with its solid colliders off, so only its trigger notices the car or dummy.
/// </summary>
public sealed class ResetPositionAfterRestart : Component
{
    public Vector3 position;
    public Quaternion rotation;
    public Rigidbody? rigid;
    public AudioSource? audioSource;
    public int coinsForHit;
    public string Comunicate = "";
    public bool showBigEvent;
    public bool detectColisionWithGround;
    public ParticleEmitter? particles;
    public Transform? parent2;
    public ParticleEmitter? particleSystem;
    public Collider[] allColliders = Array.Empty<Collider>();
    public bool dontTurnOffCollider;
    public bool useBombMechanism;
    public ParticlePlayAndHideMesh? playAndHideMesh;
    public bool alreadyHit;
    public bool detectCollision;

    // the particle copy leans back so the burst sprays up and away from the road
    private static readonly Quaternion ParticleTilt = new(-0.5f, 0f, 0f, 0.8660254f);

    private SessionLink _session;
    private readonly List<Collider> _scratch = new(4);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(Comunicate)) Comunicate = "BOX";
        alreadyHit = false;
        if (particles is not null && particleSystem is null)
            particleSystem = ParticleCopy.Make(particles, parent2, Transform.Position, ParticleTilt);
        rigid = GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.IsKinematic = true;
            rigid.Velocity = Vector3.Zero;
        }
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, true);
        allColliders = _scratch.ToArray();
        // Needs allColliders filled just above; on the empty default array it would switch nothing
        // off.
        if (!dontTurnOffCollider) SolidCollidersEnabled(false);
        // The rest pose has to be read before HandleGameRestart runs below, because that method
        // writes it back; the other way round the object would jump to the fields' default values.
        position = Transform.LocalPosition;
        rotation = Transform.LocalRotation;
        _session.Attach(HandleGameRestart, handleStateChange);
        HandleGameRestart();
    }

    protected override void OnDestroy() => _session.Detach();

    public void HandleGameRestart()
    {
        if (useBombMechanism) playAndHideMesh?.ResetParticles();
        if (rigid is not null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
            // Made kinematic again after the speeds are cleared, so the object holds its rest pose
            // until the next trigger hit.
            rigid.IsKinematic = true;
            alreadyHit = false;
        }
        particleSystem?.GameObject.SetActive(false);
        if (!dontTurnOffCollider) SolidCollidersEnabled(false);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
    }

    /// <summary>
    /// True only while flying. It gates the bonus for dummy and ground contacts; a car hit pays
    /// without it.
    /// </summary>
    public void handleStateChange(gameState state) => detectCollision = state == gameState.flying;

    private void SolidCollidersEnabled(bool on)
    {
        // Triggers are left alone, since a waiting object needs its trigger to notice the next
        // hit.
        foreach (var c in allColliders)
            if (!c.IsTrigger) c.Enabled = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (layer != Layers.Car && layer != Layers.Ragdoll) return;
        if (rigid is not null)
        {
            // A bomb is never released as a moving body: it stays kinematic and its mesh gives way
            // to the effect. Other objects become dynamic here, before the solid contact arrives.
            if (useBombMechanism) { PlayHitSound(); playAndHideMesh?.PlayParticleAndHideMesh(); }
            else rigid.IsKinematic = false;
        }
        // Makes the object solid, which lets the same car or dummy go on to cause the contact
        // handled in OnCollisionEnter.
        foreach (var c in allColliders) c.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.GameObject.Layer;
        if (layer == Layers.Car)
        {
            if (particles is not null) ParticleCopy.Burst(particleSystem);
            Haptics.Impact(HapticImpact.Heavy);
            PlayHitSound();
            if (rigid is not null)
            {
                // The speed is set outright, so a crate flies up at 15 and along Z at 20 however
                // fast the car was; only the sideways part varies, between -5 and 5.
                if (!useBombMechanism) rigid.Velocity = new Vector3(Rng.Range(-5f, 5f), 15f, 20f);
                else playAndHideMesh?.PlayParticleAndHideMesh();
            }
            // The hit count and bonus come once, while the burst, haptics and sound above repeat
            // on every car contact.
            if (!alreadyHit)
            {
                alreadyHit = true;
                EasySuspension.instance?.CarHittedIncrement();
                PayBonus();
            }
            // Outside the alreadyHit check, so each further contact with the car is passed on as
            // well.
            RearWheelDrive.instance?.ResistObstacle(ElementPerks.Amount(ElementPerk.obstaclesResistance));
        }
        else if (layer == Layers.Ragdoll)
        {
            // an earlier dummy still tumbling on the wreck must not switch gravity on for the one now in flight
            if (CannonRagdollBehaviour.instance is { } cannonDummies && cannonDummies.IsCurrent(collision.Rigidbody)) cannonDummies.TurnOnRigids(true);
            if (!alreadyHit && CannonEndGameBehaviour.instance is { } cannon)
            {
                cannon.AddCoinsToReward(coinsForHit);
                // paid once per object: a dummy bouncing on the same crate must not pay again on every contact
                alreadyHit = true;
            }
            if (detectCollision && !alreadyHit)
            {
                Haptics.Impact(HapticImpact.Medium);
                PlayHitSound();
                ParticleCopy.Burst(particleSystem);
                alreadyHit = true;
                if (!detectColisionWithGround) PayBonus();
            }
        }
        // For objects that pay on landing: they must have been hit earlier and then touch a ground
        // layer during the flight.
        if (detectCollision && alreadyHit && detectColisionWithGround && IsGround(layer) && DistanceManager.instance is not null)
        {
            ParticleCopy.Burst(particleSystem);
            PayBonus();
            Haptics.Impact(HapticImpact.Heavy);
        }
    }

    /// <summary>The coins of a broken object with the elements' bonus factor (below 1 pays them as they are).</summary>
    public static int CoinsWithElementBonus(int coins, float factor) =>
        float.IsFinite(factor) && factor > 1f ? (int)MathF.Min(coins * factor, int.MaxValue / 4) : coins;

    private static bool IsGround(int layer) => layer is Layers.Sand or Layers.Water or Layers.Default or Layers.Ground;

    private void PlayHitSound()
    {
        var sm = SoundManager.instance;
        // The object's own source wins over the manager's shared one. With no manager the source
        // is restarted directly, and with neither there is no sound.
        var src = audioSource ?? sm?.hitObstacle;
        if (sm is not null) sm.PlayAudioOneShot(src);
        else if (src is not null) { src.Stop(); src.Play(); }
    }

    private void PayBonus()
    {
        // An object worth 0 or less shows no bonus text either, as the message travels with the
        // payout.
        if (coinsForHit <= 0 || DistanceManager.instance is not { } dm) return;
        // The product is cut to whole coins: 25 coins at a factor of 1.5 pay 37, and at 0.8 they
        // pay 25.
        int coins = CoinsWithElementBonus(coinsForHit, dm.bonusMultiplierFromElements);
        if (showBigEvent) dm.AddBonusForEventWithBigEvent(coins, Comunicate);
        else dm.AddBonusForDifferentEvent(coins, Comunicate);
    }
}
