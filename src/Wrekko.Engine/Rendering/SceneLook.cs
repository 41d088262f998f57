/*
 * Holds one set of sky, ambient and fog values, which RenderSettings reads and writes through the
 * running engine's registry.
 */
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Rendering;

/// <summary>A scene's look: sky gradient, ambient light and linear fog.</summary>
public sealed class SceneLook
{
    public Color SkyTop { get; set; } = new(0.33f, 0.58f, 0.92f);
    public Color SkyHorizon { get; set; } = new(0.82f, 0.9f, 0.98f);
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.82f, 0.9f, 0.98f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 400f;

    /// <summary>
    /// Repeats the property initialisers by hand, so a default changed there must change here too,
    /// or a reset look differs from a new one.
    /// </summary>
    public void Reset()
    {
        SkyTop = new(0.33f, 0.58f, 0.92f); SkyHorizon = new(0.82f, 0.9f, 0.98f); Ambient = new(0.45f, 0.47f, 0.52f);
        Fog = true; FogColor = new(0.82f, 0.9f, 0.98f); FogStart = 60f; FogEnd = 400f;
    }
}
