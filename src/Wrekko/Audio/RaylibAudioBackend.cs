/*
 * Plays audio clips through raylib, as voices that can be changed or stopped later and as
 * one-shots that cannot. Upload converts a clip and returns its data; Play and PlayOneShot look
 * for that data in clip.Handle, so the caller must store it there first. A looping voice owns an
 * audio stream, while other plays borrow a copy of the clip's sound from PickSound. Update has to
 * run regularly, because it refills the streams and frees the slots of finished voices.
 */
using Raylib_cs;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;

namespace Wrekko.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. Clips are uploaded once as sounds; overlapping plays use sound aliases;
/// looping voices are fed through audio streams so the seam is gapless.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// A voice id keeps its slot in 8 bits, so MaxVoices must not go above 256. With the base
    /// sound, a clip can overlap itself 7 times. At 44100 Hz, 2048 frames last about 46 ms, which
    /// bounds how late Update may come.
    /// </summary>
    private const int MaxVoices = 64, MaxAliasesPerClip = 6, StreamFrames = 2048;

    /// <summary>
    /// A class, so that the clip's handle and its voices share one alias list and one steal
    /// position.
    /// </summary>
    private sealed class ClipData
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new(MaxAliasesPerClip);
        /// <summary>
        /// Index of the alias to restart next when every copy is playing.
        /// </summary>
        public int NextSteal;
        public short[] Pcm = [];
        public int SampleRate;
    }

    private struct Voice
    {
        public bool Used, IsStream;
        /// <summary>
        /// Goes up with each play in the slot and is kept on release, so an id from an earlier play
        /// no longer matches.
        /// </summary>
        public int Generation;
        public Sound Sound;
        public AudioStream Stream;
        public ClipData Clip;
        public int Position;
    }

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly List<AudioClip> _uploaded = new();
    /// <summary>
    /// Scratch space shared by the streams; Feed fills it and hands it over before the next use.
    /// </summary>
    private readonly short[] _chunk = new short[StreamFrames];

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; without one, logs once and returns the silent backend.</summary>
    public static IAudioBackend Create()
    {
        try
        {
            // Must come before any stream is loaded, as the size applies to streams created
            // afterwards; it makes one _chunk fill one half of a stream.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Log.Warning("no sound device is ready; the game runs silent");
        }
        catch (Exception e)
        {
            Log.Warning($"sound device failed ({e.Message}); the game runs silent");
        }
        return NullAudioBackend.Instance;
    }

    public bool IsAudible => true;

    public object? Upload(AudioClip clip)
    {
        if (clip.Handle is ClipData existing) return existing;
        var pcm = new short[clip.Samples.Length];
        // Without the clamp, samples outside -1..1 would overflow a short. 1.5 becomes 32767, and
        // 0.5 becomes 16383 because the cast drops the fraction.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        var data = new ClipData { Pcm = pcm, SampleRate = clip.SampleRate };
        // The array is pinned only while raylib copies it into the sound; Pcm stays with the clip
        // because Feed reads loops from it.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            data.Base = Raylib.LoadSoundFromWave(wave);
        }
        _uploaded.Add(clip);
        return data;
    }

    /// <summary>
    /// Returns the voice id, or -1 when the clip has no uploaded data or all 64 slots are in use.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Handle is not ClipData data) return -1;
        int slot = FreeSlot();
        if (slot < 0) return -1;
        ref var v = ref _voices[slot];
        v.Used = true;
        // The mask keeps 22 bits, so the id shifted left by 8 stays a non-negative int and cannot
        // be mistaken for -1.
        v.Generation = (v.Generation + 1) & 0x3FFFFF;
        v.Clip = data;
        v.Position = 0;
        v.IsStream = loop;
        if (loop)
        {
            v.Stream = Raylib.LoadAudioStream((uint)data.SampleRate, 16, 1);
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            // Filled before playback starts, so the stream has samples ready from its first
            // moment.
            Feed(ref v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Sound = PickSound(data);
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.PlaySound(v.Sound);
        }
        // Generation 5 in slot 3 gives 5 * 256 + 3 = 1283; TryVoice takes it apart again.
        return (v.Generation << 8) | slot;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!TryVoice(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        if (v.IsStream) { Raylib.SetAudioStreamVolume(v.Stream, volume); Raylib.SetAudioStreamPitch(v.Stream, pitch); }
        else { Raylib.SetSoundVolume(v.Sound, volume); Raylib.SetSoundPitch(v.Sound, pitch); }
    }

    public void Stop(int voice)
    {
        if (TryVoice(voice, out int slot)) Release(slot);
    }

    /// <summary>
    /// Uses no voice slot, so it still plays when all slots are taken, but there is no id to stop
    /// it with.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (clip.Handle is not ClipData data) return;
        var s = PickSound(data);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void Update()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Used) continue;
            // A finished sound only gives up its slot: the sound itself belongs to the clip and
            // will be played again.
            if (v.IsStream) Feed(ref v);
            else if (!Raylib.IsSoundPlaying(v.Sound)) v.Used = false;
        }
    }

    private void Feed(ref Voice v)
    {
        var pcm = v.Clip.Pcm;
        // An empty clip has no sample to read at Position 0.
        if (pcm.Length == 0) return;
        // a stream has two halves; refill whichever the device has finished (never spin on a stuck one)
        for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(v.Stream); half++)
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = pcm[v.Position];
                // Wrapping inside the chunk closes the loop without a gap. For a clip of 3000
                // samples, the second chunk takes 2048..2999, then 0..1095, and leaves Position at
                // 1096.
                if (++v.Position >= pcm.Length) v.Position = 0;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
        }
    }

    /// <summary>
    /// Tries the base sound, then an idle alias, then a new alias up to the limit, and only then
    /// cuts off a playing one. The base sound is never cut off.
    /// </summary>
    private static Sound PickSound(ClipData data)
    {
        if (!Raylib.IsSoundPlaying(data.Base)) return data.Base;
        foreach (var a in data.Aliases)
            if (!Raylib.IsSoundPlaying(a)) return a;
        if (data.Aliases.Count < MaxAliasesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(data.Base);
            data.Aliases.Add(alias);
            return alias;
        }
        // every copy busy: restart the oldest
        var s = data.Aliases[data.NextSteal];
        data.NextSteal = (data.NextSteal + 1) % data.Aliases.Count;
        Raylib.StopSound(s);
        return s;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (!_voices[i].Used) return i;
        return -1;
    }

    private bool TryVoice(int voice, out int slot)
    {
        // The slot is checked against the array length before it is used as an index, since any
        // int may be passed in.
        slot = voice & 0xFF;
        return voice >= 0 && slot < _voices.Length && _voices[slot].Used && _voices[slot].Generation == voice >> 8;
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        // A stream belongs to its voice and is unloaded with it; a sound belongs to the clip and
        // is only stopped.
        if (v.IsStream) { Raylib.StopAudioStream(v.Stream); Raylib.UnloadAudioStream(v.Stream); }
        else Raylib.StopSound(v.Sound);
        v.Used = false;
    }

    public void Dispose()
    {
        // The order matters: voices stop first, aliases go before the base sound whose samples
        // they share, and the device closes last.
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Used) Release(i);
        foreach (var clip in _uploaded)
        {
            if (clip.Handle is not ClipData d) continue;
            foreach (var a in d.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(d.Base);
            // With the handle cleared, a later Play returns -1 instead of using an unloaded sound.
            clip.Handle = null;
        }
        _uploaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
