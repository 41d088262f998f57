/*
 * Puts the boot scene together in code: a Services object carrying the managers, then a camera and
 * a canvas with the logo and loading text. The map manager receives its data from the catalogue as
 * lists, and the cannon mode manager receives a sound source made by NegativeSound. Build loads no
 * map itself.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scenes;

/// <summary>The first scene: the services that live across loads, then the map manager loads the current map.</summary>
public static class BootScene
{
    public static void Build(MapCatalogue catalogue)
    {
        var services = new GameObject("Services");
        services.AddComponent<FirebaseRemoteConfig>();
        services.AddComponent<TimeManager>();
        services.AddComponent<NotificationCenter>();
        services.AddComponent<IncomePopup>();
        var elements = services.AddComponent<ElementManager>();
        elements.elements = ElementCatalogue.Place(new GameObject("Elements", services.Transform).Transform, ElementCatalogue.Read());
        var maps = services.AddComponent<MapManager>();
        services.AddComponent<CannonModeManager>().negativeButton = NegativeSound(services);
        var defs = catalogue.All;
        // These four lists run in parallel: entry i of each belongs to the same map because all
        // come from defs in the same order. Filtering or sorting just one of them would pair a map
        // with another map's target, speed or force.
        maps.mapsToLoad = [.. defs.Select(d => d.SceneName)];
        maps.mapsTarget = [.. defs.Select(d => d.Target)];
        maps.mapsSpeedMultiplier = [.. defs.Select(d => d.SpeedMultiplier)];
        maps.forceOnRagdollBasedOnMap = [.. defs.Select(d => d.RagdollForce)];

        var cam = new GameObject("BootCamera");
        cam.Transform.Position = new Vector3(0, 2, -10);
        // The same ink as the canvas background, so the screen keeps one colour wherever the
        // canvas does not cover it.
        cam.AddComponent<Camera>().ClearColor = Ui.Ink;
        var canvas = Ui.Canvas("BootCanvas");
        var bg = Ui.Fill("Background", canvas.Transform);
        Ui.Image(bg, Ui.Ink, ImageShape.Rectangle);
        Ui.Label(canvas.Transform, "Logo", "WREKKO", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1000, 220), 160f, Ui.Accent);
        Ui.Label(canvas.Transform, "Loading", "loading", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(800, 90), 48f);
    }

    private static AudioSource NegativeSound(GameObject services)
    {
        var s = new GameObject("NegativeButton", services.Transform).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(SoundBank.HitObstacle);
        // Played at 0.6 of its normal pitch, the obstacle hit sounds lower and slower, so the
        // refusal needs no clip of its own.
        s.Pitch = 0.6f;
        return s;
    }
}
