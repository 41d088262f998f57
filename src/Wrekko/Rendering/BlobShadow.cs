using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Desktop.Rendering;

/// <summary>Where a round shadow lies under its caster: on whatever is below it, the road, a field under a quay's edge or the sea.</summary>
internal static class BlobShadow
{
    /// <summary>How far below a caster its shadow is still drawn, in metres.</summary>
    public const float Reach = 12f;
    // above the surface by more than a swell's crest (0.05 m), so a shadow on the water is not swallowed by the waves
    public const float Lift = 0.06f;
    // anything solid but the dummy and the car that cast it
    private const int Ground = ~((1 << Layers.Ragdoll) | (1 << Layers.Car) | (1 << Layers.IgnoreRaycast) | (1 << Layers.UI));

    /// <summary>The height the shadow of a caster at <paramref name="centre"/> is drawn at; false with nothing under it.</summary>
    public static bool HeightUnder(Vector3 centre, out float y)
    {
        if (Wrekko.Engine.Physics.Physics.Raycast(centre, -Vector3.UnitY, out var hit, Reach, Ground))
        {
            y = hit.Point.Y + Lift;
            return true;
        }
        y = 0f;
        return false;
    }
}
