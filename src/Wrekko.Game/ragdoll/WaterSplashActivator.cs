using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Ragdoll;

/// <summary>On a water volume: a splash sound when anything enters.</summary>
public sealed class WaterSplashActivator : Component
{
    public List<AudioSource> audioSources = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (audioSources.Count == 0) return;
        var source = audioSources[0];
        if (source is not null && !source.IsPlaying) source.Play();
    }
}
