using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Scenes;

/// <summary>Small builders for UI objects, so scene layouts read like a scene editor's values.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.Hex("#1d2330");
    public static readonly Color Accent = Color.Hex("#ffb703");
    public static readonly Color AccentDark = Color.Hex("#fb8500");
    public static readonly Color Panel = Color.Hex("#263248F0");
    public static readonly Color PanelLight = Color.Hex("#3a4a68");
    public static readonly Color Good = Color.Hex("#38b000");
    public static readonly Color Danger = Color.Hex("#e63946");
    public static readonly Color Shade = new(0, 0, 0, 0.55f);
    /// <summary>Captions beside amounts: quieter than the amounts they name.</summary>
    public static readonly Color Muted = Color.Hex("#c3cde0");

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        var rt = go.AddComponent<RectTransform>();
        Stretch(rt);
        return go;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent, with an inset.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        Stretch(rt, inset);
        return rt;
    }

    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    public static Image Image(RectTransform rt, Color color, ImageShape shape = ImageShape.Rounded, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(Transform parent, string name, string keyOrText, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 56f, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true, bool localise = true)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        t.Bold = bold;
        t.Outline = new Color(0, 0, 0, 0.35f);
        // labels the game rewrites (amounts, levels) must not be reset by a language change
        if (localise) UiFactory.Localised(rt.GameObject, keyOrText);
        else t.Value = keyOrText;
        return t;
    }

    /// <summary>A rounded button with a caption (dark on a light face, white on a dark one, unless told); returns its button.</summary>
    public static Button Button(Transform parent, string name, string captionKey, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float fontSize = 54f, Color? captionColor = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var face = color ?? Accent;
        Image(rt, face);
        var b = rt.GameObject.AddComponent<Button>();
        if (captionKey.Length > 0)
        {
            var cap = Label(rt.Transform, name + "Caption", captionKey, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, captionColor ?? CaptionOn(face));
            cap.Outline = Color.Clear;
        }
        return b;
    }

    /// <summary>The caption colour that reads on a face: ink on light faces, white on dark ones (dark ink on the slate buttons read as switched off).</summary>
    public static Color CaptionOn(Color face) => 0.299f * face.R + 0.587f * face.G + 0.114f * face.B >= 0.45f ? Ink : Color.White;

    /// <summary>The caption of a button that is shown but does nothing now (an item already worn).</summary>
    public static readonly Color DisabledCaption = new(1, 1, 1, 0.45f);

    /// <summary>A panel driven by "menuOn", hidden until shown.</summary>
    public static Animator PanelAnimator(RectTransform rt, PanelStyle style = PanelStyle.Pop)
    {
        var anim = rt.GameObject.AddComponent<PanelAnimator>();
        anim.Style = style;
        anim.Duration = 0.28f;
        return anim;
    }

    public static void Hide(RectTransform rt) => rt.LocalScale = Vector3.Zero;

    /// <summary>The pictures painted at start for the UI (drawn whole, in their own colours).</summary>
    public const string CoinPicture = "coin", GemPicture = "gem", PlayPicture = "play", PlayRoundPicture = "play_round", ArrowDownPicture = "arrow_down", StarPicture = "star", ClockPicture = "clock";

    /// <summary>A picture (coin, gem, play mark) in a square of the given size.</summary>
    public static Image Picture(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, float size, Color? tint = null)
    {
        var rt = Rect(name, parent, anchor, position, new Vector2(size, size));
        var img = Image(rt, tint ?? Color.White, ImageShape.Rectangle, raycast: false);
        img.Texture = picture;
        return img;
    }
}
