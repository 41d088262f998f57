using System.Numerics;
using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth picture of the things near the camera's focus, drawn from the sun with an
/// orthographic view before the world is drawn, and the matrix that takes a world point into it.
/// </summary>
internal sealed partial class ShadowMap : IDisposable
{
    /// <summary>Texels along a side: more where the graphics card draws them, fewer where the processor does.</summary>
    public int Size { get; }
    /// <summary>Half the side of the square the last drawn map covers around its focus, in metres.</summary>
    public float HalfExtent { get; private set; } = ShadowFit.MaxHalfExtent;
    /// <summary>How far the sun's view reaches in front of and behind the focus, in metres (its depth range).</summary>
    public const float Depth = 40f;
    private const float Near = 1f;

    public ShadowMap(int size = 1024) => Size = size;

    private RenderTexture2D _target;
    private bool _loaded, _failed;

    public uint DepthTexture => _target.Depth.Id;
    public Matrix4x4 LightViewProjection { get; private set; }
    /// <summary>The ground the last drawn map covers, to tell what lies wholly outside it.</summary>
    public ShadowArea Area { get; private set; }
    public bool Ready => _loaded && !_failed;

    /// <summary>Creates the depth target the first time; false (once, logged) when the driver cannot.</summary>
    public bool Ensure()
    {
        if (_loaded || _failed) return _loaded;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { Fail("no framebuffer"); return false; }
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        // read through a comparing sampler: the lookup returns the lit share of the four texels round the point,
        // weighed by nearness, in one fetch (what the shader would otherwise do by hand in four)
        try
        {
            Rlgl.EnableTexture(depth);
            TexParameter(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            TexParameter(GlTexture2D, GlTextureCompareFunc, GlLequal);
            TexParameter(GlTexture2D, GlTextureMinFilter, GlLinear);
            TexParameter(GlTexture2D, GlTextureMagFilter, GlLinear);
            Rlgl.DisableTexture();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            Fail(e.Message);
            return false;
        }
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) { Rlgl.UnloadFramebuffer(fbo); Fail("incomplete depth framebuffer"); return false; }
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _loaded = true;
        return true;
    }

    private void Fail(string why)
    {
        _failed = true;
        Wrekko.Engine.Core.Log.Warning($"shadow map unavailable ({why}); blob shadows are drawn instead");
    }

    /// <summary>Starts the depth pass from the sun (raylib's space) looking at <paramref name="focus"/>; draw the casters, then call <see cref="End"/>.</summary>
    public void Begin(Vector3 focus, Vector3 sunDirection, float halfExtent)
    {
        HalfExtent = halfExtent;
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        // the lookup pushes a point up to three texels off its surface before it reads the map
        Area = new ShadowArea(focus, dir, up, halfExtent, Near, Depth * 2f, margin: 3.1f * 2f * halfExtent / Size);
        var cam = new Camera3D
        {
            Position = focus - dir * Depth,
            Target = focus,
            Up = up,
            FovY = halfExtent * 2f,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(Near, Depth * 2f);
        Raylib.BeginMode3D(cam);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private const int GlTexture2D = 0x0DE1, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;
    private const int GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);

    public void Dispose()
    {
        if (!_loaded) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _loaded = false;
    }
}
