using System.Numerics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Bot;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Tests.Session;

public class RunBoundsTests
{
    [Fact]
    public void Sixty_runs_on_one_map_buying_the_cheapest_boost_each_time_all_end_on_the_field()
    {
        // the strong boosts of many runs once threw the dummy over the end wall and off the world, for good
        var prefs = new MemoryPreferences();
        using var g = new GameFixture(7, prefs).ToMenu();
        var bot = PlayerBot.Install(g.Engine, 60, null);
        bot.stayOnMap = true;
        g.Host.RunUntil(() => g.Engine.QuitRequested, 60 * 60 * 25 * 60);

        var runs = bot.Report.Runs;
        Assert.Equal(60, runs.Count);
        foreach (var r in runs)
        {
            var map = MapCatalogue.Maps.Single(m => m.SceneName == r.Map);
            // the world ends behind the catch net; one frame of flight may carry the dummy a little past it
            float fieldEnd = map.Base.FieldStartZ + map.CourseLength + 42f + 2f - map.Base.RampEndZ;
            Assert.Equal("inMenu", r.States[^1].State);
            var flight = r.States.Where(s => s.State is "flying" or "dollStopped").Select(s => s.Time).ToArray();
            Assert.True(flight.Length == 2 && flight[1] - flight[0] <= ForceOnStart.MaxFlightSeconds + 0.1f, $"run {r.Index}: flight {string.Join("..", flight)}");
            Assert.InRange(r.Distance, 0f, fieldEnd);
        }
        // the boosts did grow strong: the last runs reach the far end of the field
        Assert.True(prefs.GetInt(nameof(BoostType.carSpeed), 1) >= 15, "the bot never bought many speed levels");
        var last = MapCatalogue.Maps.Single(m => m.SceneName == runs[^1].Map);
        Assert.True(runs.TakeLast(10).Max(r => r.Distance) > last.CourseLength * 0.9f, "the last runs never reached the far end");
    }

    public enum Loss { BelowTheWorld, PastTheField, NoGravity }

    [Theory]
    [InlineData(Loss.BelowTheWorld)]
    [InlineData(Loss.PastTheField)]
    [InlineData(Loss.NoGravity)]
    public void A_flight_that_leaves_the_world_or_never_slows_ends_as_a_stop(Loss loss)
    {
        using var g = new GameFixture().ToMenu();
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 30));
        var rig = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        var gravity = Wrekko.Engine.Physics.Physics.Gravity;
        try
        {
            switch (loss)
            {
                case Loss.BelowTheWorld: rig.Position = new Vector3(0, -30f, rig.Position.Z); break;
                case Loss.PastTheField: rig.Position = new Vector3(0, 20f, MapCatalogue.Maps[0].Base.FieldStartZ + MapCatalogue.Maps[0].CourseLength + 60f); break;
                case Loss.NoGravity: Wrekko.Engine.Physics.Physics.Gravity = Vector3.Zero; rig.Velocity = new Vector3(0, 5f, 0); break;
            }
            double start = g.Engine.Time.UnscaledTime;
            Assert.True(g.RunUntilState(gameState.dollStopped, ForceOnStart.MaxFlightSeconds + 5f), $"the flight never ended ({loss})");
            if (loss != Loss.NoGravity) Assert.True(g.Engine.Time.UnscaledTime - start < 0.5, "the lost dummy was noticed late");
        }
        finally { Wrekko.Engine.Physics.Physics.Gravity = gravity; }
        Assert.True(g.Host.RunUntil(() => g.Game.summaryOpened, 600), "the summary never opened after the stop");
    }

    [Fact]
    public void A_drive_that_never_reaches_the_ramp_fails_within_the_bound()
    {
        using var g = new GameFixture().ToMenu();
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.driving, 5));
        // stuck in the start area for good: the start-area check never fires
        g.Game.rearWheelDrive!.rigid!.IsKinematic = true;
        Assert.True(g.Host.RunUntil(() => g.Game.summaryOpened, (int)((RunLengthLimit.MaxDrivingSeconds + 3f) * 60)), "the stuck drive never ended");
        Assert.Equal(gameState.driving, g.Game.gameState);
        Assert.True(EndScreenSummary.instance!.failure!.ActiveInHierarchy, "a stuck drive shows the failed-run summary");
    }
}

public class BotAcrossMapsTests
{
    [Fact]
    public void The_bot_takes_the_next_level_popup_and_plays_every_map_in_order_each_passed_only_after_boosts()
    {
        using var g = new GameFixture(7).ToMenu();
        var bot = PlayerBot.Install(g.Engine, 12, null);
        g.Host.RunUntil(() => g.Engine.QuitRequested, 60 * 60 * 12 * 40);

        var runs = bot.Report.Runs;
        var maps = runs.Select(r => r.Map).ToList();
        Assert.Equal(12, maps.Count);
        // each map is left as soon as it is passed, so the maps come in their order, none skipped
        Assert.Equal(MapCatalogue.SceneNames, maps.Distinct());
        Assert.Equal(maps.OrderBy(m => Array.IndexOf(MapCatalogue.SceneNames, m)), maps);
        foreach (var map in MapCatalogue.Maps)
        {
            var on = runs.Where(r => r.Map == map.SceneName).ToList();
            // a new map's first run, on the boosts bought so far, falls short of its target: it takes a few more
            Assert.True(on[0].Distance < map.Target, $"{map.SceneName}: the first run already passed ({on[0].Distance:F0} m of {map.Target})");
            if (map != MapCatalogue.Maps[^1])
            {
                Assert.Equal("won", on[^1].Result);
                Assert.InRange(on.Count, 2, 8);
            }
        }
    }
}
