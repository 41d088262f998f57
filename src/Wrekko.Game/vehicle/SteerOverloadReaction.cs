/*
 * Tells the car to force its steering while something outside the Obstacles layer is in the
 * trigger, with -1 for a left zone and 1 for a right one, and sends 0 to lift it on exit.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>An edge zone beside the road: inside it, steering further out becomes a gentle steer back.</summary>
public sealed class SteerOverloadReaction : Component
{
    public bool left = true;
    public RearWheelDrive? carDriveHandler;
    private SessionLink _session;

    protected override void Start()
    {
        carDriveHandler = RearWheelDrive.instance;
        // Without a session there is no event to subscribe to; the trigger handlers work all the
        // same.
        if (!_session.Attach(HandleGameRestart, null)) return;
        _session.Session!.OnGameplayStart += HandleGameRestart;
    }

    protected override void OnDestroy()
    {
        if (_session.Session is { } gm) gm.OnGameplayStart -= HandleGameRestart;
        _session.Detach();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.Obstacles || carDriveHandler is null) return;
        carDriveHandler.ForceDrivingStraight(left ? -1 : 1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == Layers.Obstacles || carDriveHandler is null) return;
        carDriveHandler.ForceDrivingStraight(0);
    }

    /// <summary>
    /// A run can restart with the car still inside the zone, so the forced steer is lifted here
    /// too.
    /// </summary>
    private void HandleGameRestart() => carDriveHandler?.ForceDrivingStraight(0);
}
