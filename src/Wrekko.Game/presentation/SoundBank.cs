/*
 * Keeps a table of named clips whose samples are computed from oscillators, noise and filters.
 * Lookups go through Clips, which builds the table once under a lock; building only registers a
 * factory per name, and reading a clip's Samples runs its maker. A maker fills a float buffer,
 * filters and shapes it in place, and ends in Finish, or in FinishLoop for wind, engine and skid.
 * The order of steps inside a maker matters, because a filter or envelope acts only on what is
 * already in the buffer.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using static Wrekko.Engine.Audio.SoundSynth;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Every clip the game plays, synthesised once at start: short, soft-edged effects and seamless loops.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Each constant is both the lookup key and the name its clip carries. Lookup is ordinal, so
    /// case counts: cannonblast is found, cannonBlast is not. A constant also needs an entry in
    /// Build, or Get logs a warning and returns null.
    /// </summary>
    public const string Scream = "scream", Wind = "wind", HitOnGround = "hitOnGround", HitObstacle = "hitObstacle",
        HitJumpTrigger = "hitJumpTrigger", Button = "button", Fanfares = "fanfares", WaterSoftSplash = "waterSoftSplash",
        WaterIntoSplash = "waterIntoSplash", NormalButtonSound = "normalButtonSound", Coins = "coins",
        JumpHighScore = "jumpHighScore", JumpPassLevel = "jumpPassLevel", EngineLoop = "engineLoop", TyreSkid = "tyreSkid",
        UnlockElementSound = "unlockElementSound", Aplauz = "aplauz", CannonBlast = "cannonblast", ShipHorn = "shipHorn",
        DistanceTick = "distanceTick", ButtonSlide = "buttonSlide", ButtonSlideOut = "buttonSlideOut",
        ScorePanelShow = "scorePanelShow", ScorewatchAddButtonShow = "scorewatchAddButtonShow", GemLoop = "gemLoop", GemGet = "gemGet";

    /// <summary>The dummy's shouts, one picked at each jump.</summary>
    public static readonly string[] TolmShoutNames = ["tolmshouts0", "tolmshouts1", "tolmshouts2"];

    /// <summary>
    /// SamplesFor is called without a rate, so its own rate has to agree with this one or lengths
    /// and start times would drift apart from the tones.
    /// </summary>
    private const int Sr = DefaultSampleRate;
    private static Dictionary<string, AudioClip>? _clips;
    private static readonly object Gate = new();

    /// <summary>Every clip name, once built.</summary>
    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>The clip of that name, or null (logged) when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        if (Clips.TryGetValue(name, out var clip)) return clip;
        Log.Warning($"SoundBank: no clip named '{name}'");
        return null;
    }

    /// <summary>The shouts as clips, in <see cref="TolmShoutNames"/> order.</summary>
    public static AudioClip[] TolmShouts()
    {
        // The indexer throws on a missing key, unlike Get, so every entry of TolmShoutNames must
        // have its maker in Build.
        var c = Clips;
        var result = new AudioClip[TolmShoutNames.Length];
        for (int i = 0; i < result.Length; i++) result[i] = c[TolmShoutNames[i]];
        return result;
    }

    /// <summary>Synthesises every clip now (each is otherwise made when first played).</summary>
    public static void EnsureBuilt()
    {
        // Reading Samples is what runs a clip's factory; the value itself is thrown away.
        foreach (var c in Clips.Values) _ = c.Samples;
    }

    /// <summary>Synthesises the clips on another thread, so a window's first sounds are ready without delaying its first frame.</summary>
    public static Task BuildInBackground() => Task.Run(EnsureBuilt);

    private static Dictionary<string, AudioClip> Clips
    {
        get
        {
            if (_clips is not null) return _clips;
            // A thread that waited at the lock finds the table filled and reuses it, so all
            // callers share the same clip objects.
            lock (Gate) return _clips ??= Build();
        }
    }

    private static Dictionary<string, AudioClip> Build()
    {
        // each clip is synthesised when first played, or by BuildInBackground
        var makers = new (string Name, Func<AudioClip> Make)[]
        {
            (Scream, MakeScream), (Wind, MakeWind), (HitOnGround, () => MakeThud(HitOnGround, 110f, 0.35f, 7)),
            (HitObstacle, MakeObstacleHit), (HitJumpTrigger, MakeJumpTrigger), (Button, () => Blip(Button, 880f, 1320f, 0.09f, Waveform.Triangle)),
            (Fanfares, () => Arpeggio(Fanfares, [523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.6f, Waveform.Square, 2400f)),
            (WaterSoftSplash, () => Splash(WaterSoftSplash, 0.55f, 1400f, 3, 11)), (WaterIntoSplash, () => Splash(WaterIntoSplash, 0.95f, 2600f, 7, 13)),
            (NormalButtonSound, () => Blip(NormalButtonSound, 660f, 700f, 0.07f, Waveform.Sine)),
            (Coins, MakeCoins), (JumpHighScore, () => Arpeggio(JumpHighScore, [587.33f, 739.99f, 880f, 1174.66f, 1479.98f], 0.09f, 0.55f, Waveform.Triangle, 6000f)),
            (JumpPassLevel, () => Arpeggio(JumpPassLevel, [392f, 493.88f, 587.33f, 783.99f], 0.12f, 0.45f, Waveform.Square, 1800f)),
            (EngineLoop, MakeEngineLoop), (TyreSkid, MakeTyreSkid),
            (UnlockElementSound, () => Arpeggio(UnlockElementSound, [783.99f, 1046.5f, 1318.5f, 1567.98f, 2093f], 0.07f, 0.5f, Waveform.Sine, 9000f)),
            (Aplauz, MakeApplause),
            // cannon mode: a deep boom for each shot, a low two-note horn for the passing ship
            (CannonBlast, () => MakeThud(CannonBlast, 52f, 1.1f, 23)),
            (ShipHorn, () => Arpeggio(ShipHorn, [98f, 98f], 0.55f, 0.9f, Waveform.Saw, 700f)),
            // the summary: a soft tick per counted frame, whooshes for sliding buttons, chimes for the panel and gems
            (DistanceTick, () => Blip(DistanceTick, 1800f, 1800f, 0.025f, Waveform.Sine)),
            (ButtonSlide, () => Blip(ButtonSlide, 320f, 960f, 0.14f, Waveform.Triangle)),
            (ButtonSlideOut, () => Blip(ButtonSlideOut, 960f, 320f, 0.14f, Waveform.Triangle)),
            (ScorePanelShow, () => Arpeggio(ScorePanelShow, [440f, 659.25f], 0.08f, 0.35f, Waveform.Triangle, 5000f)),
            (ScorewatchAddButtonShow, () => Arpeggio(ScorewatchAddButtonShow, [659.25f, 987.77f], 0.07f, 0.3f, Waveform.Sine, 7000f)),
            (GemLoop, () => Arpeggio(GemLoop, [1318.5f, 1760f, 2093f, 2637f], 0.05f, 0.3f, Waveform.Sine, 9000f)),
            (GemGet, () => Arpeggio(GemGet, [1567.98f, 2093f, 3135.96f], 0.05f, 0.4f, Waveform.Sine, 10000f)),
            (TolmShoutNames[0], () => Shout(TolmShoutNames[0], 260f, 420f, 0.45f, 800f)),
            (TolmShoutNames[1], () => Shout(TolmShoutNames[1], 330f, 230f, 0.55f, 700f)),
            (TolmShoutNames[2], () => Shout(TolmShoutNames[2], 220f, 520f, 0.4f, 950f)),
        };
        var d = new Dictionary<string, AudioClip>(makers.Length, StringComparer.Ordinal);
        // The maker's own AudioClip is only a carrier: its samples go to the registered clip,
        // which is the object callers hold. A repeated name would replace the earlier entry
        // without an error.
        foreach (var (name, make) in makers) d[name] = new AudioClip(name, () => make().Samples, Sr);
        return d;
    }

    private static AudioClip MakeScream()
    {
        var s = new float[SamplesFor(1.2f)];
        // a wailing voice: rising then falling, with vibrato and a little breath
        AddContour(s, [(0f, 420f), (0.25f, 820f), (1f, 380f)], Waveform.Saw, 0.6f, 5.5f, 0.04f);
        // The same contour one octave up (840, 1640 and 760 Hz are twice the points above).
        // Vibrato rate and depth must match too, or the two voices would drift apart.
        AddContour(s, [(0f, 840f), (0.25f, 1640f), (1f, 760f)], Waveform.Sine, 0.25f, 5.5f, 0.04f);
        var breath = Noise(1.2f, 0.12f, Sr, 3);
        HighPass(breath, 1500f);
        MixInto(s, breath);
        // Filtering after the mix dulls the voice and the breath together, which leaves the breath
        // mostly between 1500 and 2600 Hz.
        LowPass(s, 2600f);
        Envelope(s, 0.06f, 0.2f, 0.8f, 0.45f);
        return Finish(Scream, s, 0.7f);
    }

    private static AudioClip MakeWind()
    {
        // seamless: the noise is cross-faded with its own start so the loop seam is smooth
        const float len = 4f;
        // The extra half second is the material CrossfadeLoop blends into the start, so it must be
        // at least as long as the fade asked for below.
        var n = Noise(len + 0.5f, 1f, Sr, 17);
        int total = SamplesFor(len);
        // gusts: a slow cutoff wobble
        float y = 0;
        for (int i = 0; i < n.Length; i++)
        {
            float t = i / (float)Sr;
            // Both wobbles complete whole cycles in len (one and three), so the cutoff at 4.2 s
            // equals that at 0.2 s and the blended stretches sound alike. At 1 s it is 380 + 260 -
            // 120 = 520 Hz, at 3 s 240 Hz.
            float cutoff = 380f + 260f * MathF.Sin(2f * MathF.PI * t / len) + 120f * MathF.Sin(2f * MathF.PI * 3f * t / len);
            // One-pole low-pass with its coefficient worked out per sample, since the cutoff
            // moves. The filter starts from y = 0, but the cross-fade opens the loop with the
            // tail, which hides that start-up.
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Sr);
            y += a * (n[i] - y);
            n[i] = y;
        }
        var s = CrossfadeLoop(n, total, SamplesFor(0.5f));
        return FinishLoop(Wind, s, 0.55f);
    }

    /// <summary>
    /// A sine falling to 40% of its pitch under dull noise. The same recipe serves the ground hit
    /// (110 to 44 Hz in 0.35 s) and the cannon (52 to 20.8 Hz in 1.1 s).
    /// </summary>
    private static AudioClip MakeThud(string name, float hz, float seconds, uint seed)
    {
        var s = Tone(Waveform.Sine, hz, hz * 0.4f, seconds, 1f, Sr);
        var n = Noise(seconds, 0.6f, Sr, seed);
        LowPass(n, 500f);
        MixInto(s, n);
        Envelope(s, 0.003f, 0.05f, 0.6f, seconds * 0.7f);
        Decay(s, seconds);
        return Finish(name, s, 0.85f);
    }

    private static AudioClip MakeObstacleHit()
    {
        const float len = 0.4f;
        var s = Noise(len, 0.8f, Sr, 5);
        // Swept before the tones are added, so only the noise darkens and the two falling tones
        // keep their full sound.
        LowPassSweep(s, 4000f, 600f);
        AddTone(s, Waveform.Square, 190f, 90f, 0.35f, Sr);
        AddTone(s, Waveform.Sine, 70f, 45f, 0.6f, Sr);
        Decay(s, len);
        return Finish(HitObstacle, s, 0.85f);
    }

    private static AudioClip MakeJumpTrigger()
    {
        const float len = 0.5f;
        var s = Noise(len, 0.5f, Sr, 9);
        LowPassSweep(s, 300f, 5000f);
        // The tone climbs two octaves (260 to 1040 Hz) while the noise opens up with it, which
        // gives the lift.
        AddTone(s, Waveform.Triangle, 260f, 1040f, 0.5f, Sr);
        Envelope(s, 0.02f, 0.1f, 0.8f, 0.25f);
        return Finish(HitJumpTrigger, s, 0.7f);
    }

    /// <summary>
    /// A short glide from hz0 to hz1 with a faint octave above it; equal pitches give a steady
    /// tick. The last envelope time scales with len, so very short blips keep their shape.
    /// </summary>
    private static AudioClip Blip(string name, float hz0, float hz1, float len, Waveform w)
    {
        var s = Tone(w, hz0, hz1, len, 1f, Sr);
        AddTone(s, Waveform.Sine, hz0 * 2f, hz1 * 2f, 0.2f, Sr);
        Envelope(s, 0.003f, 0.02f, 0.5f, len * 0.6f);
        return Finish(name, s, 0.6f);
    }

    private static AudioClip Arpeggio(string name, float[] notes, float step, float tail, Waveform w, float cutoff)
    {
        // The last note starts at step * (notes.Length - 1) and needs a full tail after it. The
        // fanfare comes to 0.13 * 3 + 0.6 = 0.99 s. As tail is longer than step, notes ring over
        // each other.
        float total = step * (notes.Length - 1) + tail;
        var s = new float[SamplesFor(total)];
        var note = new float[SamplesFor(tail)];
        for (int i = 0; i < notes.Length; i++)
        {
            // The buffer is reused for each note and AddTone adds to what is there, so without
            // clearing, earlier notes would sound again.
            Array.Clear(note);
            AddTone(note, w, notes[i], notes[i], 0.5f, Sr);
            AddTone(note, Waveform.Sine, notes[i] * 2f, notes[i] * 2f, 0.15f, Sr);
            Envelope(note, 0.005f, 0.08f, 0.55f, tail * 0.7f);
            MixInto(s, note, 1f, SamplesFor(step * i));
        }
        LowPass(s, cutoff);
        return Finish(name, s, 0.6f);
    }

    private static AudioClip Splash(string name, float len, float cutoff, int bubbles, uint seed)
    {
        var s = Noise(len, 1f, Sr, seed);
        LowPassSweep(s, cutoff, 250f);
        Envelope(s, 0.01f, 0.12f, 0.45f, len * 0.6f);
        // Bubbles are mixed in after the sweep and envelope, so they stay bright over the fading
        // noise.
        var blip = new float[SamplesFor(0.06f)];
        for (int i = 0; i < bubbles; i++)
        {
            Array.Clear(blip);
            float hz = 500f + 180f * i;
            AddTone(blip, Waveform.Sine, hz, hz * 1.8f, 0.35f, Sr);
            Envelope(blip, 0.002f, 0.01f, 0.6f, 0.04f);
            // Starts are spread from 25% of the length to short of 85%. With three bubbles in 0.55
            // s they fall at 25, 45 and 65%, about 0.14, 0.25 and 0.36 s.
            MixInto(s, blip, 1f, SamplesFor(len * (0.25f + 0.6f * i / Math.Max(1, bubbles))));
        }
        return Finish(name, s, 0.7f);
    }

    private static AudioClip MakeCoins()
    {
        var s = new float[SamplesFor(0.45f)];
        var a = Tone(Waveform.Square, 987.77f, 987.77f, 0.09f, 0.4f, Sr);
        Envelope(a, 0.002f, 0.02f, 0.7f, 0.03f);
        var b = Tone(Waveform.Square, 1318.5f, 1318.5f, 0.36f, 0.4f, Sr);
        Envelope(b, 0.002f, 0.05f, 0.6f, 0.28f);
        MixInto(s, a);
        // The second note enters 0.01 s before the first ends, so there is no gap, and it ends at
        // 0.44 s, inside the 0.45 s buffer.
        MixInto(s, b, 1f, SamplesFor(0.08f));
        LowPass(s, 5000f);
        return Finish(Coins, s, 0.55f);
    }

    private static AudioClip MakeEngineLoop()
    {
        // every partial makes whole cycles in one second, so one second loops by itself; two are made and the
        // second kept, past the filter's start-up
        var two = new float[SamplesFor(2f)];
        // Pitches here, and the 108 Hz pulse below, must stay whole numbers of Hz: 27.5 Hz would
        // be half a cycle out after one second and click at the seam.
        AddTone(two, Waveform.Saw, 55f, 55f, 0.6f, Sr);
        AddTone(two, Waveform.Square, 110f, 110f, 0.25f, Sr);
        AddTone(two, Waveform.Sine, 27f, 27f, 0.5f, Sr);
        // firing pulses at 4 per cycle of the 27 Hz rumble
        for (int i = 0; i < two.Length; i++) two[i] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 108f * i / Sr);
        LowPass(two, 900f);
        return FinishLoop(EngineLoop, two[SamplesFor(1f)..], 0.55f);
    }

    private static AudioClip MakeTyreSkid()
    {
        const float len = 1f;
        var n = Noise(len + 0.3f, 0.5f, Sr, 23);
        HighPass(n, 1200f);
        LowPass(n, 4500f);
        // Added after both filters, so they shape only the noise, and before the cross-fade, so
        // the tone's seam is blended too.
        AddTone(n, Waveform.Sine, 1700f, 1700f, 0.35f, Sr, 1, 7f, 0.015f);
        var s = CrossfadeLoop(n, SamplesFor(len), SamplesFor(0.3f));
        return FinishLoop(TyreSkid, s, 0.5f);
    }

    private static AudioClip MakeApplause()
    {
        const float len = 1.8f;
        var s = new float[SamplesFor(len)];
        var clap = new float[SamplesFor(0.03f)];
        // Xorshift state: it must not start at zero, which would stay zero for ever. The fixed
        // start gives the same 70 claps each time.
        uint rng = 31;
        for (int i = 0; i < 70; i++)
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            // Start times run from 0 to just under 1.7 s, so a 0.03 s clap fits before the 1.8 s
            // end. The same draw also seeds the clap's noise and sets its high-pass (800 to 1499
            // Hz) and its gain (0.5 to 0.99).
            float at = (rng % 1000) / 1000f * (len - 0.1f);
            Array.Clear(clap);
            var noise = Noise(0.03f, 1f, Sr, rng);
            MixInto(clap, noise);
            HighPass(clap, 800f + (rng % 700));
            Decay(clap, 0.03f);
            MixInto(s, clap, 0.5f + (rng % 50) / 100f, SamplesFor(at));
        }
        LowPass(s, 6000f);
        Envelope(s, 0.15f, 0.3f, 0.8f, 0.7f);
        return Finish(Aplauz, s, 0.6f);
    }

    private static AudioClip Shout(string name, float hz0, float hz1, float len, float formant)
    {
        var s = new float[SamplesFor(len)];
        // The pitch peaks at 30% of the length, a tenth above the higher end, whichever way the
        // shout goes: 260 to 420 Hz peaks at 462, 330 to 230 Hz peaks at 363.
        AddContour(s, [(0f, hz0), (0.3f, MathF.Max(hz0, hz1) * 1.1f), (1f, hz1)], Waveform.Saw, 0.7f, 6f, 0.03f);
        // The starting pitch doubles as the noise seed, so shouts with different starts get
        // different breath.
        var breath = Noise(len, 0.1f, Sr, (uint)hz0);
        MixInto(s, breath);
        LowPass(s, formant * 2f);
        LowPass(s, formant * 3f);
        Envelope(s, 0.03f, 0.1f, 0.75f, len * 0.5f);
        return Finish(name, s, 0.7f);
    }

    /// <summary>An oscillator following a piecewise-linear pitch contour of (fraction of length, Hz) points.</summary>
    private static void AddContour(float[] s, (float At, float Hz)[] points, Waveform w, float amp, float vibHz, float vibDepth)
    {
        // Phase is accumulated rather than computed from time, so a changing pitch bends the wave
        // without jumps.
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Math.Max(1, s.Length - 1);
            // Finds the segment holding t. Points must be in rising order and at least two;
            // stopping at Length - 2 keeps points[k + 1] inside the array.
            int k = 0;
            while (k < points.Length - 2 && t > points[k + 1].At) k++;
            var (a, b) = (points[k], points[k + 1]);
            // The floor on the divisor covers two points at the same place. In the scream at t =
            // 0.625, u is 0.375 / 0.75 = 0.5, so the pitch is halfway from 820 to 380, 600 Hz
            // before vibrato.
            float u = MathUtil.Clamp01((t - a.At) / MathF.Max(1e-6f, b.At - a.At));
            double f = (a.Hz + (b.Hz - a.Hz) * u) * (1 + vibDepth * Math.Sin(2 * Math.PI * vibHz * i / Sr));
            phase += f / Sr;
            // Wrapped to 0..1, the range the wave formulas below expect.
            phase -= Math.Floor(phase);
            float v = w switch
            {
                Waveform.Saw => (float)(2 * phase - 1),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
                _ => (float)Math.Sin(2 * Math.PI * phase),
            };
            s[i] += v * amp;
        }
    }

    /// <summary>
    /// A loop of <paramref name="length"/> samples from a longer buffer: its tail past the loop is blended into the
    /// start, so the end flows into the beginning without a seam.
    /// </summary>
    private static float[] CrossfadeLoop(float[] source, int length, int fade)
    {
        // Limits the fade to the loop itself and to the samples left past it, so the reads below
        // stay inside source. The source must hold at least length samples or the copy fails; with
        // none to spare the fade is zero and the loop is a plain cut.
        fade = Math.Min(fade, Math.Min(length, source.Length - length));
        var s = new float[length];
        Array.Copy(source, s, length);
        for (int i = 0; i < fade; i++)
        {
            // At i = 0 the output is source[length], the sample that follows the loop's last one,
            // so the repeat carries straight on. The weight then moves evenly to the loop's own
            // start.
            float g = (float)i / fade;
            s[i] = s[i] * g + source[length + i] * (1f - g);
        }
        return s;
    }

    /// <summary>Normalises a seamless loop and turns it to start at a zero crossing, so neither the start nor the seam clicks.</summary>
    private static AudioClip FinishLoop(string name, float[] s, float peak)
    {
        // Done first so that the 0.01 limit below is measured against a known peak, whatever the
        // level of the raw mix.
        Normalize(s, peak);
        // a crossing that quiet is almost always there; if not, a 1 ms fade is the lesser evil
        if (RotateToZeroCrossing(s) > 0.01f) FadeEdges(s, 0.001f, Sr);
        return new AudioClip(name, s, Sr);
    }
}
