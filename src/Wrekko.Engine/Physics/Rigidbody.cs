using System.Numerics;
using Jitter2.Dynamics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of their own.
/// Velocities are in m/s and rad/s; drag is engine-style: each step v *= 1 / (1 + drag · dt).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f, _maxAngularVelocity = 7f;
    private bool _useGravity = true, _isKinematic, _continuous;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity; // kept while the body is out of the world
    private Vector3? _centerOfMass;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new(2);
    /// <summary>Where the Jitter body's origin (the centre of mass) sits in the object's frame.</summary>
    internal Vector3 ComLocal;
    /// <summary>The material the body's surface was taken from at its last rebuild.</summary>
    internal PhysicMaterial? BodyMaterial;
    internal float AppliedDrag = -1f, AppliedAngularDrag = -1f, AppliedDt;
    internal bool ShapesDirty, QueuedForRebuild;
    internal long SyncedVersion = -1;
    internal Vector3 SyncedScale = Vector3.One;
    /// <summary>Set once the body has been stopped for leaving the world, so that is said once.</summary>
    internal bool ReportedOutOfWorld;
    internal int ListIndex = -1;
    internal Action<Arbiter>? BeginCollideHandler;

    /// <summary>Raised when the Jitter body is created or removed, so joints can rebuild on the new one.</summary>
    internal event Action<Rigidbody>? BodyChanged;
    internal void RaiseBodyChanged() => BodyChanged?.Invoke(this);
    internal bool WasActive, Teleported, Written, FollowMove, KinematicMoving;

    // forces gathered until the next step, then turned into velocity changes
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque, PendingAngularAcceleration;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    public float Mass
    {
        get => _mass;
        set { if (!float.IsFinite(value)) return; _mass = MathF.Max(value, 1e-4f); if (Body is not null) ShapesDirtyNow(); }
    }

    public float Drag { get => _drag; set => _drag = float.IsFinite(value) && value > 0f ? value : 0f; }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>Upper bound on the angular speed, in rad/s.</summary>
    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = float.IsFinite(value) && value > 0f ? value : 0f; }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) { Body.AffectedByGravity = value; if (!IsKinematic) Wake(); } }
    }

    /// <summary>A kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            // a kinematic body moved by game code this frame has not been carried there by a step yet; made dynamic
            // now, it would start (and take its first forces) where it was, and be snapped across afterwards
            if (!value && Transform.Version != SyncedVersion && Transform.LossyScale == SyncedScale) World?.SyncBodyFromTransform(this);
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = Jitter2.LinearMath.JVector.Zero;
            Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            Wake();
            ClearPending();
        }
    }

    /// <summary>Sweeps fast motion against other shapes so the body does not tunnel through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body is not null) Body.EnableCcd = value; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = AllowedMotion(value); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Centre of mass in the object's local frame; computed from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? ComLocal;
        set { _centerOfMass = value; if (Body is not null) ShapesDirtyNow(); }
    }

    public void ResetCenterOfMass() { _centerOfMass = null; if (Body is not null) ShapesDirtyNow(); }
    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is not null ? V(Body.Position) : Transform.TransformPoint(CenterOfMass);

    public Vector3 Velocity
    {
        get => Body is not null ? V(Body.Velocity) : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (Body is not null && !_isKinematic) Body.Velocity = J(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is not null ? V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is not null && !_isKinematic) Body.AngularVelocity = J(value);
        }
    }

    /// <summary>The object's world position as the physics sees it; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body is not null ? V(Body.Position) - Vector3.Transform(ComLocal, Q(Body.Orientation)) : Transform.Position;
        set
        {
            if (!IsFinite(value)) return;
            Transform.Position = value;
            World?.SyncBodyFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is not null ? Q(Body.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.SyncBodyFromTransform(this);
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep()
    {
        if (Body is null) return;
        Body.Velocity = Jitter2.LinearMath.JVector.Zero;
        Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        ClearPending();
        Body.SetActivationState(false);
    }

    public void WakeUp() { if (Body is not null) Wake(); }

    private void Wake()
    {
        if (World is { } world) world.Wake(Body!);
        else Body!.SetActivationState(true);
    }

    /// <summary>
    /// Puts this body and everything connected to it (joints, resting contacts) to sleep at once, velocities cleared;
    /// a lone <see cref="Sleep"/> is undone by the island's other bodies still moving.
    /// </summary>
    public void SleepWithConnected()
    {
        if (Body is null) return;
        ClearPending();
        GameEngine.Current?.Physics.ForceSleep(Body);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (a kinematic body sweeps there, pushing others).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        HasMovePosition = true;
        MovePositionTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; Wake(); break;
            case ForceMode.Acceleration: PendingAcceleration += force; Wake(); break;
            case ForceMode.Impulse: Body.Velocity = J(V(Body.Velocity) + force / _mass); break;
            default: Body.Velocity = J(V(Body.Velocity) + force); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; Wake(); break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; Wake(); break;
            case ForceMode.Impulse: Body.AngularVelocity = J(V(Body.AngularVelocity) + ApplyInverseInertia(torque)); break;
            default: Body.AngularVelocity = J(V(Body.AngularVelocity) + torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the push plus the turn it causes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - V(Body.Position), force), mode);
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return _velocity;
        return V(Body.Velocity) + Vector3.Cross(V(Body.AngularVelocity), worldPoint - V(Body.Position));
    }

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body is null) return Vector3.Zero;
        var inv = Body.Data.InverseInertiaWorld;
        return V(Jitter2.LinearMath.JVector.Transform(J(torque), inv));
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
    }

    internal void SaveVelocities()
    {
        if (Body is null) return;
        _velocity = V(Body.Velocity);
        _angularVelocity = V(Body.AngularVelocity);
    }

    internal void ApplySettings(RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Damping = (0f, 0f); // our drag is set on it before the next step
        AppliedDrag = AppliedAngularDrag = -1f;
        body.EnableCcd = _continuous;
        body.AllowedMotion = AllowedMotion(_constraints);
        if (!_isKinematic)
        {
            body.Velocity = J(_velocity);
            body.AngularVelocity = J(_angularVelocity);
        }
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private void ShapesDirtyNow() => World?.QueueRebuild(this);

    protected internal override void OnEnable()
    {
        World = GameEngine.Current?.Physics;
        World?.Enter(this);
    }

    protected internal override void OnDisable() => World?.Leave(this);

    protected internal override void OnDestroy()
    {
        World?.Leave(this);
        World?.ReattachChildren(this);
    }
}
