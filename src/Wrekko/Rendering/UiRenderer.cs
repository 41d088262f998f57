using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Wrekko.Engine.UI;
using EColor = Wrekko.Engine.Core.Color;
using EImage = Wrekko.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases on top of the world: images (plain, rounded, round; filled horizontally, vertically or
/// radially), sliders and text. Rectangles are in canvas units (origin bottom-left, y up) and mapped to the window.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly List<RectTransform> _visible = new(256);
    private readonly GeneratedTextures _textures;
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly ConditionalWeakTable<Text, Utf8Cache> _utf8 = new();
    private Vector2 _screen;
    private float _scale;

    /// <summary>A text laid out for one box: its lines (UTF-8, NUL-ended), their widths and the size that fits.</summary>
    private sealed class Utf8Cache
    {
        public string? Source;
        public float BoxWidth, BoxHeight, RequestedSize;
        public float Size;
        public readonly List<byte[]> Lines = new(2);
        public readonly List<float> Widths = new(2);
        public float LineHeight;
    }

    /// <summary>
    /// Extra opacity of an element (a fading panel, for instance), 1 when nothing fades it. Set by whoever owns the
    /// panel animation; called once per drawn element.
    /// </summary>
    public static Func<RectTransform, float>? OpacityOf { get; set; } = UILayout.GetOpacity;

    private float _opacity = 1f;
    private readonly bool _pictureTexts;

    /// <param name="pictureTexts">
    /// Whether outlined texts that keep still are drawn once into pictures of their own. Not on a processor-drawn GL:
    /// there each picture, having been drawn to, makes the driver hand all queued work to its drawing threads whenever
    /// it is laid, which costs more than the outline's eight passes.
    /// </param>
    public UiRenderer(GeneratedTextures textures, FontLoader.Prepared font, bool pictureTexts = true)
    {
        _pictureTexts = pictureTexts;
        _textures = textures;
        (_font, _ownsFont) = FontLoader.Load(font);
    }

    /// <summary>
    /// Before the frame's pictures are begun (raylib cannot nest them): draws each outlined text that has kept still
    /// since the last frame into a picture of its own, so the frame lays one picture instead of nine passes of glyphs.
    /// </summary>
    public void Prepare(int width, int height)
    {
        _frame++;
        if (!_pictureTexts) return;
        Collect(width, height);
        for (int i = 0; i < _visible.Count; i++)
        {
            var rt = _visible[i];
            var text = rt.GameObject.GetComponent<Text>();
            if (text is null || !text.IsActiveAndEnabled || text.Outline.A <= 0f || string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f) continue;
            var rect = ToScreen(UILayout.GetRect(rt));
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            _opacity = OpacityOf is null ? 1f : Math.Clamp(OpacityOf(rt), 0f, 1f);
            if (_opacity <= 0f) continue;
            var cache = LaidOut(text, rect);
            if (!_lettering.TryGetValue(text, out var picture)) _lettering[text] = picture = new Lettering();
            picture.Seen = _frame;
            if (!picture.Update(this, text, cache, rect)) continue;
            // a text that changes every frame (a distance running up) is drawn straight, not pictured every frame
            if (picture.Still >= 1 && !picture.Drawn) picture.Draw(this, text, cache);
        }
        foreach (var (t, picture) in _lettering)
            if (_frame - picture.Seen > ForgetAfter) _forgotten.Add(t);
        foreach (var t in _forgotten) { _lettering[t].Dispose(); _lettering.Remove(t); }
        _forgotten.Clear();
    }

    private void Collect(int width, int height)
    {
        _screen = new Vector2(width, height);
        _visible.Clear();
        UILayout.CollectVisible(_visible);
        _scale = UILayout.ScaleFor(_screen);
    }

    public void Draw(int width, int height)
    {
        Collect(width, height);
        if (_visible.Count == 0) return;
        for (int i = 0; i < _visible.Count; i++)
        {
            var rt = _visible[i];
            var rect = ToScreen(UILayout.GetRect(rt));
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            _opacity = OpacityOf is null ? 1f : Math.Clamp(OpacityOf(rt), 0f, 1f);
            if (_opacity <= 0f) continue;
            var go = rt.GameObject;
            var image = go.GetComponent<EImage>();
            if (image is not null && image.IsActiveAndEnabled) DrawImage(image, rect);
            var slider = go.GetComponent<Slider>();
            if (slider is not null && slider.IsActiveAndEnabled) DrawSlider(slider, rect);
            var text = go.GetComponent<Text>();
            if (text is not null && text.IsActiveAndEnabled) DrawText(text, rect);
            var joystick = go.GetComponent<Joystick>();
            if (joystick is { IsActiveAndEnabled: true, Visible: true }) DrawJoystick(joystick);
        }
    }

    private void DrawJoystick(Joystick j)
    {
        var centre = UILayout.CanvasToScreen(j.BaseCenter, _screen);
        var knob = UILayout.CanvasToScreen(j.KnobPosition, _screen);
        Raylib.DrawCircleV(centre, j.Radius * _scale, Fade(j.BaseColor));
        Raylib.DrawCircleLinesV(centre, j.Radius * _scale, Fade(j.KnobColor));
        Raylib.DrawCircleV(knob, j.KnobRadius * _scale, Fade(j.KnobColor));
    }

    /// <summary>A canvas rectangle as a window rectangle (top-left origin).</summary>
    private Rectangle ToScreen(UIRect r)
    {
        var topLeft = UILayout.CanvasToScreen(new Vector2(r.X, r.Y + r.Height), _screen);
        var bottomRight = UILayout.CanvasToScreen(new Vector2(r.X + r.Width, r.Y), _screen);
        return new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private void DrawImage(EImage image, Rectangle r)
    {
        if (image.Color.A <= 0f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var color = Fade(image.Color);

        if (image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            // clockwise from the bottom (raylib's angles run clockwise on screen, 90° is down)
            if (image.Shape == ImageShape.Circle)
                Raylib.DrawCircleSector(c, MathF.Min(r.Width, r.Height) * 0.5f, 90f, 90f + 360f * fill, 48, color);
            else
            {
                Scissor(r);
                Raylib.DrawCircleSector(c, MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f, 90f, 90f + 360f * fill, 48, color);
                Raylib.EndScissorMode();
            }
            return;
        }

        bool clipped = fill < 1f;
        if (clipped)
        {
            var part = image.FillMethod == FillMethod.Vertical
                ? new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill)
                : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
            Scissor(part);
        }
        switch (image.Shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case ImageShape.Rounded:
                DrawRounded(r, image.CornerRadius * _scale, color);
                break;
            default:
                if (image.Texture is not null)
                {
                    var (tex, _) = _textures.Get(image.Texture);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
                }
                else Raylib.DrawRectangleRec(r, color);
                break;
        }
        if (clipped) Raylib.EndScissorMode();
    }

    private RColor Fade(EColor c) => WorldRenderer.ToRaylib(_opacity >= 1f ? c : c.WithAlpha(c.A * _opacity));

    private static void DrawRounded(Rectangle r, float radiusPx, RColor color)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        float roundness = shorter > 0f ? Math.Clamp(2f * radiusPx / shorter, 0f, 1f) : 0f;
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, roundness, 8, color);
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private void DrawSlider(Slider s, Rectangle r)
    {
        float range = s.MaxValue - s.MinValue;
        float t = range > 0f ? Math.Clamp((s.Value - s.MinValue) / range, 0f, 1f) : 0f;
        float trackH = MathF.Max(2f, r.Height * 0.35f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) * 0.5f, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, Fade(s.TrackColor));
        var handleColor = s.HandleColor;
        if (!s.Interactable) handleColor = handleColor.WithAlpha(handleColor.A * 0.5f);
        var filled = new Rectangle(track.X, track.Y, track.Width * t, track.Height);
        if (filled.Width > 1f) Raylib.DrawRectangleRounded(filled, 1f, 8, Fade(handleColor.WithAlpha(handleColor.A * 0.45f)));
        float radius = r.Height * 0.5f;
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f), radius, Fade(handleColor));
    }

    private Utf8Cache LaidOut(Text text, Rectangle r)
    {
        float requested = MathF.Max(1f, text.FontSize * _scale);
        var cache = _utf8.GetOrCreateValue(text);
        if (!string.Equals(cache.Source, text.Value, StringComparison.Ordinal) || cache.BoxWidth != r.Width || cache.BoxHeight != r.Height || cache.RequestedSize != requested)
            Layout(cache, text.Value, r.Width, r.Height, requested);
        return cache;
    }

    /// <summary>Where a line of a laid-out text starts on the screen.</summary>
    private static Vector2 LineAt(Text text, Utf8Cache cache, Rectangle r, int line)
    {
        float total = cache.LineHeight * cache.Lines.Count;
        float y = MathF.Round(r.Y + (r.Height - total) * 0.5f) + line * cache.LineHeight;
        float w = cache.Widths[line];
        float x = text.Alignment switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - w,
            _ => r.X + (r.Width - w) * 0.5f,
        };
        return new Vector2(MathF.Round(x), y);
    }

    private static float OutlineWidth(float size) => MathF.Max(1f, size * 0.06f);

    private void DrawText(Text text, Rectangle r)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f) return;
        var cache = LaidOut(text, r);
        if (text.Outline.A > 0f && _lettering.TryGetValue(text, out var picture) && picture.Seen == _frame && picture.Drawn && picture.Matches(this, text, cache, r))
        {
            picture.Lay();
            return;
        }
        for (int i = 0; i < cache.Lines.Count; i++) DrawLine(text, cache, i, LineAt(text, cache, r, i));
    }

    /// <summary>One line: its outline as eight offset copies round it, then the letters.</summary>
    private void DrawLine(Text text, Utf8Cache cache, int line, Vector2 pos)
    {
        float size = cache.Size;
        float spacing = size * 0.01f;
        fixed (byte* p = cache.Lines[line])
        {
            var sp = (sbyte*)p;
            if (text.Outline.A > 0f)
            {
                var oc = Fade(text.Outline);
                float o = OutlineWidth(size);
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(_font, sp, pos + new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o), size, spacing, oc);
                }
            }
            Raylib.DrawTextEx(_font, sp, pos, size, spacing, Fade(text.Color));
        }
    }

    private const int ForgetAfter = 120;
    private long _frame;
    private readonly Dictionary<Text, Lettering> _lettering = new();
    private readonly List<Text> _forgotten = new();

    /// <summary>
    /// An outlined text drawn once into a picture with its coverage kept premultiplied, so laying the picture over the
    /// frame gives what the nine passes straight onto it give. The picture sits on whole pixels, with the letters at
    /// the same fractions of a pixel as on the screen, so it is laid texel for pixel.
    /// </summary>
    private sealed class Lettering : IDisposable
    {
        public long Seen;
        public int Still;
        public bool Drawn;
        private RenderTexture2D _target;
        private bool _has;
        // what the picture shows: the text, its size and colours as faded, and where its lines start from the picture's corner
        private string? _source;
        private float _size;
        private RColor _fill, _outline;
        private readonly List<Vector2> _offsets = new(2);
        private Vector2 _corner;
        private int _w, _h;

        /// <summary>Brings the key up to date; false when there is nothing to picture (the picture would be too large).</summary>
        public bool Update(UiRenderer ui, Text text, Utf8Cache cache, Rectangle r)
        {
            if (Matches(ui, text, cache, r)) { Still++; return true; }
            Still = 0;
            Drawn = false;
            _source = cache.Source;
            _size = cache.Size;
            _fill = ui.Fade(text.Color);
            _outline = ui.Fade(text.Outline);
            Bounds(text, cache, r, _offsets, out _corner, out _w, out _h);
            return _w <= 2048 && _h <= 2048;
        }

        public bool Matches(UiRenderer ui, Text text, Utf8Cache cache, Rectangle r)
        {
            if (!ReferenceEquals(_source, cache.Source) || _size != cache.Size || !Same(_fill, ui.Fade(text.Color)) || !Same(_outline, ui.Fade(text.Outline))
                || _offsets.Count != cache.Lines.Count) return false;
            var corner = Corner(text, cache, r);
            if (corner != _corner) return false;
            for (int i = 0; i < _offsets.Count; i++)
                if (LineAt(text, cache, r, i) - corner != _offsets[i]) return false;
            return true;
        }

        private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

        /// <summary>The picture's top-left corner on the screen: whole pixels, far enough out for the outline and any glyph's overhang.</summary>
        private static Vector2 Corner(Text text, Utf8Cache cache, Rectangle r)
        {
            float left = float.PositiveInfinity;
            for (int i = 0; i < cache.Lines.Count; i++) left = MathF.Min(left, LineAt(text, cache, r, i).X);
            float top = LineAt(text, cache, r, 0).Y;
            float pad = Pad(cache.Size);
            return new Vector2(MathF.Floor(left - pad), MathF.Floor(top - pad));
        }

        private static float Pad(float size) => MathF.Ceiling(OutlineWidth(size) + size * 0.3f) + 2f;

        private static void Bounds(Text text, Utf8Cache cache, Rectangle r, List<Vector2> offsets, out Vector2 corner, out int w, out int h)
        {
            corner = Corner(text, cache, r);
            offsets.Clear();
            float right = 0f, bottom = 0f, pad = Pad(cache.Size);
            for (int i = 0; i < cache.Lines.Count; i++)
            {
                var at = LineAt(text, cache, r, i) - corner;
                offsets.Add(at);
                right = MathF.Max(right, at.X + cache.Widths[i]);
                bottom = MathF.Max(bottom, at.Y + cache.Size);
            }
            w = (int)MathF.Ceiling(right + pad);
            h = (int)MathF.Ceiling(bottom + pad);
        }

        /// <summary>Draws the lines into the picture (made or remade at its size).</summary>
        public void Draw(UiRenderer ui, Text text, Utf8Cache cache)
        {
            if (!_has || _target.Texture.Width != _w || _target.Texture.Height != _h)
            {
                Release();
                _target = Raylib.LoadRenderTexture(_w, _h);
                _has = _target.Id != 0;
                if (!_has) return;
            }
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // colour over colour as on the screen, the coverage added up: the picture holds premultiplied colour
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            for (int i = 0; i < _offsets.Count; i++) ui.DrawLine(text, cache, i, _offsets[i]);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Drawn = true;
        }

        /// <summary>Lays the picture where the text stands (render textures are stored upside down).</summary>
        public void Lay()
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _w, -_h), _corner, RColor.White);
            Raylib.EndBlendMode();
        }

        private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

        private void Release()
        {
            if (_has) Raylib.UnloadRenderTexture(_target);
            _has = false;
            Drawn = false;
        }

        public void Dispose() => Release();
    }

    private readonly List<string> _lines = new(4);
    private Func<string, float, float>? _measure;

    /// <summary>Sets a text for its box (see <see cref="TextFit"/>). Runs only when the text, the box or the size changes.</summary>
    private void Layout(Utf8Cache cache, string value, float boxWidth, float boxHeight, float requested)
    {
        cache.Source = value;
        cache.BoxWidth = boxWidth;
        cache.BoxHeight = boxHeight;
        cache.RequestedSize = requested;
        _measure ??= Measure;
        float size = TextFit.Fit(value, boxWidth, boxHeight, requested, _measure, _lines, out _);
        cache.Size = size;
        cache.LineHeight = MathF.Round(size * TextFit.LineSpacing);
        cache.Lines.Clear();
        cache.Widths.Clear();
        foreach (var l in _lines)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(l) + 1];
            Encoding.UTF8.GetBytes(l, bytes);
            cache.Lines.Add(bytes);
            cache.Widths.Add(Measure(l, size));
        }
    }

    private float Measure(string s, float size)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.01f).X;
    }

    public void Dispose()
    {
        foreach (var picture in _lettering.Values) picture.Dispose();
        _lettering.Clear();
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
