using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Scenes;

namespace Wrekko.Game.Elements;

/// <summary>
/// Draws an element's icon from its model: a car as a lit picture of its own 3D model from a three-quarter view; anything
/// else as each primitive seen from the front (or the side) as a flat shape in the icon's rectangle, far parts first.
/// </summary>
public sealed class ElementIconView : Component
{
    public bool sideView;
    /// <summary>Chooses front or side, whichever shows the model larger (a shield worn edge-on reads from the side).</summary>
    public bool pickView;
    /// <summary>Shows the model as a lit 3D picture instead of flat shapes (the cars).</summary>
    public bool picture;
    private ElementModel? _shown;
    private readonly List<GameObject> _shapes = new();

    public ElementModel? Shown => _shown;

    public void Show(ElementModel? model)
    {
        if (ReferenceEquals(model, _shown)) return;
        _shown = model;
        foreach (var s in _shapes) GameObject.Destroy(s);
        _shapes.Clear();
        if (model is null || model.Parts.Count == 0 || GetComponent<RectTransform>() is not { } box) return;
        if (picture)
        {
            var shot = Ui.Rect("IconPicture", Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, box.SizeDelta);
            var image = shot.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Texture = PictureOf(model).Register();
            _shapes.Add(shot.GameObject);
            return;
        }
        bool side = pickView ? Area(model, true) > Area(model, false) * 1.3f : sideView;

        var flat = new List<(Vector2 Centre, Vector2 Half, float Depth, ElementModelPart Part)>(model.Parts.Count);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in model.Parts)
        {
            var ext = Extent(p);
            // seen from the front a figure's left is on the right; from the side the nose points right
            Vector2 c = side ? new(p.Position.Z, p.Position.Y) : new(-p.Position.X, p.Position.Y);
            Vector2 h = side ? new(ext.Z, ext.Y) : new(ext.X, ext.Y);
            float depth = side ? -p.Position.X : p.Position.Z;
            flat.Add((c, h, depth, p));
            min = Vector2.Min(min, c - h);
            max = Vector2.Max(max, c + h);
        }
        flat.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var size = box.SizeDelta;
        var span = Vector2.Max(max - min, new Vector2(1e-3f));
        float k = MathF.Min(size.X / span.X, size.Y / span.Y) * 0.9f;
        var mid = (min + max) * 0.5f;
        for (int i = 0; i < flat.Count; i++)
        {
            var (c, h, _, part) = flat[i];
            var w = Vector2.Max(h * 2f * k, new Vector2(2f));
            var rt = Ui.Rect("IconPart" + i, Transform, new Vector2(0.5f, 0.5f), (c - mid) * k, w);
            var img = rt.GameObject.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Color = part.Color;
            (img.Shape, img.CornerRadius) = part.Shape switch
            {
                PrimitiveShape.Sphere or PrimitiveShape.Capsule => (ImageShape.Rounded, MathF.Min(w.X, w.Y) * 0.5f),
                PrimitiveShape.Cylinder or PrimitiveShape.Cone => (ImageShape.Rounded, MathF.Min(w.X, w.Y) * 0.15f),
                _ => (ImageShape.Rectangle, 0f),
            };
            _shapes.Add(rt.GameObject);
        }
    }

    /// <summary>The model's parts as a picture to draw, each placed by its position, turn and size.</summary>
    public static ModelPicture PictureOf(ElementModel model)
    {
        var parts = new ModelPicturePart[model.Parts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = model.Parts[i];
            var local = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(p.Euler)) * Matrix4x4.CreateTranslation(p.Position);
            parts[i] = new ModelPicturePart(p.Shape, p.Mesh, local, p.Color);
        }
        return new ModelPicture(model.Name, parts);
    }

    /// <summary>Half the size of the box around the turned primitive.</summary>
    private static Vector3 Extent(ElementModelPart p)
    {
        var rot = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(p.Euler));
        var half = UnitHalf(p.Shape) * p.Scale;
        return new(
            MathF.Abs(rot.M11) * half.X + MathF.Abs(rot.M21) * half.Y + MathF.Abs(rot.M31) * half.Z,
            MathF.Abs(rot.M12) * half.X + MathF.Abs(rot.M22) * half.Y + MathF.Abs(rot.M32) * half.Z,
            MathF.Abs(rot.M13) * half.X + MathF.Abs(rot.M23) * half.Y + MathF.Abs(rot.M33) * half.Z);
    }

    private static float Area(ElementModel model, bool side)
    {
        float a = 0f;
        foreach (var p in model.Parts)
        {
            var e = Extent(p);
            a += (side ? e.Z : e.X) * e.Y;
        }
        return a;
    }

    private static Vector3 UnitHalf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new(0.5f, 1f, 0.5f),
        PrimitiveShape.Plane => new(5f, 0f, 5f),
        _ => new(0.5f, 0.5f, 0.5f),
    };
}
