/*
 * Starts the outro camera once per run: the first ragdoll-layer collider to enter ends in-air
 * steering, releases the joystick and asks the game manager for the camera change. Clearing
 * canChangeAnim makes the dummy's other colliders pass without effect until a restart sets it
 * again.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.UI;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>A volume near the course's end: the dummy's first entry starts the outro camera.</summary>
public sealed class ForceOutroAnimation : Component
{
    public bool canChangeAnim = true;
    private SessionLink _session;


    protected override void Start()
    {
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void HandleRestart() => canChangeAnim = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canChangeAnim || other.GameObject.Layer != Layers.Ragdoll) return;
        if (EndScreenSummary.instance?.panRagdoll is { } pan) pan.canSteerInAir = false;
        JoystickInput.Release();
        canChangeAnim = false;
        GameManager.Instance?.SetOutroCameraAnim();
    }
}
