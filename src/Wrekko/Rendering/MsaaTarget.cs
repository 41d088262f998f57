using System.Runtime.InteropServices;
using Raylib_cs;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// A multisampled picture the frame (world and UI) is drawn into and then resolved onto the window. The window
/// itself is never multisampled: where the tier or the hardware says no, nothing of it is paid.
/// </summary>
internal sealed partial class MsaaTarget : IDisposable
{
    public const int Samples = 4;
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private uint _fbo, _color, _depth;
    private int _w, _h;
    private bool _failed, _drawing;

    /// <summary>
    /// Whether this frame is multisampled: only where the tier asks for it at full resolution and the GL draws the
    /// samples in hardware (on a processor-only rasteriser four samples cost about as much as the rest of the frame).
    /// </summary>
    public static bool Wanted(RenderQuality q, bool softwareGl, bool letterboxed) =>
        q.Msaa && q.RenderScale >= 0.999f && !softwareGl && !letterboxed;

    /// <summary>Starts the frame's picture; false (and the frame is drawn straight into the window) when the driver cannot.</summary>
    public bool Begin(int width, int height)
    {
        if (_failed || !Ensure(width, height)) return false;
        var rt = new RenderTexture2D { Id = _fbo, Texture = new Texture2D { Width = width, Height = height } };
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(WorldRenderer.ToRaylib(RenderSettings.SkyHorizon));
        _drawing = true;
        return true;
    }

    /// <summary>Resolves the picture onto the window (before anything reads the window back).</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        BindFramebuffer(GlReadFramebuffer, _fbo);
        BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, _w, _h, 0, 0, _w, _h, GlColorBufferBit, GlNearest);
        BindFramebuffer(GlFramebuffer, 0);
    }

    private bool Ensure(int width, int height)
    {
        if (_fbo != 0 && width == _w && height == _h) return true;
        Release();
        try
        {
            _fbo = Rlgl.LoadFramebuffer();
            if (_fbo == 0) return Fail("no framebuffer");
            BindFramebuffer(GlFramebuffer, _fbo);
            _color = Storage(GlRgba8, width, height);
            FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, _color);
            _depth = Storage(GlDepth24, width, height);
            FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, _depth);
            bool ok = Rlgl.FramebufferComplete(_fbo);
            BindFramebuffer(GlFramebuffer, 0);
            if (!ok) return Fail("incomplete multisampled framebuffer");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(e.Message);
        }
        _w = width; _h = height;
        return true;
    }

    private static uint Storage(int format, int width, int height)
    {
        uint id = 0;
        GenRenderbuffers(1, ref id);
        BindRenderbuffer(GlRenderbuffer, id);
        RenderbufferStorageMultisample(GlRenderbuffer, Samples, format, width, height);
        BindRenderbuffer(GlRenderbuffer, 0);
        return id;
    }

    private bool Fail(string why)
    {
        Release();
        _failed = true;
        Log.Warning($"multisampling unavailable ({why}); edges are drawn without it");
        return false;
    }

    private void Release()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_color != 0) DeleteRenderbuffers(1, ref _color);
        if (_depth != 0) DeleteRenderbuffers(1, ref _depth);
        _fbo = _color = _depth = 0;
    }

    public void Dispose() => Release();

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")] private static partial void BindFramebuffer(int target, uint fbo);
    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")] private static partial void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask, int filter);
    [LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")] private static partial void GenRenderbuffers(int n, ref uint ids);
    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")] private static partial void DeleteRenderbuffers(int n, ref uint ids);
    [LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")] private static partial void BindRenderbuffer(int target, uint id);
    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorageMultisample")] private static partial void RenderbufferStorageMultisample(int target, int samples, int format, int width, int height);
    [LibraryImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")] private static partial void FramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint id);
}
