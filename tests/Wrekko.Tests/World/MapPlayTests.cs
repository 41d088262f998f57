using Wrekko.Engine.Prefs;
using Wrekko.Game.Bot;
using Wrekko.Game.Scenes;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>
/// Each map played by the bot from fresh boosts, buying the cheapest boost after every run, as a player who stays on
/// it would: the runs end on the field, the target takes boosts to reach, and every kind of piece the map puts out is
/// met by some run — so no piece stands where no flight ever comes.
/// </summary>
public class MapPlayTests
{
    public static TheoryData<int> MapIndexes => new() { 0, 1, 2 };

    // what each kind of piece pays under when the dummy meets it
    private static readonly Dictionary<string, string> EventOf = new()
    {
        ["fans"] = "fan_lift", ["trampoline"] = "bounced", ["waterSkim"] = "skimmed", ["crate"] = "BOX", ["bomb"] = "BOMB", ["eggs"] = "easter_egg",
    };

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void Thirty_seeded_runs_on_a_map_end_on_its_field_pass_it_after_boosts_and_meet_every_kind_of_piece(int index)
    {
        var map = MapCatalogue.Maps[index];
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", index);
        foreach (var m in MapCatalogue.Maps) prefs.SetInt(m.SceneName + "_isLocked", 1);
        using var g = new GameFixture(7, prefs).ToMenu();
        var bot = PlayerBot.Install(g.Engine, 30, null);
        bot.stayOnMap = true;
        g.Host.RunUntil(() => g.Engine.QuitRequested, 60 * 60 * 30 * 30);

        var runs = bot.Report.Runs;
        Assert.Equal(30, runs.Count);
        Assert.All(runs, r => Assert.Equal(map.SceneName, r.Map));
        // from the ramp's lip to the hay wall past the field's end: a run never ends short of the field or past the wall
        float wall = map.Base.FieldStartZ + map.CourseLength + 13f - map.Base.RampEndZ;
        Assert.All(runs, r => Assert.InRange(r.Distance, 20f, wall));
        Assert.True(runs[0].Distance < map.Target, $"{map.SceneName}: passed on the first run, {runs[0].Distance:F0} m of {map.Target}");
        Assert.Contains(runs, r => r.Distance >= map.Target);

        var met = runs.SelectMany(r => r.Bonuses).Select(b => b.Caption).ToHashSet();
        var missed = map.Placements.Select(p => p.Kind).Distinct().Where(EventOf.ContainsKey).Where(k => !met.Contains(EventOf[k])).ToList();
        Assert.True(missed.Count == 0, $"{map.SceneName}: no run met its {string.Join(", ", missed)}");
    }
}
