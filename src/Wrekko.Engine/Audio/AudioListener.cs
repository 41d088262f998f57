namespace Wrekko.Engine;

/// <summary>The ears of the scene. With no enabled listener nothing is heard; the global volume scales everything.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;
    public static float Volume { get => _volume; set => _volume = MathUtil.Clamp01(value); }
}
