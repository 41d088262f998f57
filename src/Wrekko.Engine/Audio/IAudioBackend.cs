namespace Wrekko.Engine.Audio;

/// <summary>What the audio system needs of a sound device. Voices are small integer handles; -1 is none.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }
    /// <summary>Prepares a clip once; the result is kept on the clip.</summary>
    object? Upload(AudioClip clip);
    /// <summary>Starts a voice that <see cref="SetVoice"/> and <see cref="Stop"/> can address.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void SetVoice(int voice, float volume, float pitch);
    void Stop(int voice);
    /// <summary>Fire and forget; overlapping plays of the same clip are allowed.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);
    /// <summary>Called once per frame (refills streams of looping voices).</summary>
    void Update();
}
