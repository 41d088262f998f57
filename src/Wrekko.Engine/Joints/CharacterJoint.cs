using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Joints;

/// <summary>
/// A ragdoll joint: a ball socket between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/>
/// at <see cref="Anchor"/> (in this object's frame), a swing cone around <see cref="Axis"/> and a twist range
/// about it. The pose both bodies have when the joint is made is its rest pose (zero swing, zero twist).
/// The joint is made once both bodies are in the world and is made again whenever either re-enters it
/// (a deactivated ragdoll leaves the world); switching a body kinematic and back keeps it.
/// </summary>
public sealed class CharacterJoint : Component
{
    private const float LimitSoftness = 0.0001f, LimitBias = 0.3f;

    private Rigidbody? _connected;
    private Vector3 _anchor, _axis = Vector3.UnitY;
    private float _swing = 45f, _twistMin = -30f, _twistMax = 30f;
    private bool _enableCollision;

    private Rigidbody? _own;
    private World? _world;
    private PhysicsWorld? _physics;
    private RigidBody? _b1, _b2;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private bool _pairIgnored;
    private Vector3 _anchorOnConnected, _com1, _com2;

    /// <summary>The body this one hangs from (the parent bone).</summary>
    public Rigidbody? ConnectedBody { get => _connected; set { if (_connected == value) return; _connected = value; Unmake(); TryMake(); } }

    /// <summary>The socket's centre in this object's local frame.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Remake(); } }

    /// <summary>Twist axis in this object's local frame; the swing cone is centred on it.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : Vector3.UnitY; Remake(); } }

    /// <summary>Half-angle of the swing cone, degrees (0 to 179).</summary>
    public float SwingLimit { get => _swing; set { _swing = Math.Clamp(float.IsFinite(value) ? value : 45f, 0f, 179f); Remake(); } }

    public float TwistMin { get => _twistMin; set { _twistMin = Math.Clamp(float.IsFinite(value) ? value : 0f, -179f, 179f); Remake(); } }
    public float TwistMax { get => _twistMax; set { _twistMax = Math.Clamp(float.IsFinite(value) ? value : 0f, -179f, 179f); Remake(); } }

    /// <summary>Let the two bodies collide with each other (off by default, as for ragdoll limbs).</summary>
    public bool EnableCollision { get => _enableCollision; set { _enableCollision = value; Remake(); } }

    /// <summary>True while the joint's constraints are in the world.</summary>
    public bool IsMade => _socket is { IsValid: true };

    /// <summary>The socket's centre in world space as this body has it.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>Current swing (angle between the rest axes) in degrees, when made.</summary>
    public float CurrentSwing => _cone is { IsValid: true } c ? (float)c.Angle * MathUtil.Rad2Deg : 0f;

    /// <summary>Current twist about the axis in degrees, when made.</summary>
    public float CurrentTwist => _twist is { IsValid: true } t ? (float)t.Angle * MathUtil.Rad2Deg : 0f;

    protected internal override void OnEnable() => TryMake();

    // runs before each step: a body that re-entered the world has a new Jitter body to join
    protected internal override void FixedUpdate()
    {
        if (_socket is not null && _socket.IsValid && _own is not null && _connected is not null && _own.Body == _b2 && _connected.Body == _b1)
        {
            if (_own.QueuedForRebuild || _connected.QueuedForRebuild) _physics?.FlushPending();
            // the socket is kept relative to each centre of mass: a reshaped body moves it
            if (_own.ComLocal != _com2 || _connected.ComLocal != _com1) Reanchor();
            return;
        }
        TryMake();
    }

    private void Reanchor()
    {
        _com1 = _connected!.ComLocal;
        _com2 = _own!.ComLocal;
        _socket!.Anchor1 = J(V(_b1!.Position) + Vector3.Transform(_anchorOnConnected - _com1, Q(_b1.Orientation)));
        _socket.Anchor2 = J(V(_b2!.Position) + Vector3.Transform(_anchor - _com2, Q(_b2.Orientation)));
    }

    protected internal override void OnDisable() => Unmake();
    protected internal override void OnDestroy() => Unmake();

    private void Remake()
    {
        if (_socket is null) return;
        Unmake();
        TryMake();
    }

    private void TryMake()
    {
        if (!IsActiveAndEnabled) return;
        _own ??= GetComponent<Rigidbody>();
        var b2 = _own?.Body;
        var b1 = _connected?.Body;
        if (b1 is null || b2 is null || b1 == b2) { Unmake(); return; }
        if (_socket is { IsValid: true } && b1 == _b1 && b2 == _b2) return;
        Unmake();
        _physics = _own!.World;
        _world = _physics?.JitterWorld;
        if (_world is null) return;
        // shapes not built yet would move each body's centre of mass after the socket was placed
        if (_own.QueuedForRebuild || _connected!.QueuedForRebuild) _physics!.FlushPending();
        b1 = _connected!.Body;
        b2 = _own.Body;
        if (b1 is null || b2 is null) return;
        // a body moved by game code since the last step is put where its transform says before the socket is placed
        if (_connected.Transform.Version != _connected.SyncedVersion) _physics!.SyncBodyFromTransform(_connected);
        if (_own.Transform.Version != _own.SyncedVersion) _physics!.SyncBodyFromTransform(_own);

        var anchor = WorldAnchor;
        var axis = Vector3.Normalize(Transform.TransformDirection(_axis));
        if (!IsFinite(anchor) || !IsFinite(axis)) return;

        _b1 = b1;
        _b2 = b2;
        _com1 = _connected.ComLocal;
        _com2 = _own.ComLocal;
        _anchorOnConnected = _connected.Transform.InverseTransformPoint(anchor);
        _socket = _world.CreateConstraint<BallSocket>(b1, b2);
        _socket.Initialize(J(anchor));
        _cone = _world.CreateConstraint<ConeLimit>(b1, b2);
        // a cone of zero would be a fixed tilt, which the cone cannot hold; a tiny one stands in
        float swing = MathF.Max(_swing, 0.5f) * MathUtil.Deg2Rad;
        _cone.Initialize(J(axis), new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(swing)));
        _twist = _world.CreateConstraint<TwistAngle>(b1, b2);
        float lo = MathF.Min(_twistMin, _twistMax), hi = MathF.Max(_twistMin, _twistMax);
        _twist.Initialize(J(axis), J(axis), AngularLimit.FromDegree(lo, hi));
        // stiffer than Jitter's defaults: a limb flung at the limit should stop there, not sag past it
        _cone.Softness = LimitSoftness;
        _cone.Bias = LimitBias;
        _twist.Softness = LimitSoftness;
        _twist.Bias = LimitBias;
        if (!_enableCollision)
        {
            _physics!.JointedPairs.Add(b1, b2);
            _pairIgnored = true;
            // contacts the two made before the joint existed would keep pushing them apart
            DropContactsBetween(b1, b2);
        }
    }

    private void Unmake()
    {
        if (_world is not null)
        {
            if (_socket is { IsValid: true }) _world.Remove(_socket);
            if (_cone is { IsValid: true }) _world.Remove(_cone);
            if (_twist is { IsValid: true }) _world.Remove(_twist);
        }
        if (_pairIgnored && _b1 is not null && _b2 is not null) _physics?.JointedPairs.Remove(_b1, _b2);
        _pairIgnored = false;
        _socket = null;
        _cone = null;
        _twist = null;
        _b1 = _b2 = null;
    }

    private void DropContactsBetween(RigidBody a, RigidBody b)
    {
        bool touching = false;
        foreach (var arbiter in a.Contacts)
            if (arbiter.Body1 == b || arbiter.Body2 == b) { touching = true; break; }
        if (!touching) return;
        a.ClearContactCache();
        b.ClearContactCache();
    }
}
