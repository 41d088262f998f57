/*
 * Plays a full run, from the start through drive, flight, stop and payout back to the menu, for
 * every pairing of three maps and four cars, then repeats it with the same seed and expects the
 * same landing spot. Play builds a new game on its own in-memory preferences, so the second run
 * inherits no progress from the first.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class SeededRunTests
{
    public static IEnumerable<object[]> MapsAndCars()
    {
        foreach (var map in new[] { 0, 1, 2 })
            foreach (var car in new[] { "CHALLENGER", "ARTEON", "GOLF", "SILVERADO" })
                yield return new object[] { map, car };
    }

    private static (List<gameState> states, float distance, float x) Play(int map, string car, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        // The preferences must be complete before the fixture boots, because the map and car are
        // chosen from them; the scene check below confirms that the requested map was loaded.
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        prefs.SetString("vehType_as_test_default", car);
        prefs.SetInt("vehType_defualt_alreadySet", 1);
        using var g = new GameFixture(seed, prefs).ToMenu();
        Assert.Equal(MapCatalogue.Maps[map].SceneName, SceneManager.ActiveScene.Name);
        var states = new List<gameState>();
        // Subscribed only once the menu is reached, so the list starts with driving and its
        // closing inMenu comes from the payout.
        g.Game.gameStateChanged += states.Add;
        // Starting at -1 makes a stop that was never recorded fail the distance check.
        float distance = -1, x = 0;
        var rig = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        // The position is read at the moment of the stop, before the payout and the return to the
        // menu can move the dummy.
        g.Game.gameStateChanged += s =>
        {
            if (s != gameState.dollStopped) return;
            distance = rig.Position.Z - MapCatalogue.Maps[map].Base.RampEndZ;
            x = rig.Position.X;
        };
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.dollStopped, 40), $"the run on map {map} with {car} never stopped: {string.Join(",", states)}");
        Assert.True(Wrekko.Tests.Scoring.SummarySteps.CollectFreeAndReturn(g), "the payout never returned to the menu");
        return (states, distance, x);
    }

    [Theory]
    [MemberData(nameof(MapsAndCars))]
    public void Every_map_and_car_plays_a_whole_run_the_same_way_for_the_same_seed(int map, string car)
    {
        var first = Play(map, car, seed: 11);
        Assert.Equal(new[] { gameState.driving, gameState.flying, gameState.dollStopped, gameState.inMenu }, first.states);
        Assert.True(first.distance > 5f, $"distance {first.distance}");
        var again = Play(map, car, seed: 11);
        // Compared without tolerance: the slightest difference between two runs of one seed is a
        // failure.
        Assert.Equal(first.distance, again.distance);
        Assert.Equal(first.x, again.x);
    }
}
