/*
 * Follows the session's state through HandleState, which lets FixedUpdate turn the wheel only in
 * the driving state.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>Spins a wheel model about its own axle while the car drives.</summary>
public sealed class WheelRotate : Component
{
    public bool rotate;
    /// <summary>Degrees per second.</summary>
    public float speed = 240f * 4f;
    private SessionLink _session;

    protected override void Start()
    {
        _session.Attach(null, HandleState);
        rotate = false;
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void HandleState(gameState s) => rotate = s == gameState.driving;

    protected override void FixedUpdate()
    {
        if (!rotate) return;
        // Multiplying on the right turns the wheel about its own x axis, however it is steered; at
        // 960 degrees per second a 0.02 s step adds 19.2 degrees.
        Transform.LocalRotation = Transform.LocalRotation * MathUtil.Euler(speed * Time.DeltaTime, 0, 0);
    }
}
