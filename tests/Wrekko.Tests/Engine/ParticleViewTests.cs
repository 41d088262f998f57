using System.Numerics;
using Wrekko.Engine.Rendering;

namespace Wrekko.Tests.Engine;

/// <summary>Particles as a camera draws them: never a smear over the lens, never over what the camera films.</summary>
public class ParticleViewTests
{
    private const float Fov = 60f;
    private static readonly Vector3 Subject = new(0f, 0f, 10f);

    // where the particle is, whether it is drawn, and whether it keeps its full opacity
    public static TheoryData<string, Vector3, bool, bool> Cases => new()
    {
        { "at the lens", new Vector3(0f, 0.1f, 0.5f), false, false },
        { "a step from the lens, off to the side", new Vector3(1.5f, 1f, 1.2f), true, false },
        { "clear of the lens", new Vector3(3f, 2f, 6f), true, true },
        { "in front of the subject, over it", new Vector3(0.2f, -0.1f, 6f), false, false },
        { "in front of the subject, at its rim", new Vector3(0f, 0.6f, 5f), true, false },
        { "behind the subject", new Vector3(0.1f, 0f, 14f), true, true },
        { "beside the subject", new Vector3(4f, 0f, 8f), true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_particle_is_left_out_or_thinned_near_the_lens_and_over_the_subject(string where, Vector3 at, bool drawn, bool full)
    {
        var view = new ParticleView(Vector3.Zero, Fov, Subject, subjectRadius: 1f);
        float size = 0.05f, alpha = 0.8f;
        bool shown = view.Apply(at, ref size, ref alpha);
        Assert.True(shown == drawn, $"{where}: drawn {shown}");
        if (!drawn) return;
        if (full) Assert.Equal(0.8f, alpha, 4);
        else Assert.InRange(alpha, 0.004f, 0.79f);
    }

    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(6f, 0.45f)]
    [InlineData(30f, 4f)]
    public void No_particle_is_drawn_taller_than_a_small_share_of_the_view(float distance, float size)
    {
        foreach (float fov in new[] { 50f, 62f, 75f })
            foreach (bool soft in new[] { false, true })
            {
                var view = new ParticleView(Vector3.Zero, fov);
                float s = size, a = 1f;
                var at = new Vector3(0.3f, 0.2f, distance);
                Assert.True(view.Apply(at, ref s, ref a, soft));
                float share = s / (2f * at.Length() * MathF.Tan(fov * MathF.PI / 360f));
                Assert.InRange(share, 0.001f, (soft ? ParticleView.MaxSoftShare : ParticleView.MaxScreenShare) + 1e-4f);
            }
        // a small one far off keeps its own size
        var plain = new ParticleView(Vector3.Zero, Fov);
        float small = 0.1f, alpha = 1f;
        Assert.True(plain.Apply(new Vector3(0f, 0f, 20f), ref small, ref alpha));
        Assert.Equal(0.1f, small);
    }
}
