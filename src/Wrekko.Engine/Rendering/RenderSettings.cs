namespace Wrekko.Engine;

/// <summary>Scene-wide look: sky gradient, ambient light and linear fog.</summary>
public static class RenderSettings
{
    public static Color SkyTop { get; set; } = new(0.33f, 0.58f, 0.92f);
    public static Color SkyHorizon { get; set; } = new(0.82f, 0.9f, 0.98f);
    public static Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public static bool Fog { get; set; } = true;
    public static Color FogColor { get; set; } = new(0.82f, 0.9f, 0.98f);
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 400f;

    /// <summary>The running engine's quality settings (a fresh default set when no engine runs).</summary>
    public static RenderQuality Quality => GameEngine.Current?.Quality ?? Idle;
    private static readonly RenderQuality Idle = new();

    public static void Reset()
    {
        SkyTop = new(0.33f, 0.58f, 0.92f); SkyHorizon = new(0.82f, 0.9f, 0.98f); Ambient = new(0.45f, 0.47f, 0.52f);
        Fog = true; FogColor = new(0.82f, 0.9f, 0.98f); FogStart = 60f; FogEnd = 400f;
    }
}
