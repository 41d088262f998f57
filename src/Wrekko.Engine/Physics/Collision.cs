namespace Wrekko.Engine;

/// <summary>What a contact-enter callback is told about the other body.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
