using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>An edge zone beside the road: inside it, steering further out becomes a gentle steer back.</summary>
public sealed class SteerOverloadReaction : Component
{
    public bool left = true;
    public RearWheelDrive? carDriveHandler;
    private GameManager? _gm;

    protected override void Start()
    {
        carDriveHandler = RearWheelDrive.instance;
        _gm = GameManager.Instance;
        if (_gm is null) return;
        _gm.Restart += HandleGameRestart;
        _gm.OnGameplayStart += HandleGameRestart;
    }

    protected override void OnDestroy()
    {
        if (_gm is null) return;
        _gm.Restart -= HandleGameRestart;
        _gm.OnGameplayStart -= HandleGameRestart;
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

    private void HandleGameRestart() => carDriveHandler?.ForceDrivingStraight(0);
}
