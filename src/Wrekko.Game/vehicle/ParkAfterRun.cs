using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Vehicles;
using Wrekko.Game.Session;
using Time = Wrekko.Engine.Time.Time;

namespace Wrekko.Game.Vehicle;

/// <summary>
/// Once the dummy has stopped the run is decided: the car brakes hard to a halt and is parked (asleep, its wheels at
/// rest) until the next run, instead of coasting on at speed through the summary and keeping the physics busy.
/// </summary>
public sealed class ParkAfterRun : Component
{
    public Rigidbody? body;
    public WheelCollider[] wheels = System.Array.Empty<WheelCollider>();
    /// <summary>Brake torque per wheel while parking (N·m): about 0.7 g on the 1.2 t car, firm but no nose-dive.</summary>
    public float brakeTorque = 800f;
    /// <summary>Speed (m/s) under which the braking car is parked.</summary>
    public float parkBelow = 0.3f;
    /// <summary>
    /// Slowing (m/s²) on top of the wheels' brakes while parking: with them about 1.5 g, so the car stops within a
    /// second and a few metres (from the usual 12 m/s) instead of rolling on under the summary.
    /// </summary>
    public float stopDeceleration = 8f;

    public bool Parking { get; private set; }
    public bool Parked { get; private set; }

    private SessionLink _session;
    private bool _asleep;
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
        if (body is null || body.IsKinematic || Parking || Parked) return;
        Parking = true;
        SetBrakes(brakeTorque);
        // slowing to a halt on open ground, the car crosses nothing thin enough to need sweeping
        _sweptBefore = body.ContinuousCollision;
        body.ContinuousCollision = false;
    }

    private void Release()
    {
        if (!Parking && !Parked) return;
        SetBrakes(0f);
        SetWheels(true);
        if (body is not null) body.ContinuousCollision = _sweptBefore;
        if (Parked) body?.WakeUp();
        Parking = Parked = false;
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        if (Parked)
        {
            // asleep from the next step on; woken after that means knocked by something: stand on the wheels again
            if (body.IsSleeping) _asleep = true;
            else if (_asleep) { SetWheels(true); Parked = false; Parking = true; }
            return;
        }
        if (!Parking) return;
        if (body.IsKinematic) { Parking = false; return; }
        var v = body.Velocity;
        if (v.LengthSquared() > parkBelow * parkBelow || body.AngularVelocity.LengthSquared() > 0.01f)
        {
            Slow(v);
            return;
        }
        // the wheels push every step, which would keep the car awake: at rest they have nothing to hold up
        SetWheels(false);
        body.Sleep();
        _asleep = false;
        Parking = false;
        Parked = true;
    }

    /// <summary>Takes speed off along the ground; a falling or bouncing car keeps its up and down motion.</summary>
    private void Slow(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float speed = flat.Length();
        if (speed <= 0f || !(stopDeceleration > 0f)) return;
        float left = MathF.Max(0f, speed - stopDeceleration * Time.FixedDeltaTime);
        body!.Velocity = new Vector3(v.X * left / speed, v.Y, v.Z * left / speed);
    }

    private void SetBrakes(float torque) { foreach (var w in wheels) w.BrakeTorque = torque; }

    private void SetWheels(bool on) { foreach (var w in wheels) w.Enabled = on; }
}
