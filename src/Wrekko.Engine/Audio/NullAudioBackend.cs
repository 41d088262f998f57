/*
 * Discards all sound and holds no state, so one shared instance still works after an AudioSystem
 * disposes it.
 */
namespace Wrekko.Engine.Audio;

public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool IsAudible => false;
    public object? Upload(AudioClip clip) => null;
    /// <summary>
    /// With -1, AudioSystem skips SetVoice and Stop, yet still advances the source's play time.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => -1;
    public void SetVoice(int voice, float volume, float pitch) { }
    public void Stop(int voice) { }
    public void PlayOneShot(AudioClip clip, float volume, float pitch) { }
    public void Update() { }
    public void Dispose() { }
}
