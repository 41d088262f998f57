using Wrekko.Engine.Core;

namespace Wrekko.Engine.Audio;

/// <summary>Plays a clip: play, stop, loop, volume and pitch.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>Seconds played of the current clip.</summary>
    public float Time { get; internal set; }

    public void Play() { if (Clip is null) return; IsPlaying = true; Time = 0f; PlayRequested = true; }
    // a stop cancels a play asked for earlier in the same frame
    public void Stop() { IsPlaying = false; Time = 0f; PlayRequested = false; StopRequested = true; }
    public void PlayOneShot(AudioClip? clip) { if (clip is not null) OneShots.Add(clip); }

    internal bool PlayRequested, StopRequested;
    internal readonly List<AudioClip> OneShots = new(2);
    /// <summary>The backend voice of the current play, or -1.</summary>
    internal int Voice = -1;
    internal AudioClip? PlayingClip;

    protected internal override void Awake()
    {
        Engine.Audio.Sources.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() { if (PlayOnAwake && !IsPlaying) Play(); }
    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        var audio = Engine.Audio;
        audio.Sources.Remove(this);
        audio.Release(this);
    }
}
