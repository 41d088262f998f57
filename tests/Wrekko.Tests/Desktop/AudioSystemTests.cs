/*
 * Drives AudioSource components on a headless engine and checks the play state they report against
 * the calls that reach a recording backend. The constructor builds host, scene, listener and
 * source anew for each test, as xUnit makes one instance per test. Play and Stop show their effect
 * once the host steps: the first step starts a voice at time zero, and later ones move it on by
 * 0.1 s times the pitch. AudioListener.Volume is static, so it is set to 1 before and after each
 * test.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Tests.Desktop;

public sealed class AudioSystemTests : IDisposable
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The volume starts at -1, which no test expects, so an expected volume of 0 cannot pass
        /// unless the backend was really given it.
        /// </summary>
        public float LastVolume = -1f, LastPitch = -1f;
        /// <summary>
        /// Voices are numbered from 0 in the order they are played, so "stop 1" can only mean the
        /// second one.
        /// </summary>
        private int _next;
        public bool IsAudible => true;
        public object? Upload(AudioClip clip) { Calls.Add($"upload {clip.Name}"); return clip.Name; }
        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Calls.Add($"play {clip.Name}{(loop ? " loop" : "")}");
            (LastVolume, LastPitch) = (volume, pitch);
            return _next++;
        }
        /// <summary>
        /// Not added to Calls, so checks on the last entry are not disturbed by volume and pitch
        /// updates.
        /// </summary>
        public void SetVoice(int voice, float volume, float pitch) => (LastVolume, LastPitch) = (volume, pitch);
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void PlayOneShot(AudioClip clip, float volume, float pitch) { Calls.Add($"oneshot {clip.Name}"); LastVolume = volume; }
        public void Update() { }
        public void Dispose() { }
    }

    private readonly RecordingBackend _backend = new();
    private readonly HeadlessHost _host;
    private readonly AudioSource _source;
    private readonly AudioListener _listener;
    // one second at 100 samples a second, stepped in 0.1 s frames so the arithmetic is exact
    private readonly AudioClip _clip = new("beep", new float[100], 100);

    public AudioSystemTests()
    {
        AudioListener.Volume = 1f;
        _host = new HeadlessHost(new EngineOptions { RethrowExceptions = true, Audio = _backend }, 0.1f);
        _host.Engine.Scenes.Register("Test", () => { });
        _host.Engine.Scenes.LoadNow("Test");
        _listener = new GameObject("Ears").AddComponent<AudioListener>();
        _source = new GameObject("Speaker").AddComponent<AudioSource>();
        _source.Clip = _clip;
    }

    public void Dispose()
    {
        _host.Dispose();
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_the_engine_clock_then_stops()
    {
        _source.Play();
        _host.Step();
        Assert.True(_source.IsPlaying);
        Assert.Equal(["upload beep", "play beep"], _backend.Calls);

        // The starting step adds no time: 5 × 0.1 = 0.5 s here, and five more frames reach the
        // clip's length of 1 s and stop it.
        _host.RunFrames(5);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 3);

        _host.RunFrames(5);
        Assert.False(_source.IsPlaying);
        Assert.Equal("stop 0", _backend.Calls[^1]);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_time()
    {
        _source.Loop = true;
        _source.Play();
        // One starting step, then 25 × 0.1 = 2.5 s, which wraps in the 1 s clip to 0.5.
        _host.RunFrames(1 + 25);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 3);
        Assert.Equal("play beep loop", _backend.Calls[^1]);
    }

    [Fact]
    public void Pitch_runs_the_clip_faster_and_is_kept_in_range()
    {
        _source.Pitch = 2f;
        _source.Play();
        // Four frames at double speed give 4 × 0.1 × 2 = 0.8 s; the fifth reaches the end of the
        // clip.
        _host.RunFrames(1 + 4);
        Assert.Equal(0.8f, _source.Time, 3);
        _host.Step();
        Assert.False(_source.IsPlaying);

        _source.Pitch = -3f;
        _source.Play();
        _host.Step();
        Assert.Equal(AudioSystem.MinPitch, _backend.LastPitch);
    }

    [Fact]
    public void Stop_in_the_same_frame_as_play_plays_nothing()
    {
        _source.Play();
        _source.Stop();
        _host.Step();

        Assert.False(_source.IsPlaying);
        Assert.DoesNotContain("play beep", _backend.Calls);
    }

    [Fact]
    public void Stop_ends_the_voice_and_a_new_play_restarts_from_zero()
    {
        _source.Play();
        _host.RunFrames(3);
        _source.Stop();
        _host.Step();
        Assert.False(_source.IsPlaying);
        Assert.Contains("stop 0", _backend.Calls);

        _source.Play();
        _host.Step();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
    }

    /// <summary>
    /// By row: 1 × 0.5 = 0.5; 0.5 × 0.5 = 0.25; a disabled listener gives 0; a source volume of 3
    /// is held to 1. Silence does not end playing, as the last assertion shows.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0.5f, 0.25f)]
    [InlineData(false, 1f, 0.5f, 0f)]
    [InlineData(true, 1f, 3f, 1f)]
    public void Volume_is_source_times_global_and_silent_without_a_listener(bool listenerOn, float global, float volume, float expected)
    {
        _listener.Enabled = listenerOn;
        AudioListener.Volume = global;
        _source.Volume = volume;
        _source.Play();
        _host.RunFrames(2);

        Assert.Equal(expected, _backend.LastVolume, 4);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Deactivating_or_destroying_a_playing_source_stops_it()
    {
        _source.Play();
        _host.Step();
        _source.GameObject.SetActive(false);
        _host.Step();
        Assert.False(_source.IsPlaying);
        Assert.Contains("stop 0", _backend.Calls);

        _source.GameObject.SetActive(true);
        _source.Play();
        _host.Step();
        // The second Play got voice 1, so the stop checked below comes from destroying the object,
        // not from the earlier deactivation.
        GameObject.Destroy(_source.GameObject);
        _host.Step();
        Assert.Contains("stop 1", _backend.Calls);
    }

    [Fact]
    public void One_shots_go_to_the_backend_without_changing_the_play_state()
    {
        var other = new AudioClip("coin", new float[10], 100);
        _source.PlayOneShot(other);
        _source.PlayOneShot(other);
        _host.Step();

        Assert.Equal(2, _backend.Calls.Count(c => c == "oneshot coin"));
        // Two shots of the same clip share a single upload.
        Assert.Single(_backend.Calls, c => c == "upload coin");
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Without_a_device_play_state_still_follows_the_clock()
    {
        using var fx = new Engine.EngineFixture(frameTime: 0.1f);
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.Clip = _clip;
        s.Play();
        // This fixture is not given the recording backend. Five frames are the starting step plus
        // 0.4 s; eleven in all reach the full 1 s.
        fx.Host.RunFrames(5);
        Assert.True(s.IsPlaying);
        fx.Host.RunFrames(6);
        Assert.False(s.IsPlaying);
    }
}
