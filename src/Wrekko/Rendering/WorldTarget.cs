using System.Numerics;
using Raylib_cs;
using Wrekko.Engine.Rendering;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Where the world is drawn: straight into the window (or the frame's multisampled picture), or into a smaller picture that is then
/// stretched over the window, which is what a lower render scale saves. The UI is drawn afterwards at full size.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    private RenderTexture2D _rt;
    private int _w, _h;
    private bool _has, _drawing;

    /// <summary>The size the world is drawn at for this frame, and whether it goes through the smaller picture.</summary>
    public static (int Width, int Height, bool Offscreen) SizeFor(int width, int height, RenderQuality q)
    {
        if (q.RenderScale >= 0.999f) return (width, height, false);
        int w = Math.Max(1, (int)MathF.Round(width * q.RenderScale));
        int h = Math.Max(1, (int)MathF.Round(height * q.RenderScale));
        return (w, h, true);
    }

    /// <summary>Starts drawing the world; returns the size to draw it at.</summary>
    public (int Width, int Height) Begin(int width, int height, RenderQuality q, Engine.Core.Color clear, bool forceOffscreen = false, bool fullSize = false)
    {
        var (w, h, offscreen) = fullSize ? (width, height, true) : SizeFor(width, height, q);
        offscreen |= forceOffscreen;
        if (!offscreen) return (w, h);
        if (!_has || w != _w || h != _h)
        {
            Release();
            _rt = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_rt.Texture, TextureFilter.Bilinear);
            _w = w; _h = h; _has = true;
        }
        Raylib.BeginTextureMode(_rt);
        Raylib.ClearBackground(WorldRenderer.ToRaylib(clear));
        _drawing = true;
        return (w, h);
    }

    /// <summary>Ends the world's drawing and stretches the smaller picture over the window.</summary>
    public void End(int width, int height)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        // render textures are stored upside down
        Raylib.DrawTexturePro(_rt.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Ends the drawing into the picture without putting it anywhere yet.</summary>
    public void EndPicture()
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the last picture over a rectangle of whatever is being drawn to now.</summary>
    public void Blit(int x, int y, int width, int height)
    {
        if (!_has) return;
        Raylib.DrawTexturePro(_rt.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(x, y, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void Release()
    {
        if (_has) Raylib.UnloadRenderTexture(_rt);
        _has = false;
    }

    public void Dispose() => Release();
}
