/*
 * Other components reach the state through Instance, set in Awake and cleared on destroy. Start
 * sets waiting directly and schedules the move to aiming through ChangeCannonState, which stores a
 * state and then tells the subscribers.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Cannon;

/// <summary>Holds the cannon scene's state and announces each change; the cannon may be aimed 2 s after the scene starts.</summary>
public sealed class CannonManager : Component
{
    public static CannonManager? Instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonManager?> InstanceLocal = new();

    public const float AimingDelay = 2f;

    public CannonState cannonState;

    public event Action<CannonState>? CannonStateChanged;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this manager, so a late destroy cannot erase a
        // successor.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        // Written straight to the field, so subscribers hear no event for waiting.
        cannonState = CannonState.waiting;
        Invoke(() => ChangeCannonState(CannonState.aiming), AimingDelay);
    }

    public CannonState GetCannonState() => cannonState;

    public void ChangeCannonState(CannonState state)
    {
        // Stored before the event, so a handler that asks GetCannonState already gets the new
        // state.
        cannonState = state;
        CannonStateChanged?.Invoke(state);
    }
}
