using Wrekko.Engine.Audio;
using Wrekko.Engine.Prefs;

namespace Wrekko.Engine.Hosting;

public sealed class EngineOptions
{
    public int Seed { get; init; }
    public IPreferencesStore? Preferences { get; init; }
    public TimeProvider? Clock { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>Tests want a component's fault to fail them; the player's game logs it and goes on.</summary>
    public bool RethrowExceptions { get; init; }
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
    /// <summary>Folder for the game's data (preferences, analytics, settings).</summary>
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; } = true;
}
