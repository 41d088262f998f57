using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Physics;

/// <summary>
/// What a contact-enter callback is told about the other body. The engine reuses the instance for the next
/// callback, so read it inside the callback rather than keeping it.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>Velocity of the other body relative to this one just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Impulse the contact applied to this side in the last substep of the step it began: a measure of how hard it hit.</summary>
    public Vector3 Impulse { get; internal set; }
}
