using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// Once the dummy has stopped the run is decided: the car brakes to a halt and is parked (held still, out of the
/// physics step) until the next run starts, instead of coasting on at speed through the summary.
/// </summary>
public sealed class ParkAfterRun : Component
{
    public Rigidbody? body;
    public WheelCollider[] wheels = System.Array.Empty<WheelCollider>();
    /// <summary>Brake torque per wheel while parking (N·m).</summary>
    public float brakeTorque = 6000f;
    /// <summary>Speed (m/s) under which the braking car is held still.</summary>
    public float parkBelow = 0.5f;

    public bool Parking { get; private set; }
    public bool Parked { get; private set; }

    private SessionLink _session;
    private bool _sweptBefore;

    protected override void Start() => _session.Attach(null, HandleStateChanged);

    protected override void OnDestroy() => _session.Detach();

    private void HandleStateChanged(gameState state)
    {
        if (state == gameState.dollStopped) { BeginParking(); return; }
        Release();
    }

    private void BeginParking()
    {
        if (body is null || body.IsKinematic || Parking) return;
        Parking = true;
        _sweptBefore = body.ContinuousCollision;
        // slow enough now that nothing thin is crossed in a step
        body.ContinuousCollision = false;
        foreach (var w in wheels) w.BrakeTorque = brakeTorque;
    }

    private void Release()
    {
        if (!Parking && !Parked) return;
        foreach (var w in wheels) w.BrakeTorque = 0f;
        if (body is not null)
        {
            body.ContinuousCollision = _sweptBefore;
            // a parked car is let go of only by the run that drives it (the restart holds it at the start mark)
        }
        Parking = Parked = false;
    }

    protected override void FixedUpdate()
    {
        if (!Parking || Parked || body is null) return;
        if (body.IsKinematic) { Parking = false; return; }
        if (body.Velocity.LengthSquared() > parkBelow * parkBelow) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        body.IsKinematic = true;
        body.Sleep();
        Parked = true;
    }
}
