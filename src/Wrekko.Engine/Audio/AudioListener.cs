using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Audio;

/// <summary>The ears of the scene. With no enabled listener nothing is heard; the global volume scales everything.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The running engine's global volume.</summary>
    public static float Volume
    {
        get => GameEngine.Current?.Audio.Volume ?? 1f;
        set { if (GameEngine.Current is { } e) e.Audio.Volume = value; }
    }

    /// <summary>True when some listener of the running engine is active and enabled.</summary>
    public static bool AnyEnabled => GameEngine.Current?.Audio.AnyListenerEnabled ?? false;

    protected internal override void Awake() => Engine.Audio.Listeners.Add(this);
    protected internal override void OnDestroy() => Engine.Audio.Listeners.Remove(this);
}
