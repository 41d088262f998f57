/*
 * Assembles UI objects in small steps: Rect parents a new object and places it, Panel adds an
 * image to that, Label a text, and Button stacks a panel, a click handler and a caption. Canvas
 * makes the parentless root they hang from. No reference is kept here, so callers hold on to what
 * they get back.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>Builds the service layer's own screens (promos, banner, privacy dialog) out of the engine's UI parts.</summary>
internal static class UiFactory
{
    public static readonly Vector2 Zero = Vector2.Zero, One = Vector2.One;

    /// <summary>A root canvas that survives scene loads, drawn above canvases with a lower order.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        GameObject.DontDestroyOnLoad(go);
        Stretch(go.AddComponent<RectTransform>());
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>
    /// Anchors on the parent's opposite corners with no extra size or offset, so the rect fills its
    /// parent and follows its size.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Zero; rt.AnchorMax = One; rt.SizeDelta = Zero; rt.AnchoredPosition = Zero;
        return rt;
    }

    /// <summary>
    /// Size is added to the span between the anchors: a strip anchored from (0, 1) to (1, 1) with
    /// size (-40, 260) comes out 40 units narrower than its parent and 260 tall.
    /// </summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.AnchoredPosition = position; rt.SizeDelta = size;
        return rt;
    }

    public static Image Panel(GameObject parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, anchorMin, anchorMax, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label; a non-empty key makes it a localised label.</summary>
    public static Text Label(GameObject parent, string name, string key, float fontSize, Vector2 position, Vector2 size, bool bold = false)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = fontSize; text.Bold = bold; text.Alignment = TextAlign.Center;
        // An empty key leaves a plain text with no LocalisedLabel on it, so a caller that fetches
        // that component must pass a key.
        if (key.Length > 0) Localised(rt.GameObject, key);
        return text;
    }

    /// <summary>Makes the object's text a localised label that follows this engine's language changes.</summary>
    public static LocalisedLabel Localised(GameObject go, string key)
    {
        var label = go.AddComponent<LocalisedLabel>();
        label.Language = Localization.Changes;
        label.Key = key;
        return label;
    }

    public static Button Button(GameObject parent, string name, string captionKey, Color color, Vector2 position, Vector2 size, Action onClick)
    {
        var image = Panel(parent, name, color, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        image.Shape = ImageShape.Rounded;
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick += onClick;
        var caption = Label(image.GameObject, "Caption", captionKey, 52f, Vector2.Zero, size, bold: true);
        // Replaces the centred anchors and fixed size Label has just set, so the caption covers
        // the whole panel even if that is resized later.
        UiFactory.Stretch(caption.GetComponent<RectTransform>()!);
        return button;
    }
}
