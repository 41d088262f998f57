using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.UI;

/// <summary>
/// Where UI rectangles are, in canvas units and on screen, and in which order they draw. A canvas's own object
/// is the whole canvas; objects without a <see cref="RectTransform"/> pass their parent's rectangle through to
/// their children (their scale only hides a branch when it is 0).
/// </summary>
public static class UILayout
{
    /// <summary>
    /// An element's laid-out rectangle in its own unscaled space, and the mapping from that space to the canvas
    /// (canvas = Offset + Scale · local), which carries every ancestor's scale about its pivot.
    /// </summary>
    internal struct Node
    {
        public UIRect Local;
        public Vector2 Offset;
        public Vector2 Scale;
        public int Stamp;

        public readonly Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;
    }

    private static readonly Vector2 FallbackScreen = new(540, 960);
    // the running engine's layout state; with none, a throwaway one
    private static UiState U => GameEngine.Current?.Ui ?? new UiState();

    /// <summary>Pixels per canvas unit for a window of this size (the geometric mean of the two axis ratios).</summary>
    public static float ScaleFor(Vector2 screenPixels)
    {
        if (!(screenPixels.X > 0f) || !(screenPixels.Y > 0f) || !float.IsFinite(screenPixels.X) || !float.IsFinite(screenPixels.Y))
            return 0.5f;
        var reference = Canvas.ReferenceResolution;
        float lw = MathF.Log(screenPixels.X / reference.X), lh = MathF.Log(screenPixels.Y / reference.Y);
        return MathF.Exp(MathUtil.LerpUnclamped(lw, lh, 0.5f));
    }

    /// <summary>The canvas rectangle's size in canvas units for a window of this size.</summary>
    public static Vector2 CanvasSizeFor(Vector2 screenPixels)
    {
        if (!(screenPixels.X > 0f) || !(screenPixels.Y > 0f) || !float.IsFinite(screenPixels.X) || !float.IsFinite(screenPixels.Y))
            return Canvas.ReferenceResolution;
        return screenPixels / ScaleFor(screenPixels);
    }

    /// <summary>The window size the layout uses now: the running engine's input screen size.</summary>
    public static Vector2 ScreenSize => GameEngine.Current?.Input.ScreenSize ?? FallbackScreen;

    /// <summary>The whole canvas rectangle in canvas units for the current window.</summary>
    public static UIRect CanvasRect => Root().Local;

    /// <summary>The element's rectangle in canvas units, after its own and its ancestors' scale.</summary>
    public static UIRect GetRect(RectTransform rt)
    {
        ref readonly var n = ref Resolve(rt);
        var a = n.ToCanvas(n.Local.Min);
        var b = n.ToCanvas(n.Local.Max);
        return new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The element's pivot point in canvas units.</summary>
    public static Vector2 GetPivotPosition(RectTransform rt)
    {
        ref readonly var n = ref Resolve(rt);
        var l = n.Local;
        return n.ToCanvas(new Vector2(l.X + l.Width * rt.Pivot.X, l.Y + l.Height * rt.Pivot.Y));
    }

    /// <summary>The unscaled size of the rectangle the element is laid out in (its parent's, or the canvas).</summary>
    public static Vector2 GetParentSize(RectTransform rt) => ParentNode(rt.Transform).Local.Size;

    /// <summary>Combined scale from the element's local units to canvas units (for font sizes and outlines).</summary>
    public static Vector2 GetScale(RectTransform rt) => Resolve(rt).Scale;

    /// <summary>
    /// Opacity the renderer multiplies into the element's colours: the product of the opacities of the panel
    /// animators on it and its ancestors.
    /// </summary>
    public static float GetOpacity(RectTransform rt)
    {
        float a = 1f;
        for (var t = rt.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PanelAnimator p && !p.IsDestroyed) a *= p.Opacity;
        }
        return a;
    }

    /// <summary>Visible UI elements of all canvases, back to front (inactive and zero-scale branches skipped).</summary>
    public static void CollectVisible(List<RectTransform> results)
    {
        results.Clear();
        var sorted = U.SortedCanvases;
        sorted.Clear();
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsActiveAndEnabled) continue;
            // stable insertion by sort order: equal orders keep the order they were enabled in
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder) at--;
            sorted.Insert(at, c);
        }
        for (int i = 0; i < sorted.Count; i++) Visit(sorted[i].Transform, results, root: true);
        sorted.Clear();
    }

    private static void Visit(Transform t, List<RectTransform> results, bool root = false)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        // a canvas inside another draws in its own turn, by its own sort order
        if (!root && t.GameObject.GetComponent<Canvas>() is not null) return;
        var s = t.LocalScale;
        if (s.X == 0f || s.Y == 0f) return;
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is not null) results.Add(rt);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], results);
    }

    /// <summary>Window pixels (origin top-left, y down) to canvas units (origin bottom-left, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 pixels, Vector2 screenPixels)
    {
        float s = ScaleFor(screenPixels);
        float h = screenPixels.Y > 0f && float.IsFinite(screenPixels.Y) ? screenPixels.Y : s * Canvas.ReferenceResolution.Y;
        return new Vector2(pixels.X / s, (h - pixels.Y) / s);
    }

    /// <summary>Canvas units (origin bottom-left, y up) to window pixels (origin top-left, y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenPixels)
    {
        float s = ScaleFor(screenPixels);
        float h = screenPixels.Y > 0f && float.IsFinite(screenPixels.Y) ? screenPixels.Y : s * Canvas.ReferenceResolution.Y;
        return new Vector2(canvas.X * s, h - canvas.Y * s);
    }

    /// <summary>A rectangle in canvas units to window pixels: (left, top, width, height).</summary>
    public static UIRect CanvasToScreen(UIRect rect, Vector2 screenPixels)
    {
        float s = ScaleFor(screenPixels);
        var topLeft = CanvasToScreen(new Vector2(rect.X, rect.Y + rect.Height), screenPixels);
        return new UIRect(topLeft.X, topLeft.Y, rect.Width * s, rect.Height * s);
    }

    private static ref readonly Node Root()
    {
        var screen = ScreenSize;
        var u = U;
        if (screen != u.RootScreen)
        {
            u.RootScreen = screen;
            var size = CanvasSizeFor(screen);
            u.Root = new Node { Local = new UIRect(0, 0, size.X, size.Y), Offset = Vector2.Zero, Scale = Vector2.One, Stamp = ++u.StampCounter };
        }
        return ref u.Root;
    }

    /// <summary>The layout of the nearest ancestor that is a canvas or a UI rectangle; the canvas when there is none.</summary>
    private static ref readonly Node ParentNode(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var go = p.GameObject;
            if (go.GetComponent<Canvas>() is not null) return ref Root();
            var prt = go.GetComponent<RectTransform>();
            if (prt is not null) return ref Resolve(prt);
        }
        return ref Root();
    }

    internal static ref readonly Node Resolve(RectTransform rt)
    {
        if (rt.GameObject.GetComponent<Canvas>() is not null) return ref Root();
        ref readonly var parent = ref ParentNode(rt.Transform);
        var tr = rt.Transform;
        if (rt.CacheStamp != 0 && rt.CacheParentStamp == parent.Stamp && rt.CacheVersion == tr.Version
            && rt.CacheRevision == rt.Revision && rt.CacheParent == tr.Parent)
            return ref rt.CacheNode;

        var p = parent.Local;
        var aMin = new Vector2(p.X + p.Width * rt.AnchorMin.X, p.Y + p.Height * rt.AnchorMin.Y);
        var aMax = new Vector2(p.X + p.Width * rt.AnchorMax.X, p.Y + p.Height * rt.AnchorMax.Y);
        var size = aMax - aMin + rt.SizeDelta;
        var pivot = Vector2.Lerp(aMin, aMax, rt.Pivot) + rt.AnchoredPosition;
        var min = pivot - size * rt.Pivot;
        var s = new Vector2(tr.LocalScale.X, tr.LocalScale.Y);

        // scaling about the pivot: canvas = parent(pivot + s·(x − pivot))
        var scale = parent.Scale * s;
        var offset = parent.ToCanvas(pivot) - scale * pivot;

        rt.CacheNode = new Node { Local = new UIRect(min.X, min.Y, size.X, size.Y), Offset = offset, Scale = scale, Stamp = ++U.StampCounter };
        rt.CacheStamp = rt.CacheNode.Stamp;
        rt.CacheParentStamp = parent.Stamp;
        rt.CacheVersion = tr.Version;
        rt.CacheRevision = rt.Revision;
        rt.CacheParent = tr.Parent;
        return ref rt.CacheNode;
    }
}
