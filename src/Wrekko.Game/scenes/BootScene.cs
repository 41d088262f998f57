using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The first scene: the services that live across loads, then the map manager loads the current map.</summary>
public static class BootScene
{
    public static void Build()
    {
        var services = new GameObject("Services");
        services.AddComponent<FirebaseRemoteConfig>();
        services.AddComponent<TimeManager>();
        var elements = services.AddComponent<ElementManager>();
        elements.elements = ElementCatalogue.Place(new GameObject("Elements", services.Transform).Transform, ElementCatalogue.Read());
        var maps = services.AddComponent<MapManager>();
        services.AddComponent<CannonModeManager>().negativeButton = NegativeSound(services);
        var defs = MapCatalogue.Maps;
        maps.mapsToLoad = MapCatalogue.SceneNames;
        maps.mapsTarget = Array.ConvertAll(defs, d => d.Target);
        maps.mapsSpeedMultiplier = Array.ConvertAll(defs, d => d.SpeedMultiplier);
        maps.forceOnRagdollBasedOnMap = Array.ConvertAll(defs, d => d.RagdollForce);

        var cam = new GameObject("BootCamera");
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.AddComponent<Camera>().ClearColor = Color.Hex("#1d2330");
        var canvas = Ui.Canvas("BootCanvas");
        var bg = Ui.Fill("Background", canvas.Transform);
        Ui.Image(bg, Color.Hex("#1d2330"), ImageShape.Rectangle);
        Ui.Label(canvas.Transform, "Logo", "WREKKO", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1000, 220), 160f, Ui.Accent);
        Ui.Label(canvas.Transform, "Loading", "loading", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(800, 90), 48f);
    }

    private static AudioSource NegativeSound(GameObject services)
    {
        var s = new GameObject("NegativeButton", services.Transform).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(SoundBank.HitObstacle);
        s.Pitch = 0.6f;
        return s;
    }
}
