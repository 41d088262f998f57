using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Tests.Engine;

/// <summary>Particles drawn from the run's seed: the same seed throws the same puffs, whatever else the process made.</summary>
public class ParticleSeedTests
{
    private static Vector3[] Thrown(int seed, int unrelatedObjects)
    {
        using var f = new EngineFixture(seed);
        // objects made before the emitter move every identity hash after them, in this process or another
        for (int i = 0; i < unrelatedObjects; i++) _ = new object().GetHashCode();
        var a = new GameObject("a").AddComponent<ParticleEmitter>();
        var b = new GameObject("b").AddComponent<ParticleEmitter>();
        a.Emit(6);
        b.Emit(6);
        f.Host.RunFrames(3);
        return [.. a.Particles.ToArray().Select(p => p.Velocity), .. b.Particles.ToArray().Select(p => p.Velocity)];
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles_and_each_emitter_its_own()
    {
        var first = Thrown(5, 0);
        Assert.Equal(first, Thrown(5, 1000));
        // two emitters made one after the other do not throw alike, nor does another seed
        Assert.NotEqual(first[..6], first[6..]);
        Assert.NotEqual(first, Thrown(6, 0));
    }
}
