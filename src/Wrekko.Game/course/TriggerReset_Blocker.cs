using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Course;

/// <summary>
/// A volume around the start area: a car that leaves it and has not launched the dummy a little later fails
/// the run. The blocker stops the car from driving back in.
/// </summary>
public sealed class TriggerReset_Blocker : Component
{
    public BoxCollider? blockerColliderToShow;
    public float timeToCheck = 3f;

    /// <summary>
    /// A failed start: the payout opens its summary on this (argument true, as the summary's "failed" open).
    /// Raised instead of calling the summary directly until the summary exists.
    /// </summary>
    public event Action<bool>? StartAreaFailed;

    private SessionLink _session;
    private SequenceHandle _check;

    protected override void Start()
    {
        _session.Attach(HandleGameRestart, null);
        HandleGameRestart();
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    /// <summary>True while a fail check is waiting.</summary>
    public bool IsChecking => _check.IsRunning;

    public void HandleGameRestart()
    {
        if (blockerColliderToShow is not null) blockerColliderToShow.Enabled = false;
        StopSequence(_check);
        _check = default;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer != Layers.Car || !StillOutside(other)) return;
        // the blocker doubles as the "already checking" mark, so a second exit starts nothing
        if (blockerColliderToShow is null || !blockerColliderToShow.Enabled)
        {
            // once a run: the wait is a reused delayed call
            if (!IsChecking) _check = CallAfterRealtime(timeToCheck, _checkNow ??= CheckIfPlayerFailed);
        }
        if (blockerColliderToShow is not null) blockerColliderToShow.Enabled = true;
    }

    /// <summary>
    /// A collider that is switched off (a car model swapped at the start) reports an exit too: only a car
    /// still in the world and now outside the volume has left.
    /// </summary>
    private bool StillOutside(Collider other)
    {
        if (!other.InWorld || !other.IsActiveAndEnabled) return false;
        var box = GetComponent<BoxCollider>();
        if (box is null) return true;
        var p = Transform.InverseTransformPoint(other.AttachedRigidbody?.Position ?? other.Transform.Position) - box.Center;
        var h = box.Size * 0.5f;
        return MathF.Abs(p.X) > h.X || MathF.Abs(p.Y) > h.Y || MathF.Abs(p.Z) > h.Z;
    }

    private Action? _checkNow;

    private void CheckIfPlayerFailed()
    {
        _check = default;
        var gm = GameManager.Instance;
        if (gm is null || gm.gameState != gameState.driving) return;
        StartAreaFailed?.Invoke(true);
        FailRun(gm);
    }

    /// <summary>Ends a drive that never launched the dummy: the failed-run summary, and the car held still.</summary>
    public static void FailRun(GameManager gm)
    {
        gm.OpenSummaryPanel(true);
        var drive = gm.rearWheelDrive;
        if (drive is null) return;
        drive.isPlaying = false;
        if (drive.rigid is { } body)
        {
            body.Drag = 100f;
            body.AngularDrag = 100f;
        }
    }
}
