/*
 * Replaces the dummy's velocity when something on the ragdoll layer enters the trigger. The new
 * speed comes from a base force copied from the suspension, the bounce boost level, a multiplier
 * parsed from param and a costume perk. The first bounce of a run also plays a sound and pays a
 * distance bonus, and once the bounces are used up an entry only makes a splash. A restart resets
 * the counters and parses param again.
 */
using System.Globalization;
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Course;

/// <summary>A trampoline or a water surface: bounces the dummy up to three times a run, scaled by the bounce boost.</summary>
public sealed class BounceBehaviour : Component
{
    public ForceOnStart? ragdollRigidbody;
    public Vector3 bounceForceOnRagdoll;
    public bool useTextString;
    public string CommunicateTxt = "";
    public float forceMulti;
    public float boostCalculations;
    public float ragdollOnWaterMultiplier;
    public bool canJumpAgain;
    public int jumpCount;
    public bool isTrampoline;
    public int valueToAdd = 20;
    public AudioSource? sourcetosound;
    public int layerToCollide;
    public string param = "0.02";
    public bool jumped;

    public const float DefaultMultiplier = 0.02f;
    public const float MaxUpSpeed = 50f;
    public const int MaxBounces = 3;

    private SessionLink _session;

    protected override void Start()
    {
        layerToCollide = Layers.Ragdoll;
        canJumpAgain = true;
        jumpCount = 0;
        _session.Attach(HandleRestart, HandleStateChanged);
        // Without a suspension instance, the force already set on this component stays in use.
        if (EasySuspension.instance is { } s) bounceForceOnRagdoll = s.bounceForceOnRagdoll;
        boostCalculations = BounceLevel();
        ragdollOnWaterMultiplier = ParseMultiplier(param);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    /// <summary>
    /// With no boosts manager the level is 1, which leaves the force unscaled.
    /// </summary>
    private static float BounceLevel() => BoostsManager.instance?.GetBoostLvl(BoostType.dollBounce) ?? 1;

    /// <summary>
    /// The invariant culture makes "0.02" read the same on a device that writes decimals with a
    /// comma. Null, unreadable text and parsed values such as NaN or infinity all give
    /// DefaultMultiplier.
    /// </summary>
    public static float ParseMultiplier(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : DefaultMultiplier;

    /// <summary>The dummy's speed after a bounce: straight up (capped), a little forward.</summary>
    public static Vector3 BounceVelocity(Vector3 bounceForce, float level, float multiplier) =>
        new(0f, MathF.Min(bounceForce.Y * level * multiplier * 1.5f, MaxUpSpeed), bounceForce.Z * 0.2f);

    private void HandleStateChanged(gameState s)
    {
        // The level is read again on every state change except the one to flying, so a boost
        // bought between runs counts in the next flight.
        if (s != gameState.flying) boostCalculations = BounceLevel();
    }

    private void HandleRestart()
    {
        canJumpAgain = true;
        jumped = false;
        jumpCount = 0;
        ragdollOnWaterMultiplier = ParseMultiplier(param);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != layerToCollide) return;
        // Each entry on the layer counts, whichever collider of the dummy causes it, and the
        // fourth one in a run no longer changes the velocity.
        if (jumpCount >= MaxBounces)
        {
            SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.waterIntoSplash);
            return;
        }
        jumpCount++;
        forceMulti = boostCalculations * ragdollOnWaterMultiplier;
        if (ragdollRigidbody?.rig is { } body)
        {
            body.Velocity = Vector3.Zero;
            // The perk depends on the surface, so a trampoline and water can be boosted by
            // different costumes.
            float costume = ElementPerks.Factor(isTrampoline ? ElementPerk.costumeTramBounce : ElementPerk.costumeWaterBounce);
            // Incoming speed is discarded, sideways motion included. A force Y of 400 at level 2
            // and multiplier 0.02 gives 400 * 2 * 0.02 * 1.5 = 24 upwards; level 5 would give 60
            // and is capped at 50. The forward part is a fifth of the force's Z at any level.
            body.Velocity = BounceVelocity(bounceForceOnRagdoll, boostCalculations, ragdollOnWaterMultiplier * costume);
        }
        // Later bounces of the same run stop here, so the sound, the caption and the bonus come
        // once per run.
        if (jumped) return;
        jumped = true;
        string caption;
        if (isTrampoline)
        {
            if (sourcetosound is not null) SoundManager.instance?.PlayAudioOneShot(sourcetosound);
            caption = "bounced";
        }
        else
        {
            SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.waterSoftSplash);
            caption = "skimmed";
        }
        DistanceManager.instance?.AddBonusForDifferentEvent(valueToAdd, useTextString ? CommunicateTxt : caption);
    }
}
