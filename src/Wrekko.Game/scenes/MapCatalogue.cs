using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The maps in play order; each later map is longer and asks for a longer flight.</summary>
public static class MapCatalogue
{
    public static readonly MapDefinition[] Maps =
    {
        new("Meadow", "map_meadow", Target: 80f, SpeedMultiplier: 80f, RagdollForce: new Vector3(0, 9, 25), CourseLength: 230f,
            Ground: Color.Hex("#7cb518"), Road: Color.Hex("#4a4e69"), Accent: Color.Hex("#ffb703"),
            SkyTop: Color.Hex("#3a86ff"), SkyHorizon: Color.Hex("#caf0f8"), PassLevelReward: 250),
        new("Canyon", "map_canyon", Target: 120f, SpeedMultiplier: 85f, RagdollForce: new Vector3(0, 10, 29), CourseLength: 280f,
            Ground: Color.Hex("#e09f3e"), Road: Color.Hex("#540b0e"), Accent: Color.Hex("#9e2a2b"),
            SkyTop: Color.Hex("#f77f00"), SkyHorizon: Color.Hex("#fcbf49"), PassLevelReward: 400),
        new("Harbour", "map_harbour", Target: 170f, SpeedMultiplier: 90f, RagdollForce: new Vector3(0, 11, 33), CourseLength: 340f,
            Ground: Color.Hex("#8d99ae"), Road: Color.Hex("#2b2d42"), Accent: Color.Hex("#ef233c"),
            SkyTop: Color.Hex("#023e8a"), SkyHorizon: Color.Hex("#90e0ef"), PassLevelReward: 600),
    };

    public static string[] SceneNames => Array.ConvertAll(Maps, m => m.SceneName);
}
