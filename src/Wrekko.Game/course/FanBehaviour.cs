/*
 * Bounces the dummy when a collider on the ragdoll layer enters the fan's trigger, then plays a
 * sound and pays a bonus. The canJumpAgain flag is the latch: a hit closes it, and the restart
 * callback attached in Start opens it for the next run. FanManager calls TurnOffFan and TurnOnFan
 * to choose which fans can be hit at all.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Course;

/// <summary>A fan on the field: throws the flying dummy upwards once per run.</summary>
public sealed class FanBehaviour : Component
{
    public ForceOnStart? ragdollRigidbody;
    public float force = 40f;
    public bool useTextString;
    public string CommunicateTxt = "";
    public Transform? transformToTranslate;
    public AudioSource? sourcetosound;
    public float animSpeedDeltaTime;
    public bool canJumpAgain = true;
    public int valueToAdd = 25;
    public int layerToCollide;
    public Collider? collider;
    public ParticleEmitter? particles;

    /// <summary>Upward speed the fan gives the dummy's main body; 100 for a full jointed dummy, a scene may set less.</summary>
    public float upSpeed = 100f;

    private SessionLink _session;

    protected override void Start()
    {
        layerToCollide = Layers.Ragdoll;
        canJumpAgain = true;
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void HandleRestart() => canJumpAgain = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != layerToCollide || !canJumpAgain) return;
        // Closed before the push and the payout, so the dummy's other limbs entering the same
        // trigger get neither again.
        canJumpAgain = false;
        if (ragdollRigidbody?.rig is { } body)
        {
            var v = body.Velocity;
            // The vertical speed is replaced rather than added to, so a dummy falling at -30 is
            // set to upSpeed just like a rising one; X and Z carry on unchanged.
            body.Velocity = new Vector3(v.X, upSpeed, v.Z);
            body.AddForce(new Vector3(0, force, 0));
        }
        if (sourcetosound is not null) SoundManager.instance?.PlayAudioOneShot(sourcetosound);
        DistanceManager.instance?.AddBonusForDifferentEvent(valueToAdd, useTextString ? CommunicateTxt : "bounced");
    }

    public void TurnOnFan()
    {
        if (collider is not null) collider.Enabled = true;
        particles?.Play();
        if (transformToTranslate?.GameObject.GetComponent<Spin>() is { } s) s.enabledSpin = true;
    }

    public void TurnOffFan()
    {
        if (collider is not null) collider.Enabled = false;
        particles?.Stop();
        if (transformToTranslate?.GameObject.GetComponent<Spin>() is { } s) s.enabledSpin = false;
    }
}
