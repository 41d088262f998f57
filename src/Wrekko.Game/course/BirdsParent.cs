/*
 * Moves a flock's root in FixedUpdate for as long as canMove is set. SetFlying switches the
 * movement and the animators together, while a restart lands the flock, returns it to the position
 * stored in Awake and draws a new speed. The target is either a fixed point in local space or the
 * dummy's world position, read anew in each step.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Course;

/// <summary>A flock resting on the field that takes off when a live trigger is passed; it flies to a point or at the dummy.</summary>
public sealed class BirdsParent : Component
{
    public Animator[] birdsAnimator = Array.Empty<Animator>();
    public Vector3 localStartingPos;
    public Transform? birdsTransformParent;
    public Vector3 destination;
    public bool canMove;
    public float speed = 0.5f;
    public bool moveSpecificallyToRagdoll;
    public Transform? ragdoll;
    public Vector3 moveVector, basicVector = new(0, 5, 50);
    public float basicPower, multiplier, valueToAddOnYTarget;

    /// <summary>
    /// Each step covers only a share of the distance left, so the flock slows as it nears the
    /// target; this threshold is what ends the flight.
    /// </summary>
    public const float ArriveDistance = 4f;

    private SessionLink _session;

    protected override void Awake()
    {
        canMove = false;
        if (birdsTransformParent is not null) localStartingPos = birdsTransformParent.LocalPosition;
    }

    protected override void Start()
    {
        _session.Attach(HandleRestart, HandleStateChanged);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void HandleStateChanged(gameState s) { }

    public void SetFlying(bool b)
    {
        canMove = b;
        foreach (var a in birdsAnimator) a.SetBool("isFlying", b);
    }

    public void HandleRestart()
    {
        SetFlying(false);
        if (birdsTransformParent is not null) birdsTransformParent.LocalPosition = localStartingPos;
        // Speed is the share of the remaining distance covered per second, not units per second:
        // at 0.5 with a step of 0.02 s, a flock 100 away moves 1.
        speed = Rng.Range(0.4f, 0.75f);
    }

    protected override void FixedUpdate()
    {
        if (!canMove || birdsTransformParent is not { } root) return;
        float dt = Time.DeltaTime;
        if (moveSpecificallyToRagdoll)
        {
            if (ragdoll is null) return;
            destination = ragdoll.Position;
            var p = root.Position;
            // The flock takes the dummy's height at once, so that the distance and the approach
            // below are purely horizontal.
            p.Y = destination.Y;
            root.Position = p;
            // Arrival clears only canMove; the animators keep isFlying until SetFlying(false) is
            // called.
            if (Vector3.Distance(p, destination) <= ArriveDistance) { canMove = false; return; }
            root.Position = p + (destination - p) * dt * speed;
        }
        else
        {
            // Here the destination is compared with the local position, unlike the world position
            // used for the dummy.
            var lp = root.LocalPosition;
            if (Vector3.Distance(lp, destination) <= ArriveDistance) { canMove = false; return; }
            root.Position += root.TransformDirection((destination - lp) * dt * speed);
        }
    }
}
