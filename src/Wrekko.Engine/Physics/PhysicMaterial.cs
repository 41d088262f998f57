using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Surface friction and bounciness of a collider. A change reaches the bodies already built with it, as a change
/// of a shared surface would.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>A new default material (each its own, so changing one never changes another collider's).</summary>
    public static PhysicMaterial Default => new();

    private float _friction = 0.6f, _bounciness;

    public PhysicMaterial() { }
    public PhysicMaterial(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }

    public string Name { get; set; } = "Default";

    /// <summary>0 slides freely; Jitter takes any non-negative value.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            float v = float.IsFinite(value) && value > 0f ? value : 0f;
            if (v == _friction) return;
            _friction = v;
            Changed();
        }
    }

    /// <summary>0 (no bounce) to 1 (elastic); more than 1 would add energy at every contact.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _bounciness) return;
            _bounciness = v;
            Changed();
        }
    }

    private void Changed() => GameEngine.Current?.Physics.ApplyMaterial(this);
}
