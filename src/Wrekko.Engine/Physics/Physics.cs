using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Physics;

/// <summary>Static access to the running engine's physics world, as game components expect.</summary>
public static class Physics
{
    private static PhysicsWorld? World => GameEngine.Current?.Physics;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Gravity of the current engine's world; (0, -9.81, 0) when no engine runs.</summary>
    public static Vector3 Gravity
    {
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (World is { } w) w.Gravity = value; }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool queryTriggers = false)
    {
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Makes two colliders pass through each other without a word (or, with <paramref name="ignore"/> false, meet again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World?.IgnoreCollision(a, b, ignore);
}
