/*
 * Fills one scene with fixed samples of 3D shapes, particles, a hand-built mesh, sound and UI.
 * GameRunner calls Install when the demo option is set, in place of installing the game or a
 * feature scene. Install hands Build to the engine's scene list as a callback, and Build creates
 * the objects, using Shape for the solid ones. No references are kept here, so nothing in this
 * class animates or updates the scene afterwards.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;

namespace Wrekko.Desktop;

/// <summary>A small scene for checking the drawing by eye (--demo): lit, fogged shapes, +x on the right.</summary>
internal static class DemoScene
{
    public static void Install(GameEngine engine)
    {
        // Registered first, because LoadNow refers to the scene only by this name.
        engine.Scenes.Register("Demo", Build);
        engine.Scenes.LoadNow("Demo");
    }

    private static void Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 4f, -10f);
        // Looks 3 units down over 16 forward, a pitch of about 11 degrees along +z, so larger z
        // values lie further away.
        cam.Transform.LookAt(new Vector3(0f, 1f, 6f));
        cam.GameObject.AddComponent<AudioListener>();
        var engineSound = cam.GameObject.AddComponent<AudioSource>();
        engineSound.Clip = Wrekko.Game.Presentation.SoundBank.Get(Wrekko.Game.Presentation.SoundBank.EngineLoop);
        engineSound.Loop = true;
        engineSound.Volume = 0.5f;
        engineSound.Play();
        // Shares the source with the engine loop, so the demo has a looped clip and a one-shot
        // going through one AudioSource.
        engineSound.PlayOneShot(Wrekko.Game.Presentation.SoundBank.Get(Wrekko.Game.Presentation.SoundBank.Fanfares));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        Shape(PrimitiveShape.Plane, new Vector3(0, 0, 40), new Vector3(3, 1, 10), new Color(0.45f, 0.45f, 0.48f), "asphalt");
        // red on the right (+x), blue on the left: the mirror check
        Shape(PrimitiveShape.Box, new Vector3(3, 1, 4), new Vector3(2, 2, 2), new Color(0.9f, 0.2f, 0.2f), null);
        Shape(PrimitiveShape.Box, new Vector3(-3, 1, 4), new Vector3(2, 2, 2), new Color(0.2f, 0.35f, 0.9f), "checker");
        Shape(PrimitiveShape.Sphere, new Vector3(0, 1.5f, 8), new Vector3(3, 3, 3), new Color(1f, 0.8f, 0.2f), null);
        Shape(PrimitiveShape.Cylinder, new Vector3(-6, 2, 14), Vector3.One, new Color(0.3f, 0.8f, 0.4f), "stripes");
        Shape(PrimitiveShape.Capsule, new Vector3(6, 2, 14), Vector3.One, new Color(0.9f, 0.5f, 0.8f), null);
        Shape(PrimitiveShape.Cone, new Vector3(0, 0.5f, 3), Vector3.One, new Color(1f, 0.5f, 0.1f), null);
        // Even i goes to x = 5 and odd i to x = -5, 15 units apart in depth: i = 0 stands at z =
        // 20 and i = 11 at z = 185, giving shapes at many distances for judging the fog.
        for (int i = 0; i < 12; i++)
            Shape(PrimitiveShape.Box, new Vector3(i % 2 == 0 ? 5 : -5, 1.5f, 20 + i * 15), new Vector3(1, 3, 1), new Color(0.95f, 0.95f, 0.9f), null);

        var fx = new GameObject("Confetti").AddComponent<ParticleEmitter>();
        fx.Transform.Position = new Vector3(0, 3.5f, 8);
        fx.Palette = [Color.Red, Color.Yellow, new Color(0.2f, 0.6f, 1f), Color.Green];
        fx.EmissionRate = 60f; fx.StartSpeed = 4f; fx.GravityModifier = 0.4f; fx.StartSize = 0.35f;
        fx.Play();

        var ribbon = new GameObject("Ribbon").AddComponent<DynamicMesh>();
        // Comes before the array writes below: room for 4 vertices and 2 triangles, which take 3
        // indices each, so 6 in all.
        ribbon.Allocate(4, 2);
        // Local coordinates: with the position set below, the strip covers x 2 to 4 and z -4 to 2.
        // The height of 0.02 keeps it just above the plane at y = 0, so the two don't compete for
        // the same depth.
        ribbon.Vertices[0] = new Vector3(-1, 0.02f, 0); ribbon.Vertices[1] = new Vector3(1, 0.02f, 0);
        ribbon.Vertices[2] = new Vector3(-1, 0.02f, 6); ribbon.Vertices[3] = new Vector3(1, 0.02f, 6);
        for (int i = 0; i < 4; i++) ribbon.Colors[i] = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        // Both triangles share the edge 1-2 and wind the same way; reversing just one would make
        // its face point the opposite way.
        ribbon.Triangles[0] = 0; ribbon.Triangles[1] = 2; ribbon.Triangles[2] = 1;
        ribbon.Triangles[3] = 1; ribbon.Triangles[4] = 2; ribbon.Triangles[5] = 3;
        ribbon.VertexCount = 4; ribbon.TriangleCount = 2;
        ribbon.MarkChanged();
        ribbon.Transform.Position = new Vector3(3, 0, -4);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = new GameObject("Title", canvas.Transform);
        var rt = label.AddComponent<RectTransform>();
        // Both anchors sit on one point of the top edge, so the offset of -160 moves the panel
        // down into view. The bar below is anchored at the bottom and uses a positive offset
        // instead.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -160);
        rt.SizeDelta = new Vector2(900, 160);
        label.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        label.GetComponent<Image>()!.Shape = ImageShape.Rounded;
        var text = label.AddComponent<Text>();
        // The Polish letters show whether the font has glyphs beyond ASCII.
        text.Value = "Wrekko – zażółć";
        text.FontSize = 80;
        text.Outline = Color.Black;
        var bar = new GameObject("Bar", canvas.Transform);
        var brt = bar.AddComponent<RectTransform>();
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 0f);
        brt.AnchoredPosition = new Vector2(0, 200);
        brt.SizeDelta = new Vector2(700, 60);
        bar.AddComponent<Slider>().Value = 0.6f;
        var dial = new GameObject("Dial", canvas.Transform);
        var drt = dial.AddComponent<RectTransform>();
        drt.AnchorMin = drt.AnchorMax = new Vector2(0f, 0f);
        drt.AnchoredPosition = new Vector2(160, 400);
        drt.SizeDelta = new Vector2(180, 180);
        var img = dial.AddComponent<Image>();
        // A fill of 0.7 covers 252 of the 360 degrees.
        img.Shape = ImageShape.Circle; img.FillMethod = FillMethod.Radial360; img.FillAmount = 0.7f; img.Color = Color.Yellow;
    }

    /// <summary>
    /// Objects are named after their shape, so all the boxes are called "Box" and a name does not
    /// identify one.
    /// </summary>
    private static void Shape(PrimitiveShape shape, Vector3 pos, Vector3 scale, Color color, string? texture)
    {
        var r = new GameObject(shape.ToString()).AddComponent<MeshRenderer>();
        r.Shape = shape; r.Color = color; r.Texture = texture;
        r.Transform.Position = pos;
        r.Transform.LocalScale = scale;
    }
}
