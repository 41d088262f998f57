/*
 * Checks ParticleEmitter on an engine clock of 0.1 s a frame: how many particles it emits, when
 * they die, and how they move and fade. The fixture is a field initialiser, so the engine exists
 * before the constructor makes the emitter's GameObject.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Desktop;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly EngineFixture _fx = new(frameTime: 0.1f);
    private readonly ParticleEmitter _emitter;

    public ParticleEmitterTests()
    {
        _emitter = new GameObject("Fx").AddComponent<ParticleEmitter>();
        // Long enough to keep deaths out of the emission counts: even a life of 0.8 × 10 s
        // outlasts the 1.5 s that test runs.
        _emitter.Lifetime = 10f;
        _emitter.EmissionRate = 20f;
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Emission_follows_the_rate_on_the_engine_clock_and_stops_after_the_duration()
    {
        _emitter.Duration = 1f;
        _emitter.Play();
        _fx.Host.RunFrames(5);
        Assert.Equal(10, _emitter.Count);

        // Fifteen frames make 1.5 s, but emission ends at 1 s, so the count is 20 × 1 and not 30.
        _fx.Host.RunFrames(10);
        Assert.False(_emitter.Playing);
        Assert.Equal(20, _emitter.Count);
    }

    [Fact]
    public void Particles_die_after_their_life_and_the_pool_never_grows()
    {
        _emitter.MaxParticles = 8;
        _emitter.Lifetime = 0.5f;
        _emitter.Emit(50);
        Assert.Equal(8, _emitter.Count);

        _fx.Host.RunFrames(7); // lives are 0.8..1.2 × 0.5 s
        Assert.Equal(0, _emitter.Count);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_fades_towards_the_end()
    {
        _emitter.StartSpeed = 0f;
        _emitter.GravityModifier = 1f;
        _emitter.StartColor = Color.White;
        _emitter.EndColor = Color.White.WithAlpha(0f);
        _emitter.Emit(1);
        _fx.Host.RunFrames(5);

        var p = _emitter.Particles[0];
        Assert.True(p.Position.Y < -0.5f, $"y = {p.Position.Y}");
        _emitter.Appearance(p, out _, out var colour);
        // Lives are 8 to 12 s here, so after 0.5 s a linear fade has used 4 to 6 percent and alpha
        // is about 0.94 to 0.96.
        Assert.InRange(colour.A, 0.9f, 0.99f);
    }

    [Fact]
    public void Particles_start_at_the_object_and_leave_within_the_cone()
    {
        _emitter.Transform.Position = new Vector3(1, 2, 3);
        _emitter.SpreadAngle = 10f;
        _emitter.Emit(30);
        foreach (var p in _emitter.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY)) * 180f / MathF.PI;
            // The extra 0.01 degrees allows for float rounding in the normalising and the arc
            // cosine.
            Assert.InRange(angle, 0f, 10.01f);
        }
    }
}
