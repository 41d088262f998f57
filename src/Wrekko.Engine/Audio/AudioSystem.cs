using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Audio;

/// <summary>
/// Plays sound sources through a backend; a machine without a sound device gets the silent one.
/// Play state and time run on the engine's unscaled clock, so game logic that asks IsPlaying behaves
/// the same with or without a device.
/// </summary>
public sealed class AudioSystem(IAudioBackend backend) : IDisposable
{
    public const float MinPitch = 0.05f, MaxPitch = 4f;

    public IAudioBackend Backend { get; } = backend;

    private float _volume = 1f;
    internal readonly List<AudioListener> Listeners = new();
    internal readonly List<AudioSource> Sources = new();

    /// <summary>The global volume, 0..1.</summary>
    public float Volume { get => _volume; set => _volume = MathUtil.Clamp01(value); }

    public bool AnyListenerEnabled
    {
        get
        {
            for (int i = 0; i < Listeners.Count; i++)
                if (Listeners[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>The gain every source is multiplied by this frame: global volume, or 0 without an enabled listener.</summary>
    public float Gain => AnyListenerEnabled ? _volume : 0f;

    /// <summary>The running engine's gain (0 when none runs).</summary>
    public static float ListenerGain => GameEngine.Current?.Audio.Gain ?? 0f;

    internal void Update(GameEngine engine)
    {
        float dt = engine.Time.UnscaledDeltaTime;
        float gain = Gain;
        var all = Sources;
        for (int i = 0; i < all.Count; i++) UpdateSource(all[i], dt, gain);
        Backend.Update();
    }

    private void UpdateSource(AudioSource s, float dt, float gain)
    {
        if (s.StopRequested)
        {
            s.StopRequested = false;
            StopVoice(s);
        }

        float volume = MathUtil.Clamp01(s.Volume) * gain;
        float pitch = MathUtil.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, MinPitch, MaxPitch);

        if (s.OneShots.Count > 0)
        {
            for (int k = 0; k < s.OneShots.Count; k++)
            {
                var clip = s.OneShots[k];
                if (clip.Samples.Length == 0 || !s.IsActiveAndEnabled) continue;
                EnsureUploaded(clip);
                Backend.PlayOneShot(clip, volume, pitch);
            }
            s.OneShots.Clear();
        }

        bool justStarted = false;
        if (s.PlayRequested)
        {
            s.PlayRequested = false;
            StopVoice(s);
            var clip = s.Clip;
            if (clip is null || clip.Samples.Length == 0 || !s.IsActiveAndEnabled) { s.IsPlaying = false; s.Time = 0f; return; }
            EnsureUploaded(clip);
            s.PlayingClip = clip;
            s.Voice = Backend.Play(clip, volume, pitch, s.Loop);
            s.IsPlaying = true;
            s.Time = 0f;
            justStarted = true;
        }

        if (!s.IsPlaying || s.PlayingClip is null) return;
        if (!justStarted)
        {
            float length = s.PlayingClip.Length;
            s.Time += dt * pitch;
            if (s.Time >= length)
            {
                if (s.Loop && length > 0f) s.Time %= length;
                else
                {
                    s.IsPlaying = false;
                    s.Time = 0f;
                    StopVoice(s);
                    return;
                }
            }
        }
        if (s.Voice >= 0) Backend.SetVoice(s.Voice, volume, pitch);
    }

    private void StopVoice(AudioSource s)
    {
        if (s.Voice >= 0) Backend.Stop(s.Voice);
        s.Voice = -1;
        s.PlayingClip = null;
    }

    private void EnsureUploaded(AudioClip clip)
    {
        if (clip.Handle is null) clip.Handle = Backend.Upload(clip) ?? NotUploaded;
    }

    private static readonly object NotUploaded = new();

    /// <summary>A destroyed source stops its voice at once.</summary>
    internal void Release(AudioSource s)
    {
        StopVoice(s);
        s.IsPlaying = false;
    }

    // sources release their voices as the scenes are destroyed, before the engine disposes this
    public void Dispose() => Backend.Dispose();
}
