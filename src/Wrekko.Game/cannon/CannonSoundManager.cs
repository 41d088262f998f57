/*
 * Keeps the scene's audio sources behind a static instance, so that callers pass one of its fields
 * back to PlaySound or StopSound. Both ignore a source that is null or destroyed.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Cannon;

/// <summary>The cannon scene's sounds: the blast and scream of a shot, the turning cannon, the end-of-game buttons.</summary>
public sealed class CannonSoundManager : Component
{
    public static CannonSoundManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonSoundManager?> InstanceLocal = new();

    public AudioSource? hit, scream, cannonblast, cannonmove, buttonSound;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer component that has already registered in Awake keeps its place when an older one
        // is destroyed.
        if (instance == this) instance = null;
    }

    public void PlaySound(AudioSource? s)
    {
        if (s is null || s.IsDestroyed) return;
        s.Stop();
        s.Play();
    }

    public void StopSound(AudioSource? s)
    {
        if (s is null || s.IsDestroyed) return;
        s.Stop();
    }
}
