using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;

namespace Wrekko.Engine.Vehicles;
using Physics = Wrekko.Engine.Physics.Physics;

using Time = Wrekko.Engine.Time.Time;

/// <summary>
/// A ray-cast wheel under a car body: a spring and damper along the body's down axis, motor and brake torque,
/// a steer angle, and tyre grip from friction curves. The wheel's transform is the top of its travel; at full
/// extension the wheel's centre sits <see cref="SuspensionDistance"/> below it.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.36f;
    public float Mass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);
    /// <summary>Height above the contact point (of the resting wheel) where the wheel's forces act.</summary>
    public float ForceAppPointDistance { get; set; }
    /// <summary>Body mass this wheel carries; 0 means an equal share of the body's mass.</summary>
    public float SprungMass { get => _sprungMass > 0f ? _sprungMass : DefaultSprungMass(); set => _sprungMass = MathF.Max(0f, value); }
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.Forward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.Sideways;
    /// <summary>Layers the wheel can stand on.</summary>
    public int GroundMask { get; set; } = ~((1 << Layers.Car) | (1 << Layers.Ragdoll));
    public Vector3 Center { get; set; }

    public bool IsGrounded { get; private set; }
    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);
    public float Compression { get; private set; }

    private float _sprungMass;
    private float _omega, _spinAngle, _lastExtension = -1f;
    private WheelHit _hit;
    private Rigidbody? _body;

    protected internal override void Awake() => _body = GetComponentInParent<Rigidbody>();

    private int _share;

    private float DefaultSprungMass()
    {
        _body ??= GetComponentInParent<Rigidbody>();
        if (_body is null) return 0f;
        if (_share == 0)
        {
            // once per wheel: the count is kept in _share
            var wheels = new List<WheelCollider>(4);
            _body.GameObject.GetComponentsInChildren(wheels, includeInactive: true);
            _share = Math.Max(wheels.Count, 1);
        }
        return _body.Mass / _share;
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>The wheel model's pose: its centre on the suspension and its turn (steer and spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var origin = Transform.TransformPoint(Center);
        var up = Transform.Up;
        float ext = _lastExtension < 0f ? SuspensionDistance : _lastExtension;
        position = origin - up * ext;
        rotation = Transform.Rotation * MathUtil.Euler(0, SteerAngle, 0) * MathUtil.Euler(_spinAngle, 0, 0);
    }

    protected internal override void FixedUpdate()
    {
        _body ??= GetComponentInParent<Rigidbody>();
        float dt = Time.FixedDeltaTime;
        var body = _body;
        var origin = Transform.TransformPoint(Center);
        var up = Transform.Up;
        float reach = SuspensionDistance + Radius;

        RaycastHit ray = default;
        IsGrounded = body is not null && !body.IsKinematic
            && (GameEngine.Current?.Physics.Raycast(origin, -up, out ray, reach, GroundMask, false, body) ?? false);
        if (!IsGrounded)
        {
            // a body held still is not being sprung: its first free step must not read the travel to the ground
            // as a compression made in one step (the damper would throw the car up)
            _lastExtension = body is null || body.IsKinematic ? -1f : SuspensionDistance;
            Compression = 0f;
            // a free wheel keeps spinning under the motor and slows down by itself
            _omega += (MotorTorque / MathF.Max(Mass * Radius * Radius * 0.5f, 1e-3f)) * dt * 0.05f;
            _omega *= 1f - MathF.Min(1f, dt * 0.8f);
            Spin(dt);
            _hit = default;
            return;
        }

        var b = body!;
        float ext = MathF.Max(ray.Distance - Radius, 0f);
        float x = SuspensionDistance - ext;
        float prevX = _lastExtension < 0f ? x : SuspensionDistance - _lastExtension;
        _lastExtension = ext;
        Compression = SuspensionDistance > 0f ? x / SuspensionDistance : 0f;

        var spring = SuspensionSpring;
        float sprung = SprungMass;
        float g = MathF.Abs(Physics.Gravity.Y);
        float xTarget = spring.TargetPosition * SuspensionDistance;
        float springForce = sprung * g + spring.Spring * (x - xTarget);
        float damperForce = spring.Damper * (x - prevX) / dt;
        float load = MathF.Max(0f, springForce + damperForce);

        var normal = ray.Normal;
        var steer = MathUtil.Euler(0, SteerAngle, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation * steer);
        forward = Vector3.Normalize(forward - normal * Vector3.Dot(forward, normal));
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));

        var contact = ray.Point;
        var pointVel = b.GetPointVelocity(contact);
        float vLong = Vector3.Dot(pointVel, forward);
        float vLat = Vector3.Dot(pointVel, side);

        // longitudinal: drive and brake up to the grip the load gives
        float drive = MotorTorque / Radius;
        // a brake stops the wheel, it never drives it backwards
        float brake = MathF.Min(BrakeTorque / Radius, MathF.Abs(vLong) * sprung / dt) * -MathF.Sign(vLong);
        float demand = drive + brake - vLong * 0.02f * load / MathF.Max(1f, MathF.Abs(vLong)); // rolling resistance
        float slipLong = 0f;
        float gripLong = ForwardFriction.Evaluate(0.4f) * load;
        float fLong = demand;
        if (gripLong <= 0f) fLong = 0f; // a wheel that carries nothing grips nothing
        else if (MathF.Abs(demand) > gripLong)
        {
            slipLong = (MathF.Abs(demand) - gripLong) / gripLong;
            fLong = MathF.Sign(demand) * ForwardFriction.Evaluate(ForwardFriction.ExtremumSlip + slipLong) * load;
        }

        // lateral: cancel sliding, as far as the curve allows at this slip
        float cancel = -vLat * sprung / dt * 0.5f;
        float gripLat = SidewaysFriction.Evaluate(vLat) * load;
        float fLat = MathUtil.Clamp(cancel, -gripLat, gripLat);

        var at = contact + up * ForceAppPointDistance;
        b.AddForceAtPosition(up * load + forward * fLong + side * fLat, at, ForceMode.Force);

        _omega = vLong / Radius + slipLong * MathF.Sign(demand) * 4f;
        Spin(dt);

        _hit = new WheelHit
        {
            Point = contact, Normal = normal, ForwardDir = forward, SidewaysDir = side, Force = load,
            ForwardSlip = slipLong, SidewaysSlip = vLat, Collider = ray.Collider!,
        };
    }

    /// <summary>
    /// How far the body must rise along the wheel's up axis for this wheel to stand on the ground below it with its
    /// spring at rest (negative: sink). False when no ground lies within the wheel's reach and a little more.
    /// </summary>
    public bool RestLift(out float lift)
    {
        lift = 0f;
        _body ??= GetComponentInParent<Rigidbody>();
        var origin = Transform.TransformPoint(Center);
        var up = Transform.Up;
        float rest = SuspensionDistance * (1f - MathUtil.Clamp(SuspensionSpring.TargetPosition, 0f, 1f)) + Radius;
        float look = SuspensionDistance + Radius + 1f;
        // from a little above the wheel, so a wheel sunk into the road still finds its top
        if (GameEngine.Current?.Physics.Raycast(origin + up * 0.5f, -up, out var ray, look + 0.5f, GroundMask, false, _body) != true) return false;
        lift = rest - (ray.Distance - 0.5f);
        return true;
    }

    private void Spin(float dt)
    {
        _spinAngle = MathUtil.Repeat360(_spinAngle + _omega * MathUtil.Rad2Deg * dt);
    }
}
