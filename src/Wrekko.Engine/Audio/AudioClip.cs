namespace Wrekko.Engine.Audio;

/// <summary>
/// Mono samples in −1..1 at a sample rate. A synthesised clip is made when first played (or by a background
/// build), so starting the game waits for no sound it does not play yet.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _synthesise;
    private readonly Lock _gate = new();

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are synthesised once, on first use.</summary>
    public AudioClip(string name, Func<float[]> synthesise, int sampleRate = 44100)
    {
        Name = name;
        _synthesise = synthesise;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    public float[] Samples => Volatile.Read(ref _samples) ?? Synthesise();

    /// <summary>True once the samples exist.</summary>
    public bool IsReady => Volatile.Read(ref _samples) is not null;

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend handle, set when the clip is uploaded to a sound device.</summary>
    internal object? Handle { get; set; }

    private float[] Synthesise()
    {
        lock (_gate)
        {
            if (_samples is not null) return _samples;
            var s = _synthesise!() ?? [];
            _synthesise = null;
            Volatile.Write(ref _samples, s);
            return s;
        }
    }
}
