/*
 * Collects the rigidbodies below its object in Awake, then listens for the session's restart from
 * Start until OnDestroy. When a collider on the ragdoll layer enters the trigger, the bones still
 * held are released with light damping and the animator is switched off, so physics alone moves
 * them. IsKinematic itself records which bones are still held; no separate flag is kept.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;

namespace Wrekko.Game.Ragdoll;

/// <summary>
/// A jointed figure on the course: it stands held (kinematic) until the flying dummy touches its trigger, then
/// collapses under physics. A collapsed figure stays down for the rest of the scene.
/// </summary>
public sealed class RagdollActivation : Component
{
    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    public Animator? animator;
    public bool hasAnimator;

    private SessionLink _session;

    protected override void Awake()
    {
        var found = new List<Rigidbody>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        bones = found.ToArray();
        animator = GetComponent<Animator>();
        hasAnimator = animator is not null;
        foreach (var b in bones)
        {
            if (!b.IsKinematic) continue;
            b.IsKinematic = true;
            b.UseGravity = false;
        }
    }

    protected override void Start()
    {
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Ragdoll) return;
        foreach (var b in bones)
        {
            // Released bones are skipped, so further dummy parts entering the trigger do not set
            // up a falling figure again.
            if (b is null || !b.IsKinematic) continue;
            b.IsKinematic = false;
            b.UseGravity = true;
            b.Drag = 0.5f;
            b.AngularDrag = 0.5f;
        }
        if (hasAnimator && animator is not null) animator.Enabled = false;
    }

    public void HandleRestart()
    {
        foreach (var b in bones)
        {
            // Only bones still held get past this test, so a restart settles a standing figure and
            // leaves the released bones of a collapsed one alone.
            if (b is null || !b.IsKinematic) continue;
            b.IsKinematic = true;
            b.UseGravity = false;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Drag = 100f;
            b.AngularDrag = 100f;
        }
        if (hasAnimator && animator is not null) animator.Enabled = true;
    }
}
