using Wrekko.Engine.Core;

namespace Wrekko.Engine.Audio;

/// <summary>
/// Small sound generators (oscillators with sweeps, noise, ADSR envelopes, one-pole filters, mixing) so every
/// clip the game plays is made at start and needs no licence. Buffers are mono floats in −1..1.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    public static int SamplesFor(float seconds, int sampleRate = DefaultSampleRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>An oscillator sweeping exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 1f,
        int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        var s = new float[SamplesFor(seconds, sampleRate)];
        AddTone(s, wave, startHz, endHz, amplitude, sampleRate, seed);
        return s;
    }

    /// <summary>Adds an oscillator over the whole buffer (sweeping exponentially between the two frequencies).</summary>
    public static void AddTone(Span<float> dst, Waveform wave, float startHz, float endHz, float amplitude = 1f,
        int sampleRate = DefaultSampleRate, uint seed = 1, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int n = dst.Length;
        if (n == 0) return;
        startHz = MathF.Max(1f, startHz);
        endHz = MathF.Max(1f, endHz);
        double phase = 0;
        uint rng = seed == 0 ? 0x9E3779B9u : seed;
        double ratio = Math.Log(endHz / startHz);
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            double f = startHz * Math.Exp(ratio * t);
            if (vibratoDepth != 0f) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / sampleRate);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float v = wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Saw => (float)(2 * phase - 1),
                Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
                _ => NextNoise(ref rng),
            };
            dst[i] += v * amplitude;
        }
    }

    /// <summary>White noise in −amplitude..amplitude, repeatable by seed.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        var s = new float[SamplesFor(seconds, sampleRate)];
        uint rng = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < s.Length; i++) s[i] = NextNoise(ref rng) * amplitude;
        return s;
    }

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>Attack, decay to the sustain level, hold, and release to zero at the end of the buffer.</summary>
    public static void Envelope(Span<float> s, float attack, float decay, float sustain, float release, int sampleRate = DefaultSampleRate)
    {
        int n = s.Length;
        int a = Math.Min(n, SamplesFor(attack, sampleRate));
        int d = Math.Min(n - a, SamplesFor(decay, sampleRate));
        int r = Math.Min(n - a - d, SamplesFor(release, sampleRate));
        int releaseStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (float)i / a;
            else if (i < a + d) g = 1f - (1f - sustain) * (i - a) / d;
            else g = sustain;
            if (i >= releaseStart && r > 0) g *= (float)(n - 1 - i) / r;
            s[i] *= g;
        }
    }

    /// <summary>Exponential decay from full to about −60 dB over <paramref name="seconds"/>.</summary>
    public static void Decay(Span<float> s, float seconds, int sampleRate = DefaultSampleRate)
    {
        double k = Math.Exp(-6.9 / Math.Max(1, seconds * sampleRate));
        double g = 1;
        for (int i = 0; i < s.Length; i++) { s[i] *= (float)g; g *= k; }
    }

    /// <summary>One-pole low-pass.</summary>
    public static void LowPass(Span<float> s, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = OnePole(cutoffHz, sampleRate);
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    /// <summary>One-pole low-pass whose cutoff moves linearly from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static void LowPassSweep(Span<float> s, float startHz, float endHz, int sampleRate = DefaultSampleRate)
    {
        float y = 0;
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            float f = startHz + (endHz - startHz) * (n > 1 ? (float)i / (n - 1) : 0f);
            y += OnePole(f, sampleRate) * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>One-pole high-pass.</summary>
    public static void HighPass(Span<float> s, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        float a = OnePole(cutoffHz, sampleRate);
        float low = 0;
        for (int i = 0; i < s.Length; i++) { low += a * (s[i] - low); s[i] -= low; }
    }

    private static float OnePole(float hz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * MathUtil.Clamp(hz, 1f, sampleRate * 0.49f) / sampleRate);

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from sample <paramref name="offset"/>; what overruns is dropped.</summary>
    public static void MixInto(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f, int offset = 0)
    {
        if (offset < 0) { src = src[Math.Min(src.Length, -offset)..]; offset = 0; }
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = 0; i < n; i++) dst[offset + i] += src[i] * gain;
    }

    public static void Gain(Span<float> s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>, and clamps to −1..1.</summary>
    public static void Normalize(Span<float> s, float peak = 0.8f)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float g = max > 1e-6f ? peak / max : 1f;
        for (int i = 0; i < s.Length; i++) s[i] = MathUtil.Clamp(s[i] * g, -1f, 1f);
    }

    /// <summary>Short fades at both ends so a clip (or a loop's seam) starts and ends at zero without a click.</summary>
    public static void FadeEdges(Span<float> s, float seconds = 0.005f, int sampleRate = DefaultSampleRate)
    {
        int f = Math.Min(s.Length / 2, Math.Max(1, SamplesFor(seconds, sampleRate)));
        for (int i = 0; i < f; i++)
        {
            float g = (float)i / f;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    /// <summary>
    /// Rotates a seamless loop so it starts at its quietest zero crossing: the seam stays where the sound is
    /// continuous, and both ends sit near zero without fading the loop (a fade would dip once per cycle).
    /// Returns the largest end sample left; the caller may fade if that is still too loud.
    /// </summary>
    public static float RotateToZeroCrossing(float[] s)
    {
        if (s.Length < 2) return s.Length == 0 ? 0f : MathF.Abs(s[0]);
        int best = 0;
        float bestCost = MathF.Max(MathF.Abs(s[0]), MathF.Abs(s[^1]));
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) == (s[i] < 0f)) continue;
            float cost = MathF.Max(MathF.Abs(s[i]), MathF.Abs(s[i - 1]));
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        if (best > 0)
        {
            var head = s[..best];
            Array.Copy(s, best, s, 0, s.Length - best);
            Array.Copy(head, 0, s, s.Length - best, best);
        }
        return bestCost;
    }

    /// <summary>Wraps a buffer into a clip, normalised and with de-clicked edges.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak = 0.8f, int sampleRate = DefaultSampleRate)
    {
        Normalize(samples, peak);
        FadeEdges(samples, 0.004f, sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }
}
