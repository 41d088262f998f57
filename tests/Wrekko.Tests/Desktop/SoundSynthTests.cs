/*
 * Checks the sound code at two levels: the SoundSynth routines on small buffers whose results can
 * be worked out by hand, and the finished clips that SoundBank hands out by name. The synth tests
 * make a tone or a constant buffer, let a routine change it in place and look at lengths, peaks or
 * single samples. The bank tests run over SoundBank.Names, so a newly listed clip is held to the
 * same limits. One test in between covers AudioClip, which makes its samples on first use.
 */
using Wrekko.Engine.Audio;
using Wrekko.Game.Presentation;

namespace Wrekko.Tests.Desktop;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void A_tone_has_the_asked_length_and_stays_in_range(Waveform wave)
    {
        var s = SoundSynth.Tone(wave, 440f, 880f, 0.5f, 1f, 22050);
        // Half a second at 22050 samples a second is 11025 samples.
        Assert.Equal(11025, s.Length);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max() > 0.5f && s.Min() < -0.5f, "the oscillator should swing both ways");
    }

    [Fact]
    public async Task A_synthesised_clip_is_made_once_on_first_use_even_when_two_threads_ask_at_once()
    {
        int made = 0;
        using var go = new ManualResetEventSlim();
        // The factory counts itself before it blocks on the event, so the test can see that it was
        // entered while its caller is still held inside.
        var clip = new AudioClip("late", () => { Interlocked.Increment(ref made); go.Wait(); return new float[441]; }, 44100);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        var a = Task.Run(() => clip.Samples);
        var b = Task.Run(() => clip.Length);
        // The event is set only once the factory has been entered, or after 30 seconds at the
        // latest, so a failure cannot hang the run here.
        SpinWait.SpinUntil(() => Volatile.Read(ref made) > 0, TimeSpan.FromSeconds(30));
        go.Set();

        Assert.Same(await a, clip.Samples);
        // 441 samples at 44100 a second last 0.01 s, read through Length, which has to wait for
        // the same samples.
        Assert.Equal(0.01f, await b, 5);
        Assert.Equal(1, made);
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void A_sine_has_its_frequency()
    {
        var s = SoundSynth.Tone(Waveform.Sine, 100f, 100f, 1f, 1f, 8000);
        int crossings = 0;
        // Only the upward crossings count, one a cycle, so 100 Hz over one second gives about 100;
        // one either way allows for a crossing cut off at an end.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, 99, 101);
    }

    [Fact]
    public void The_envelope_rises_holds_and_releases_to_zero()
    {
        var s = Enumerable.Repeat(1f, 1000).ToArray();
        // At 1000 samples a second the attack ends at sample 100, the decay at 200, and the
        // release takes the last 200. Sample 100 is therefore the peak, and sample 500 lies well
        // inside the hold at 0.5.
        SoundSynth.Envelope(s, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f, sampleRate: 1000);
        Assert.Equal(0f, s[0]);
        Assert.Equal(1f, s[100], 2);
        Assert.Equal(0.5f, s[500], 2);
        Assert.Equal(0f, s[^1], 3);
    }

    [Fact]
    public void Filters_keep_what_they_should()
    {
        var low = SoundSynth.Tone(Waveform.Sine, 50f, 50f, 1f, 1f, 22050);
        var high = SoundSynth.Tone(Waveform.Sine, 8000f, 8000f, 1f, 1f, 22050);
        // The filters overwrite their buffer, so each one gets a clone and the low tone can be
        // used again for the high pass.
        var lowKept = (float[])low.Clone(); SoundSynth.LowPass(lowKept, 500f);
        var highCut = (float[])high.Clone(); SoundSynth.LowPass(highCut, 500f);
        var lowCut = (float[])low.Clone(); SoundSynth.HighPass(lowCut, 2000f);
        Assert.True(Peak(lowKept) > 0.9f);
        Assert.True(Peak(highCut) < 0.15f);
        Assert.True(Peak(lowCut) < 0.1f);
    }

    [Fact]
    public void Mixing_clips_what_overruns_and_normalising_limits_the_peak()
    {
        var dst = new float[10];
        // From offset 8 only two of the four samples fit in ten; the rest are dropped. The gain of
        // 2 stays as a plain 2, since mixing does not limit the level; Normalize then brings that
        // peak down to 0.8.
        SoundSynth.MixInto(dst, [1f, 1f, 1f, 1f], 2f, offset: 8);
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 2, 2 }, dst);
        SoundSynth.Normalize(dst, 0.8f);
        Assert.Equal(0.8f, dst.Max(), 4);
    }

    [Fact]
    public void Turning_a_loop_to_a_zero_crossing_keeps_every_sample_in_loop_order()
    {
        // a whole number of cycles loops seamlessly; start it off-zero
        var s = SoundSynth.Tone(Waveform.Sine, 50f, 50f, 0.1f, 1f, 1000);
        // One cycle is 20 samples, so moving the start by 5 puts it a quarter of a cycle along,
        // far from zero.
        var shifted = s.Skip(5).Concat(s.Take(5)).ToArray();
        var expectedSet = shifted.OrderBy(v => v).ToArray();

        float left = SoundSynth.RotateToZeroCrossing(shifted);

        // Next to a crossing this sine moves by at most sin(2π/20), about 0.31, a sample, so a
        // good seam leaves less than 0.35. The returned value must also bound both end samples.
        Assert.True(left < 0.35f);
        Assert.True(MathF.Abs(shifted[0]) <= left && MathF.Abs(shifted[^1]) <= left);
        Assert.Equal(expectedSet, shifted.OrderBy(v => v).ToArray());
        // still the same cycle: each step matches the original's step somewhere (a rotation, not a reshuffle)
        int offset = Array.IndexOf(s, shifted[0]);
        for (int i = 0; i < s.Length; i++) Assert.Equal(s[(offset + i) % s.Length], shifted[i]);
    }

    /// <summary>
    /// Only the second half is measured, which leaves out the moments a filter needs to settle at
    /// the start.
    /// </summary>
    private static float Peak(float[] s) => s.Skip(s.Length / 2).Max(MathF.Abs);

    /// <summary>
    /// These clips are exempt from the two second limit but must still meet at zero, as their end
    /// runs into their start.
    /// </summary>
    private static readonly HashSet<string> Loops = [SoundBank.Wind, SoundBank.EngineLoop, SoundBank.TyreSkid];

    public static TheoryData<string> BankNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(BankNames))]
    public void Every_bank_clip_is_short_audible_in_range_and_click_free(string name)
    {
        var clip = SoundBank.Get(name)!;
        var s = clip.Samples;
        Assert.True(s.Length > 0);
        if (!Loops.Contains(name)) Assert.True(clip.Length < 2f, $"{name} lasts {clip.Length} s");
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.3f, $"{name} is nearly silent");
        // both ends at zero: no click at the start, the end, or a loop's seam
        Assert.InRange(s[0], -0.02f, 0.02f);
        Assert.InRange(s[^1], -0.02f, 0.02f);
    }

    [Fact]
    public void The_bank_has_every_clip_the_game_plays()
    {
        string[] wanted = ["scream", "wind", "hitOnGround", "hitObstacle", "hitJumpTrigger", "button", "fanfares", "waterSoftSplash",
            "waterIntoSplash", "normalButtonSound", "coins", "jumpHighScore", "jumpPassLevel", "engineLoop", "tyreSkid",
            "unlockElementSound", "aplauz"];
        foreach (var n in wanted) Assert.NotNull(SoundBank.Get(n));
        Assert.True(SoundBank.TolmShouts().Length >= 3);
        Assert.Null(SoundBank.Get("no such clip"));
    }
}
