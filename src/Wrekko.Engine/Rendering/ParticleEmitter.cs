using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;
using Time = Wrekko.Engine.Time.Time;

/// <summary>
/// Billboard particles (confetti, dust, splashes): emitted at a rate or in bursts from the object's position,
/// moved with gravity and drag, fading colour and size over their life. The pool is fixed at <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Seed;
    }

    private Particle[] _particles = new Particle[64];
    private float _emitDebt, _burstDebt;

    public int MaxParticles
    {
        get => _particles.Length;
        set { int n = Math.Clamp(value, 1, 100_000); if (n != _particles.Length) { _particles = new Particle[n]; Count = 0; } }
    }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public bool Playing { get; private set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Stops emitting after this many seconds of play; 0 emits until stopped.</summary>
    public float Duration { get; set; }
    public float Lifetime { get; set; } = 1.5f;
    public float StartSpeed { get; set; } = 3f;
    /// <summary>Emission direction in local space and the cone half-angle around it, in degrees.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float SpreadAngle { get; set; } = 30f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiples of gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    public float Drag { get; set; }
    /// <summary>Drawn as small tumbling paper flakes (confetti) rather than round dots.</summary>
    public bool Flakes { get; set; }
    /// <summary>Drawn as a puff with no solid middle (dust, smoke), so many of them blend into a haze.</summary>
    public bool Soft { get; set; }
    /// <summary>Random colours picked per particle (confetti); empty uses the start/end fade only.</summary>
    public Color[] Palette { get; set; } = [];

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);
    private float _playTime;
    private uint _rng = 0x12345u;

    public void Play() { Playing = true; _playTime = 0f; }
    public void Stop() => Playing = false;
    public void Clear() => Count = 0;

    /// <summary>
    /// Emits <paramref name="n"/> particles at once, thinned by the quality's particle share (dropped when the pool is
    /// full). The fraction left over is carried, so many small bursts still add up to the right share.
    /// </summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        float share = RenderSettings.Quality.ParticleScale;
        if (share < 1f)
        {
            _burstDebt += n * share;
            n = (int)(_burstDebt + 1e-4f);
            _burstDebt -= n;
        }
        EmitUnscaled(n);
    }

    private void EmitUnscaled(int n)
    {
        if (Count >= _particles.Length) return; // a full pool takes no more: no need to work out where they would go
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY);
        for (int i = 0; i < n && Count < _particles.Length; i++)
        {
            ref var p = ref _particles[Count++];
            p.Position = origin;
            p.Velocity = RandomInCone(dir) * StartSpeed * (0.7f + 0.6f * Next01());
            p.Age = 0f;
            p.Life = MathF.Max(0.01f, Lifetime * (0.8f + 0.4f * Next01()));
            p.Seed = Next01();
        }
    }

    /// <summary>Size and colour of a particle now.</summary>
    public void Appearance(in Particle p, out float size, out Color color)
    {
        float t = MathUtil.Clamp01(p.Age / p.Life);
        size = StartSize + (EndSize - StartSize) * t;
        var start = StartColor;
        if (Palette.Length > 0) start = Palette[(int)(p.Seed * Palette.Length) % Palette.Length];
        var end = Palette.Length > 0 ? start.WithAlpha(EndColor.A) : EndColor;
        color = Color.Lerp(start, end, t);
    }

    // emitters made so far on this engine: with the run's seed, it gives each its own stream that a run repeats
    private static readonly EngineLocal<uint> Made = new();

    protected internal override void Awake()
    {
        // not the object's identity hash: that moves with unrelated code and between runs, and so did the particles
        uint n = ++Made.Value;
        uint seed = (uint)(GameEngine.Current?.Random.Seed ?? 0);
        _rng = Mix(seed ^ Mix(n)) | 1u;
        if (PlayOnAwake) Play();
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352du; x ^= x >> 15; x *= 0x846ca68bu; x ^= x >> 16;
        return x;
    }

    protected internal override void Update()
    {
        if (!Playing && Count == 0) return; // an idle emitter costs nothing
        float dt = Time.DeltaTime;
        if (Playing)
        {
            // emit for the part of the frame inside the duration, so a burst of N seconds gives rate × N particles
            float emitTime = Duration > 0f ? MathF.Min(dt, MathF.Max(0f, Duration - _playTime)) : dt;
            _playTime += dt;
            if (Duration > 0f && _playTime >= Duration - 1e-5f) Playing = false;
            _emitDebt += EmissionRate * emitTime * RenderSettings.Quality.ParticleScale;
            int n = (int)(_emitDebt + 1e-4f);
            _emitDebt -= n;
            if (n > 0) EmitUnscaled(n);
        }
        var g = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        float damp = MathF.Max(0f, 1f - Drag * dt);
        // a few hundred confetti a frame: the pool and count in locals, each particle read and written once
        var pool = _particles;
        int live = Math.Min(Count, pool.Length);
        for (int i = 0; i < live;)
        {
            ref var p = ref pool[i];
            float age = p.Age + dt;
            if (age >= p.Life) { p = pool[--live]; continue; }
            p.Age = age;
            var v = (p.Velocity + g) * damp;
            p.Velocity = v;
            p.Position += v * dt;
            i++;
        }
        Count = live;
    }

    private float Next01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }

    private Vector3 RandomInCone(Vector3 axis)
    {
        float spread = MathUtil.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(spread);
        float z = 1f - Next01() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next01() * 2f * MathF.PI;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        // build a basis around the axis
        var up = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var t1 = Vector3.Normalize(Vector3.Cross(up, axis));
        var t2 = Vector3.Cross(axis, t1);
        return t1 * local.X + t2 * local.Y + axis * local.Z;
    }

    internal static List<ParticleEmitter> All => GameEngine.Current?.Rendering.Particles ?? new List<ParticleEmitter>();
    private List<ParticleEmitter> Mine => Engine.Rendering.Particles;
    public static IReadOnlyList<ParticleEmitter> Registered => All;

    protected internal override void OnDestroy() => Mine.Remove(this);
    protected internal override void OnEnable() { if (!Mine.Contains(this)) Mine.Add(this); }
}
