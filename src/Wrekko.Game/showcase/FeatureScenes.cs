using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Course;
using Wrekko.Game.Layout;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Showcase;
using Layout = Wrekko.Game.Layout.Layout;

/// <summary>
/// Small scenes that show one thing each (a fan, a trampoline, a crate, the dummy, a whole course), for looking at,
/// for screenshots and as test rigs. Each is a layout file in content/scenes, plus one per course file.
/// </summary>
public static class FeatureScenes
{
    private const string CoursePrefix = "course-";

    /// <summary>The course pieces plus a camera, a sun and a jointed dummy to throw.</summary>
    public static PlacementKinds Kinds() => CourseObjects.Kinds()
        .Add(new PlacementKind
        {
            Name = "camera", Options = [new("lookAt", OptionType.Position, true), new("fov", OptionType.Number)], Build = Camera,
        })
        .Add(new PlacementKind { Name = "light", Options = [new("intensity", OptionType.Number)], Build = Sun })
        .Add(new PlacementKind { Name = "dummy", Options = [new("velocity", OptionType.Vector)], Build = Dummy });

    /// <summary>Every scene by name with what it shows, in name order.</summary>
    public static IReadOnlyList<(string Name, string Shows)> List(MapCatalogue? maps = null)
    {
        var list = new List<(string, string)>();
        var folder = ContentPaths.Of("scenes");
        var pieces = LayoutReader.ReadPaletteFile(ContentPaths.Of("palettes/pieces.json"));
        if (Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                string shows;
                try { shows = LayoutReader.Read(f, Kinds(), pieces).Title ?? ""; }
                catch (LayoutFormatException e) { shows = "broken: " + e.Message; }
                list.Add((name, shows));
            }
        foreach (var (name, _, shows) in SummaryShowcase.Cases) list.Add((name, shows));
        foreach (var m in (maps ?? MapCatalogue.Shipped).All)
            list.Add((CoursePrefix + m.SceneName.ToLowerInvariant(), $"the {m.SceneName} course and its pieces, from above"));
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>Registers the named scene on the engine and loads it; false with the reason when there is none.</summary>
    public static bool TryInstall(GameEngine engine, string name, out string error, MapCatalogue? maps = null)
    {
        error = "";
        maps ??= MapCatalogue.Shipped;
        foreach (var (caseName, c, _) in SummaryShowcase.Cases)
            if (name == caseName)
            {
                // the whole game, so the panel is the one a run opens
                SummaryShowcase.Install(engine, c);
                return true;
            }
        Action build;
        if (name.StartsWith(CoursePrefix, StringComparison.Ordinal))
        {
            int i = IndexOfCourse(maps, name[CoursePrefix.Length..]);
            if (i < 0) { error = $"no course called {name[CoursePrefix.Length..]}"; return false; }
            build = () => BuildCourse(maps.All[i], i);
        }
        else
        {
            var file = ContentPaths.Of(Path.Combine("scenes", name + ".json"));
            // a name is a plain file name: no folders, nothing outside content/scenes
            if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.StartsWith('.') || !File.Exists(file))
            {
                error = $"no scene called {name}";
                return false;
            }
            Layout layout;
            try { layout = LayoutReader.Read(file, Kinds(), LayoutReader.ReadPaletteFile(ContentPaths.Of("palettes/pieces.json"))); }
            catch (LayoutFormatException e) { error = e.Message; return false; }
            build = () => BuildLayout(layout);
        }
        UIEventSystem.Install(engine);
        engine.Scenes.Register(name, build);
        engine.Scenes.LoadNow(name);
        return true;
    }

    private static int IndexOfCourse(MapCatalogue maps, string name)
    {
        for (int i = 0; i < maps.All.Count; i++)
            if (string.Equals(maps.All[i].SceneName, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private static void BuildLayout(Layout layout)
    {
        var root = new GameObject(layout.Name);
        new LayoutContext(Kinds(), root.Transform, layout.Palette, 0).BuildAll(layout.Placements);
        // pieces that push the dummy are handed the dummy the scene threw, as a map scene hands them the player's
        if (root.GetComponentInChildren<ForceOnStart>(true) is { } flight)
        {
            var fans = new List<FanBehaviour>();
            root.GetComponentsInChildren(fans, true);
            foreach (var f in fans) f.ragdollRigidbody = flight;
            var bounces = new List<BounceBehaviour>();
            root.GetComponentsInChildren(bounces, true);
            // the push a map's suspension hands its trampolines, from the first course's launch
            var launch = MapCatalogue.Shipped.All[0].RagdollForce;
            foreach (var b in bounces)
            {
                b.ragdollRigidbody = flight;
                b.bounceForceOnRagdoll = new Vector3(0, launch.Y * 2f, launch.Z / 1.5f);
            }
        }
    }

    private static void BuildCourse(MapDefinition map, int index)
    {
        RenderSettings.SkyTop = map.SkyTop;
        RenderSettings.SkyHorizon = map.SkyHorizon;
        RenderSettings.FogColor = map.SkyHorizon;
        RenderSettings.FogEnd = map.CourseLength * 2.2f;
        var course = CourseBuilder.Build(map);
        CourseObjects.Build(map, index, course.Root.Transform);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = map.CourseLength * 3f + 200f;
        cam.ClearColor = map.SkyHorizon;
        // above the open ground, inside any walls the course has, looking over the ramp's lip at the field
        float side = MathF.Min(38f, map.Base.GroundOpen * 0.5f - 4f);
        cam.Transform.Position = new Vector3(side, 34f, map.Base.RampStartZ - 20f);
        cam.Transform.LookAt(new Vector3(0, map.Base.FieldLevel, map.Base.FieldStartZ + 50f));
        cam.GameObject.AddComponent<AudioListener>();
    }

    private static GameObject? Camera(LayoutContext c, Placement p)
    {
        var go = new GameObject(p.Name ?? "Camera", c.Root);
        go.Transform.Position = p.Position;
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = p.Number("fov", 60f);
        go.Transform.LookAt(p.Vector("lookAt"));
        go.AddComponent<AudioListener>();
        return go;
    }

    private static GameObject? Sun(LayoutContext c, Placement p)
    {
        var go = new GameObject(p.Name ?? "Sun", c.Root);
        go.Transform.Rotation = MathUtil.Euler(p.Rotation ?? new Vector3(50f, -30f, 0f));
        go.AddComponent<Light>().Intensity = p.Number("intensity", 1f);
        return go;
    }

    private static GameObject? Dummy(LayoutContext c, Placement p)
    {
        var seat = new GameObject(p.Name ?? "DummyStart", c.Root);
        seat.Transform.Position = p.Position;
        if (p.Rotation is { } r) seat.Transform.Rotation = MathUtil.Euler(r);
        var rig = DummyBuilder.Build(seat.Transform);
        var flight = rig.Root.AddComponent<ForceOnStart>();
        flight.rig = rig.Main;
        flight.poses = rig.Poses;
        rig.Root.SetActive(true);
        var v = p.Vector("velocity");
        foreach (var b in rig.Bodies) b.Velocity = v;
        return seat;
    }
}
