using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Base of the shapes that collide or, as triggers, report overlaps. A collider under a <see cref="Rigidbody"/>
/// (on its object or a child) becomes part of that body; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private PhysicMaterial? _material;

    // numbered by its own engine, so pair keys do not depend on what ran before in the process
    internal readonly int Id = GameEngine.Current?.NextColliderId() ?? 0;
    /// <summary>The shape in the Jitter world while this collider takes part, else null.</summary>
    internal ColliderShape? Shape;
    /// <summary>This collider's own body when it is static.</summary>
    internal RigidBody? StaticBody;
    internal PhysicsWorld? World;
    internal bool QueuedForRefresh;
    internal long SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal int StaticIndex = -1;
    internal int SyncedLayer;
    internal int MovedStamp = -1;
    /// <summary>The transform version at which the collider was last seen still under its body.</summary>
    internal long UnderVersion = -1;
    internal Action<Jitter2.Dynamics.Arbiter>? BeginCollideHandler;
    /// <summary>This collider's static body while it is out of the world, kept for its return.</summary>
    internal RigidBody? ParkedBody;
    // the shape last built, taken back on the next turn in the world instead of building a new one
    private ColliderShape? _spare;

    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (!PhysicsMath.IsFinite(value)) return; _center = value; ShapeChanged(); } }

    public PhysicMaterial Material { get => _material ??= PhysicMaterial.Default; set { _material = value; ShapeChanged(); } }
    internal PhysicMaterial? MaterialIfSet => _material;

    /// <summary>The body this collider is part of, or null when static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool InWorld => Shape is not null;

    /// <summary>The shape at unit position, with the object's world scale applied to its size.</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 lossyScale);

    /// <summary>Sets a shape <see cref="CreateBaseShape"/> made to the size it would make now; false when it is of another kind.</summary>
    internal abstract bool ResizeBaseShape(RigidBodyShape shape, Vector3 lossyScale);

    /// <summary>
    /// The shape to put in the world, placed in its body's frame: the one built last time when it is free again,
    /// so a collider coming back (a gem on the next run, a body's shapes rebuilt) builds nothing.
    /// </summary>
    internal ColliderShape TakeShape(Vector3 lossyScale, JVector translation, JMatrix rotation)
    {
        var s = _spare;
        if (s is null || s.RigidBody is not null || !ResizeBaseShape(s.OriginalShape, lossyScale))
            return _spare = new ColliderShape(this, CreateBaseShape(lossyScale), translation, rotation);
        // new ids, in the order new shapes would take them: the library orders the two shapes of a pair by id
        ShapeIdOf(s.OriginalShape) = Jitter2.World.RequestId();
        ShapeIdOf(s) = Jitter2.World.RequestId();
        s.Translation = translation;
        s.Transformation = rotation;
        return s;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>Extra rotation of the base shape within the object's frame (capsule axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void ShapeChanged()
    {
        if (World is not null && IsActiveAndEnabled) World.QueueRefresh(this);
    }

    protected internal override void OnEnable()
    {
        World = GameEngine.Current?.Physics;
        World?.QueueRefresh(this);
    }

    protected internal override void OnDisable() => World?.Leave(this, sendExits: true);

    protected internal override void OnDestroy() => World?.Leave(this, sendExits: true, destroyed: true);

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}

/// <summary>A Jitter shape placed in its body's frame, remembering the collider it stands for.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation)
{
    public readonly Collider Owner = owner;
}
