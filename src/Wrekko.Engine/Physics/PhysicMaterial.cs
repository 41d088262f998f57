namespace Wrekko.Engine.Physics;

/// <summary>Surface friction and bounciness of a collider.</summary>
public sealed class PhysicMaterial
{
    /// <summary>A new default material (each its own, so changing one never changes another collider's).</summary>
    public static PhysicMaterial Default => new();

    private float _friction = 0.6f, _bounciness;

    public PhysicMaterial() { }
    public PhysicMaterial(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }

    public string Name { get; set; } = "Default";
    /// <summary>0 slides freely; Jitter takes any non-negative value.</summary>
    public float Friction { get => _friction; set => _friction = float.IsFinite(value) && value > 0f ? value : 0f; }
    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness { get => _bounciness; set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
}
