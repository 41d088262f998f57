using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Scenes;

/// <summary>
/// The smooth meshes of the course pieces (bomb, fan, trampoline) and the cars' wheel arches, made once on first use and shared: a mesh
/// never changes after it is made. Sizes are in the piece's own metres, matching the old primitive layout.
/// </summary>
public static class PieceMeshes
{
    /// <summary>Every piece mesh, made together on first use (thread-safe) and never written after.</summary>
    private sealed class Made
    {
        public readonly MeshData UnitSphere, BombCap, BombFuse, FanFoot, FanShroud, FanMotor, FanBlades, FanGrille;
        public readonly MeshData TrampolineFrame, TrampolineSprings, TrampolineLeg, TrampolineMat, ArchLeft, ArchRight;

        /// <param name="light">The low tiers' set, which the full set carries as each mesh's stand-in.</param>
        public Made(Made? light)
        {
            // round things get a share of their segments on the low tiers (never fewer than keep them round)
            _detail = light is null ? 0.5f : 1f;
            UnitSphere = Light(new MeshBuilder().Sphere(Vector3.Zero, 0.5f, Seg(12, 5), Seg(20, 8)).Build("sphere"), light?.UnitSphere);
            BombCap = Light(BuildBombCap(), light?.BombCap);
            BombFuse = Light(BuildBombFuse(), light?.BombFuse);
            FanFoot = Light(BuildFanFoot(), light?.FanFoot);
            FanShroud = Light(BuildFanShroud(), light?.FanShroud);
            FanMotor = Light(BuildFanMotor(), light?.FanMotor);
            FanBlades = Light(BuildFanBlades(), light?.FanBlades);
            FanGrille = Light(BuildFanGrille(), light?.FanGrille);
            TrampolineFrame = Light(BuildTrampolineFrame(), light?.TrampolineFrame);
            TrampolineSprings = Light(BuildTrampolineSprings(), light?.TrampolineSprings);
            TrampolineLeg = Light(BuildTrampolineLeg(), light?.TrampolineLeg);
            TrampolineMat = Light(BuildTrampolineMat(), light?.TrampolineMat);
            ArchLeft = Light(BuildArch(-1f), light?.ArchLeft);
            ArchRight = Light(BuildArch(1f), light?.ArchRight);
        }

        private static MeshData Light(MeshData full, MeshData? light) => light is null ? full : full.WithLight(light);
    }

    // the share of segments the set being made gets; only read while the lazy table is made, on that thread
    [ThreadStatic] private static float _detail;

    /// <summary>A segment count for the set being made: all of them for the full set, a share for the light one.</summary>
    private static int Seg(int full, int least) => _detail >= 1f ? full : Math.Min(full, Math.Max(least, (int)MathF.Round(full * _detail)));

    private static readonly Lazy<Made> _made = new(() => new Made(new Made(null)));

    /// <summary>A smooth sphere of diameter 1 (the bomb's shell, scaled by its object).</summary>
    public static MeshData UnitSphere => _made.Value.UnitSphere;
    /// <summary>The bomb's metal collar, seated on top of a shell of diameter 1.5 centred on the object.</summary>
    public static MeshData BombCap => _made.Value.BombCap;
    /// <summary>The bomb's fuse, a curling cord rising from the collar; <see cref="FuseTip"/> is its end.</summary>
    public static MeshData BombFuse => _made.Value.BombFuse;
    public static readonly Vector3 FuseTip = new(0.26f, 1.32f, 0.04f);

    public static MeshData FanFoot => _made.Value.FanFoot;
    public static MeshData FanShroud => _made.Value.FanShroud;
    public static MeshData FanMotor => _made.Value.FanMotor;
    /// <summary>Five pitched blades about the turning hub (in the hub's space).</summary>
    public static MeshData FanBlades => _made.Value.FanBlades;
    public static MeshData FanGrille => _made.Value.FanGrille;

    /// <summary>Trampoline parts for a diameter of 1; the builder scales them across (x, z) by the diameter.</summary>
    public static MeshData TrampolineFrame => _made.Value.TrampolineFrame;
    public static MeshData TrampolineSprings => _made.Value.TrampolineSprings;
    public static MeshData TrampolineLeg => _made.Value.TrampolineLeg;
    public static MeshData TrampolineMat => _made.Value.TrampolineMat;

    /// <summary>A wheel arch for a wheel of radius 0.36 centred on the object, on the car's left or right side (x = 0 is the body's side).</summary>
    public static MeshData Arch(bool left) => left ? _made.Value.ArchLeft : _made.Value.ArchRight;

    // ---- bomb ----------------------------------------------------------------------------------------------

    private static MeshData BuildBombCap()
    {
        // a collar sunk a little into the shell with a rolled lip round its mouth
        ReadOnlySpan<Vector2> profile =
        [
            new(0.2f, 0.6f), new(0.24f, 0.63f), new(0.24f, 0.78f), new(0.28f, 0.8f), new(0.3f, 0.84f), new(0.28f, 0.88f),
            new(0.2f, 0.89f), new(0.2f, 0.89f), new(0.06f, 0.87f), new(0f, 0.87f),
        ];
        return new MeshBuilder().Lathe(profile, Seg(20, 10)).Build("bomb-cap");
    }

    private static MeshData BuildBombFuse()
    {
        ReadOnlySpan<Vector3> path =
        [
            new(0f, 0.82f, 0f), new(0.02f, 0.98f, 0f), new(0.08f, 1.12f, 0.02f), new(0.17f, 1.22f, 0.04f), new(0.23f, 1.28f, 0.04f), FuseTip,
        ];
        return new MeshBuilder().Tube(path, 0.045f, Seg(8, 4)).Sphere(FuseTip, 0.05f, Seg(4, 3), Seg(8, 5)).Build("bomb-fuse");
    }

    // ---- fan -----------------------------------------------------------------------------------------------

    private static MeshData BuildFanFoot()
    {
        // a low round plinth with a rounded shoulder
        ReadOnlySpan<Vector2> profile =
        [
            new(0f, 0f), new(1.3f, 0f), new(1.3f, 0f), new(1.32f, 0.12f), new(1.25f, 0.26f), new(1.15f, 0.3f), new(1.15f, 0.3f), new(0f, 0.3f),
        ];
        return new MeshBuilder().Lathe(profile, Seg(32, 12)).Build("fan-foot");
    }

    private static MeshData BuildFanShroud()
    {
        // the duct the blades turn in: outer wall, a rolled lip, inner wall
        ReadOnlySpan<Vector2> profile =
        [
            new(1.08f, 0.28f), new(1.12f, 0.3f), new(1.12f, 0.3f), new(1.12f, 1.0f), new(1.15f, 1.08f), new(1.12f, 1.15f),
            new(1.04f, 1.16f), new(0.98f, 1.1f), new(0.98f, 1.1f), new(0.98f, 0.3f),
        ];
        var b = new MeshBuilder().Lathe(profile, Seg(40, 14));
        // four struts carry the motor in the middle of the duct
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0.6f, 0.55f, 0f), new Vector3(0.8f, 0.06f, 0.1f), Matrix4x4.CreateRotationY(i * MathF.PI * 0.5f + MathF.PI * 0.25f));
        return b.Build("fan-shroud");
    }

    private static MeshData BuildFanMotor()
    {
        ReadOnlySpan<Vector2> profile =
        [
            new(0f, 0.4f), new(0.22f, 0.4f), new(0.24f, 0.45f), new(0.24f, 0.7f), new(0.2f, 0.74f), new(0.2f, 0.74f), new(0f, 0.76f),
        ];
        return new MeshBuilder().Lathe(profile, Seg(16, 8)).Build("fan-motor");
    }

    private static MeshData BuildFanBlades()
    {
        var b = new MeshBuilder();
        // a rounded spinner with five broad blades, each twisted along its length like a real fan's
        ReadOnlySpan<Vector2> spinner = [new(0f, -0.08f), new(0.2f, -0.08f), new(0.2f, -0.08f), new(0.2f, 0.02f), new(0.14f, 0.1f), new(0f, 0.13f)];
        b.Lathe(spinner, Seg(16, 8));
        const int blades = 5, steps = 6;
        for (int k = 0; k < blades; k++)
        {
            var rot = Matrix4x4.CreateRotationY(k * MathF.Tau / blades);
            int first = b.VertexCount;
            for (int i = 0; i <= steps; i++)
            {
                float t = (float)i / steps;
                float r = 0.16f + t * 0.76f;
                // wider towards the tip, the pitch flattening outwards
                float half = 0.12f + 0.14f * MathF.Sin(MathF.PI * (0.25f + 0.6f * t));
                float pitch = (32f - 14f * t) * MathUtil.Deg2Rad;
                var along = new Vector3(0f, MathF.Sin(pitch), MathF.Cos(pitch)) * half;
                var normal = new Vector3(0f, MathF.Cos(pitch), -MathF.Sin(pitch));
                var thick = normal * 0.015f;
                var mid = new Vector3(r, 0f, 0f);
                foreach (var (off, n) in new[] { (thick, normal), (-thick, -normal) })
                {
                    b.Vertex(Vector3.Transform(mid + along + off, rot), Vector3.TransformNormal(n, rot), new Vector2(t, 0));
                    b.Vertex(Vector3.Transform(mid - along + off, rot), Vector3.TransformNormal(n, rot), new Vector2(t, 1));
                }
            }
            for (int i = 0; i < steps; i++)
            {
                int a = first + i * 4, c = a + 4;
                b.Quad(a, c, c + 1, a + 1);         // top face
                b.Quad(a + 2, a + 3, c + 3, c + 2); // under face
                b.Quad(a, a + 2, c + 2, c);         // leading edge
                b.Quad(a + 1, c + 1, c + 3, a + 3); // trailing edge
            }
            int tip = first + steps * 4;
            b.Quad(tip, tip + 1, tip + 3, tip + 2);
        }
        return b.Build("fan-blades");
    }

    private static MeshData BuildFanGrille()
    {
        var b = new MeshBuilder();
        // rings and spokes over the duct's mouth
        foreach (float r in new[] { 0.28f, 0.56f, 0.84f, 1.06f })
            b.Torus(r, 0.025f, Seg(28, 12), Seg(4, 3), Matrix4x4.CreateTranslation(0f, 1.17f, 0f));
        Span<Vector3> spoke = stackalloc Vector3[2];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            spoke[0] = dir * 0.1f + new Vector3(0f, 1.17f, 0f);
            spoke[1] = dir * 1.08f + new Vector3(0f, 1.17f, 0f);
            b.Tube(spoke, 0.025f, Seg(5, 3));
        }
        b.Sphere(new Vector3(0f, 1.17f, 0f), 0.12f, Seg(4, 3), Seg(10, 6));
        return b.Build("fan-grille");
    }

    // ---- trampoline (made for a diameter of 4 m; the builder scales across for other sizes) ----------------------

    /// <summary>The diameter the trampoline meshes are made for.</summary>
    public const float TrampolineDiameter = 4f;
    private const float RimRadius = 1.9f, RimY = 0.72f, MatRadius = 1.72f;

    private static MeshData BuildTrampolineFrame() =>
        // the padded rim round the springs
        new MeshBuilder().Torus(RimRadius, 0.09f, Seg(48, 16), Seg(10, 5), Matrix4x4.CreateTranslation(0f, RimY, 0f)).Build("trampoline-frame");

    private static MeshData BuildTrampolineSprings()
    {
        // coil springs from the mat's edge to the rim, each a short helix
        var b = new MeshBuilder();
        const int turns = 4;
        int springs = Seg(24, 12), perTurn = Seg(5, 3);
        Span<Vector3> coil = stackalloc Vector3[turns * perTurn + 1];
        for (int k = 0; k < springs; k++)
        {
            float a = k * MathF.Tau / springs;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            for (int i = 0; i < coil.Length; i++)
            {
                float t = (float)i / (coil.Length - 1);
                float w = i * MathF.Tau / perTurn;
                coil[i] = dir * (MatRadius - 0.02f + (RimRadius - MatRadius - 0.02f) * t) + new Vector3(0f, RimY, 0f)
                    + side * (MathF.Cos(w) * 0.03f) + Vector3.UnitY * (MathF.Sin(w) * 0.03f);
            }
            b.Tube(coil, 0.012f, 3);
        }
        return b.Build("trampoline-springs");
    }

    private static MeshData BuildTrampolineLeg()
    {
        // four bent tube legs, each down from the rim, along the ground and up again
        var b = new MeshBuilder();
        Span<Vector3> path = stackalloc Vector3[8];
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI * 0.5f + MathF.PI * 0.25f;
            const float spread = 0.32f;
            Vector3 At(float angle, float r, float y) => new(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
            path[0] = At(a - spread, RimRadius, RimY - 0.02f);
            path[1] = At(a - spread, RimRadius + 0.02f, 0.4f);
            path[2] = At(a - spread * 0.9f, RimRadius + 0.06f, 0.08f);
            path[3] = At(a - spread * 0.6f, RimRadius + 0.08f, 0.04f);
            path[4] = At(a + spread * 0.6f, RimRadius + 0.08f, 0.04f);
            path[5] = At(a + spread * 0.9f, RimRadius + 0.06f, 0.08f);
            path[6] = At(a + spread, RimRadius + 0.02f, 0.4f);
            path[7] = At(a + spread, RimRadius, RimY - 0.02f);
            b.Tube(path, 0.05f, Seg(8, 4));
        }
        return b.Build("trampoline-legs");
    }

    private static MeshData BuildTrampolineMat()
    {
        // a disc sagging a little in the middle; the "rings" texture's bands run round it, bright at the edge
        Span<Vector2> profile = stackalloc Vector2[15];
        profile[0] = new(MatRadius, RimY - 0.03f);
        profile[1] = new(MatRadius, RimY);
        profile[2] = profile[1];
        for (int i = 3; i < profile.Length; i++)
        {
            float t = (float)(i - 2) / (profile.Length - 3);
            float r = MatRadius * (1f - t);
            profile[i] = new Vector2(r, RimY - 0.03f * (1f - r * r / (MatRadius * MatRadius)));
        }
        return new MeshBuilder().Lathe(profile, Seg(40, 16)).Build("trampoline-mat");
    }

    // ---- cars ------------------------------------------------------------------------------------------------

    private static MeshData BuildArch(float side)
    {
        // a dark wheel well over the top of the tyre, framed by a rounded lip
        var b = new MeshBuilder();
        int steps = Seg(14, 8);
        const float well = 0.45f, lip = 0.47f;
        var outward = new Vector3(side, 0f, 0f);
        int centre = b.Vertex(new Vector3(0.005f * side, 0f, 0f), outward, new Vector2(0.5f, 0f));
        int prev = -1;
        Span<Vector3> rim = stackalloc Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = -0.14f + (MathF.PI + 0.28f) * i / steps;
            var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            int v = b.Vertex(dir * well + new Vector3(0.005f * side, 0f, 0f), outward, new Vector2((float)i / steps, 1f));
            if (prev >= 0) b.Triangle(centre, prev, v);
            prev = v;
            rim[i] = dir * lip + new Vector3(0.02f * side, 0f, 0f);
        }
        b.Tube(rim, 0.045f, Seg(6, 4));
        return b.Build(side < 0 ? "arch-left" : "arch-right");
    }
}
