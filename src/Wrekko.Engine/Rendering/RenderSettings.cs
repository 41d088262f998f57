using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>The running engine's scene look: sky gradient, ambient light and linear fog.</summary>
public static class RenderSettings
{
    private static SceneLook L => GameEngine.Current?.Rendering.Look ?? new SceneLook();

    public static Color SkyTop { get => L.SkyTop; set => L.SkyTop = value; }
    public static Color SkyHorizon { get => L.SkyHorizon; set => L.SkyHorizon = value; }
    public static Color Ambient { get => L.Ambient; set => L.Ambient = value; }
    public static bool Fog { get => L.Fog; set => L.Fog = value; }
    public static Color FogColor { get => L.FogColor; set => L.FogColor = value; }
    public static float FogStart { get => L.FogStart; set => L.FogStart = value; }
    public static float FogEnd { get => L.FogEnd; set => L.FogEnd = value; }

    public static void Reset() => GameEngine.Current?.Rendering.Look.Reset();

    /// <summary>The running engine's quality settings (a fresh default set when no engine runs).</summary>
    public static RenderQuality Quality => GameEngine.Current?.Quality ?? new RenderQuality();
}
