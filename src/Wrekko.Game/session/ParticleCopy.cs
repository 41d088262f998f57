/*
 * Builds particle emitters from a template and plays them on demand. Make creates a new object,
 * copies the template's settings one by one and returns it inactive; Burst later activates that
 * copy and plays it. The caller keeps the returned emitter and can burst it repeatedly.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Session;

/// <summary>Copies a particle template's look into a new, hidden emitter placed in the world (one per hit object).</summary>
public static class ParticleCopy
{
    public static ParticleEmitter Make(ParticleEmitter template, Transform? parent, Vector3 worldPosition, Quaternion worldRotation)
    {
        var go = new GameObject(template.GameObject.Name + "Copy", parent);
        go.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        var p = go.AddComponent<ParticleEmitter>();
        // Settings are copied by hand, so a new emitter property must be added here too, or copies
        // keep its default.
        p.MaxParticles = template.MaxParticles;
        p.EmissionRate = template.EmissionRate;
        p.Duration = template.Duration;
        p.Lifetime = template.Lifetime;
        p.StartSpeed = template.StartSpeed;
        p.Direction = template.Direction;
        p.SpreadAngle = template.SpreadAngle;
        p.StartSize = template.StartSize;
        p.EndSize = template.EndSize;
        p.StartColor = template.StartColor;
        p.EndColor = template.EndColor;
        p.GravityModifier = template.GravityModifier;
        p.Drag = template.Drag;
        p.Palette = template.Palette;
        p.Soft = template.Soft;
        p.Flakes = template.Flakes;
        // The copy stays hidden until Burst activates it.
        go.SetActive(false);
        return p;
    }

    /// <summary>Shows a copy and plays it from the start.</summary>
    public static void Burst(ParticleEmitter? p)
    {
        if (p is null) return;
        p.GameObject.SetActive(true);
        // Clearing first removes particles left from an earlier burst, so a repeated hit starts
        // afresh.
        p.Clear();
        p.Play();
    }
}
