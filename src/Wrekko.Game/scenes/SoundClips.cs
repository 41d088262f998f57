using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Where scene builders get the synthesised clips from; the sound bank fills it once at start.</summary>
public static class SoundClips
{
    public static Func<string, AudioClip?> Resolver { get; set; } = _ => null;
    public static AudioClip? Get(string name) => Resolver(name);
}
