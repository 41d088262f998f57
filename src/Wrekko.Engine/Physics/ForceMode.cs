namespace Wrekko.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next step, scaled by mass.</summary>
    Force,
    /// <summary>m/s², over the next step, ignoring mass.</summary>
    Acceleration,
    /// <summary>N·s, at once, scaled by mass.</summary>
    Impulse,
    /// <summary>m/s, at once, ignoring mass.</summary>
    VelocityChange,
}
