/*
 * Tests courses read from JSON, from parsing to a finished run. Most tests start from the Dunes
 * text: some build it as it stands and compare positions with sums over its numbers, others change
 * one value through Set and expect a LayoutFormatException naming the file and the field.
 * CoursesWith makes a temporary catalogue folder for the tests that load several files, and those
 * tests delete it again. Smaller texts without a base cover scenery, where pieces that need a
 * course are refused and plain shapes are placed in groups.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Layout;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Layout;

/// <summary>Courses as files: a new map is one more file, and a broken file stops before any scene with its name and field.</summary>
public class CourseFileTests
{
    /// <summary>
    /// A complete, valid course that the tests measure and break. Its numbers are repeated in the
    /// assertions: the road runs from -10 for 60, the ramp adds 12, so the lip is at 62 and the
    /// field starts 2 later at 64. The order of the placements matters too, as the broken cases
    /// address the crate as 3, the fans as 4 and the gems as 5.
    /// </summary>
    private const string Dunes = """
        {
          "name": "Dunes", "title": "map_dunes", "order": 4,
          "tuning": {"target": 60, "speedMultiplier": 80, "ragdollForce": [0, 9, 25], "courseLength": 200, "passLevelReward": 300,
                     "medalRewards": [60, 120, 240], "beatHighscoreBonus": 120, "personalBestBonus": 60,
                     "landingRewards": [25, 60, 120], "boostBasePower": 3},
          "palette": {"name": "dunes", "colors": {"ground": "#d9b26f", "road": "#5c4d3c", "accent": "#ff7b00", "skyTop": "#4895ef", "skyHorizon": "#fde2b3"}},
          "base": {
            "ground": {"color": "ground", "width": 140, "behind": 50, "beyond": 90},
            "road": {"start": -10, "length": 60, "width": 9, "color": "road", "kerbColor": "#ffffff", "marks": 8, "firstMark": -6, "markSpacing": 7, "markColor": "#ffffff"},
            "ramp": {"length": 12, "height": 5.5, "width": 8, "color": "accent", "pillarColor": "road", "railColor": "#ffffff"},
            "field": {"gap": 2, "width": 36, "sand": 30, "water": 40, "sandColor": "#f4d58d", "waterColor": "water", "lineColor": "#ffffff"},
            "markers": {"every": 20, "bigEvery": 100, "color": "#ffffff", "boardColor": "markerBoard", "bigBoardColor": "accent"},
            "gate": {"width": 16, "height": 12, "color": "#2a9d8f", "bannerColor": "#ffffff", "outroAt": 0.8},
            "end": {"wallColor": "hay", "netColor": "#ffffff", "netOpacity": 0.3, "netPostColor": "netPost"},
            "trees": {"count": 10, "distance": 26, "spread": 5, "trunkColor": "trunk", "crownColor": "crownShade", "crownMix": 0.5}
          },
          "placements": [
            {"kind": "splinters"},
            {"kind": "startArea"},
            {"kind": "failAreas"},
            {"kind": "crate", "from": "field", "at": [0, 0, 40], "options": {"size": 1.2, "coins": 20}},
            {"kind": "fans", "from": "field", "points": [[0, 0, 12]], "options": {"coins": 10}},
            {"kind": "gems", "from": "field", "points": [[0, 8, 6]]}
          ]
        }
        """;

    /// <summary>
    /// The shared colours that a course may use without defining them, such as "water" or "hay" in
    /// the text above.
    /// </summary>
    private static Palette Pieces => LayoutReader.ReadPaletteFile(ContentPaths.Of("palettes/pieces.json"));

    /// <summary>
    /// Copies the game's own courses into a new temporary folder and writes the extra files beside
    /// them, so that a test can add a broken one without touching the real content. An extra file
    /// with the name of a copied one replaces it. The caller must delete the folder.
    /// </summary>
    private static string CoursesWith(params (string file, string json)[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-courses-").FullName;
        foreach (var f in Directory.GetFiles(ContentPaths.Of("courses"), "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        foreach (var (file, json) in extra) File.WriteAllText(Path.Combine(dir, file), json);
        return dir;
    }

    [Fact]
    public void A_fourth_course_file_is_a_fourth_map_that_the_bot_plays_through()
    {
        var dir = CoursesWith(("4-dunes.json", Dunes));
        try
        {
            var maps = MapCatalogue.Load(dir, ContentPaths.Of("palettes/pieces.json"));
            Assert.Equal(new[] { "Meadow", "Canyon", "Harbour", "Dunes" }, maps.All.Select(m => m.SceneName));

            var prefs = new MemoryPreferences();
            // The index counts from 0, so 3 picks the fourth map, Dunes.
            prefs.SetInt("MapToPlay", 3);
            foreach (var m in maps.All) prefs.SetInt(m.SceneName + "_isLocked", 1);
            // This flag is static and outlives the host, so the finally turns it on again for
            // other tests.
            ORVEX.AskConsentAtStart = false;
            // Exceptions are passed on so that a fault in the game fails the test instead of
            // ending up in the log while the run continues.
            using var host = new HeadlessHost(new EngineOptions { Seed = 4, RethrowExceptions = true, Preferences = prefs });
            GameBoot.Install(host.Engine, new GameSettings { Headless = true, Maps = maps });
            var bot = PlayerBot.Install(host.Engine, 1, null);
            // The bot is asked for one run and quits after it, so the quit request marks the end;
            // the limit stops a bot that is stuck.
            Assert.True(host.RunUntil(() => host.Engine.QuitRequested, 60 * 60), "the bot never finished its run");

            var run = Assert.Single(bot.Report.Runs);
            Assert.Equal("Dunes", run.Map);
            Assert.Contains(run.States, s => s.State == "dollStopped");
            Assert.True(run.Distance > 5f, $"distance {run.Distance}");
            // the file's own tuning reached the scene: its gate pays its own reward
            var gates = new List<PassSpecificLevel>();
            foreach (var go in SceneManager.ActiveScene.RootObjects) go.GetComponentsInChildren(gates, true);
            // Single also proves that the course has just one gate, searched for among inactive
            // objects too.
            Assert.Equal(300, Assert.Single(gates).passlevelReward);

            // the file's base reached the scene: the ramp's lip at -10 + 60 + 12, the field 2 m on, its own gate, water and markers;
            // the gate stands at the target as the run counts it, from the lip
            var course = SceneManager.ActiveScene.RootObjects.Single(o => o.Name == "Course").Transform;
            // Gives the world position, so the sums below hold wherever the piece hangs in the
            // hierarchy.
            float Z(string name) => course.Find(name)!.Position.Z;
            Assert.Equal(62f, Z("DistanceStart"));
            Assert.Equal(62f + 60f, Z("LevelGate"));
            Assert.Equal(62f + 20f, Z("Marker20"));
            // The field starts at 64, the sand takes 30, and the middle of the 40 long water lies
            // another 20 on, at 114.
            Assert.Equal(64f + 30f + 20f, Z("Water"));
            Assert.Equal(new Vector3(36f, 0.08f, 40f), course.Find("Water")!.LocalScale);
            Assert.Equal(Color.Hex("#2a9d8f"), course.Find("LevelGate")!.Find("PostLeft")!.GameObject.GetComponent<MeshRenderer>()!.Color);
            Assert.NotNull(course.Find("Marker20"));
            // Markers come every 20, so there is none at 10.
            Assert.Null(course.Find("Marker10"));
            Assert.Equal(10, course.Children.Count(c => c.GameObject.Name == "Trunk"));
            // placements "from" the field stand on this course's field
            Assert.Equal(64f + 40f, maps.All[3].Placements[3].Position.Z);
        }
        finally
        {
            ORVEX.AskConsentAtStart = true;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(3f, 6f)]
    [InlineData(0f, 6f)]
    public void A_field_below_the_road_and_a_gorge_before_it_are_built_at_their_depths(float drop, float gorge)
    {
        var doc = JsonNode.Parse(Dunes)!;
        // The wider gap moves the start of the field from 64 to 72 and leaves a stretch of 10
        // between lip and field for the gorge to fill.
        Set(doc, "base.field.gap", "10");
        // Markers every 5 put one at 62 + 5 = 67, inside that stretch, which the Marker5 check
        // below needs.
        Set(doc, "base.markers.every", "5");
        // A zero is left out of the file instead of written, so these rows also test that both
        // depths may be missing and then count as none.
        if (drop > 0) Set(doc, "base.field.drop", drop.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (gorge > 0) Set(doc, "base.field.gorge", gorge.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var map = new MapDefinition(LayoutReader.Parse(doc.ToJsonString(), "4-dunes.json", CourseObjects.Kinds(), Pieces, requireTuning: true, requiredColours: MapCatalogue.CourseColours));
        using var host = new HeadlessHost();
        var course = CourseBuilder.Build(map);
        CourseObjects.Build(map, 3, course.Root.Transform);
        host.Step();
        var t = course.Root.Transform;
        // The lip is at -10 + 60 + 12 = 62, and the field follows 10 later.
        const float lip = 62f, field = 72f;
        // Positions are at the middle of a piece, so its upper face is half its height above that.
        float Top(string name) { var o = t.Find(name)!; return o.Position.Y + o.LocalScale.Y * 0.5f; }
        (float from, float to) Span(string name) { var o = t.Find(name)!; return (o.Position.Z - o.LocalScale.Z * 0.5f, o.Position.Z + o.LocalScale.Z * 0.5f); }

        // the road's ground ends at the lip when anything past it lies lower; a flat course keeps one ground
        Assert.Equal(0f, Top("Ground"), 3);
        if (drop == 0 && gorge == 0) Assert.Null(t.Find("FieldGround"));
        else
        {
            Assert.Equal(lip, Span("Ground").to, 3);
            Assert.Equal(-drop, Top("FieldGround"), 3);
            // With a gorge the lower ground starts only at the field, as the gorge floor covers
            // the gap; with a drop alone it starts right at the lip.
            Assert.Equal(gorge > 0 ? field : lip, Span("FieldGround").from, 3);
        }
        if (gorge > 0)
        {
            // The gorge is measured down from the field, not from the road: a drop of 3 and a
            // gorge of 6 put its floor at -9.
            Assert.Equal(-drop - gorge, Top("GorgeFloor"), 3);
            Assert.Equal((lip, field), Span("GorgeFloor"));
        }
        else Assert.Null(t.Find("GorgeFloor"));
        // the field, its pieces, the gate and the markers stand at the field's depth; none of the markers in the gorge
        Assert.Equal(-drop + 0.06f, Top("Sand"), 3);
        Assert.Equal(-drop, t.Find("LevelGate")!.Position.Y, 3);
        // Marker20 stands at 82, past the start of the field at 72, so it follows the field's
        // depth in all four rows.
        Assert.Equal(-drop + 1.4f, t.Find("Marker20")!.Position.Y, 3);
        // Marker5 must be missing exactly when there is a gorge; over a plain drop the same spot
        // is ground and keeps its marker.
        Assert.Equal(gorge > 0, t.Find("Marker5") is null);
        var crate = course.Root.Transform.Find("CourseObjects")!.Children.Single(c => c.GameObject.Name == "Crate");
        // The crate is 1.2 high, so its middle is 0.6 above the field, plus a gap of 0.02.
        Assert.Equal(-drop + 0.6f + 0.02f, crate.Position.Y, 3);
        // The lower bound of the world lies 8 below the deepest floor, so it has to move down with
        // both depths; with 3 and 6 it is -17.
        Assert.Equal(-drop - gorge - 8f, course.WorldMin.Y, 3);
    }

    /// <summary>
    /// One row for each way a file can be wrong: values missing, of the wrong type or out of range,
    /// names that are not known, and colours that cannot be resolved. The field in the message can
    /// differ from the path changed: a removed road colour is reported at "palette.colors", and a
    /// word inside a point at that number's own index, "points[0][1]". A row that adds a name, such
    /// as "tunning", checks that misspellings are refused and not ignored.
    /// </summary>
    public static TheoryData<string, string?, string, string> Breakages => new()
    {
        // path to change, its new raw JSON (null removes it), the field the message must name, and what it must say
        { "tuning.target", null, "tuning.target", "is missing" },
        { "tuning.target", "-5", "tuning.target", "not a positive number" },
        { "tuning.target", "\"far\"", "tuning.target", "is not valid" },
        { "tuning.medalRewards", "[1, 2]", "tuning.medalRewards", "needs 3 numbers" },
        { "name", null, "name", "is missing" },
        { "tunning", "{}", "tunning", "is not valid" },
        { "palette.colors.ground", "\"green\"", "palette.colors.ground", "is not a colour" },
        { "palette.colors.road", null, "palette.colors", "\"road\"" },
        { "placements[3].kind", "\"volcano\"", "placements[3].kind", "not a kind of piece" },
        { "placements[3].from", "\"sky\"", "placements[3].from", "not a frame" },
        { "placements[3].at", "[1, 2]", "placements[3].at", "needs 3 numbers" },
        { "placements[3].options.coins", null, "placements[3].options.coins", "is missing" },
        { "placements[3].options.coins", "1.5", "placements[3].options.coins", "not a whole number" },
        { "placements[3].options.coinz", "5", "placements[3].options.coinz", "no such option" },
        { "placements[3].options.planks", "\"yes\"", "placements[3].options.planks", "not true or false" },
        { "placements[4].points", "[]", "placements[4].points", "at least 1 point" },
        { "placements[4].points[0]", "[0, \"up\", 1]", "placements[4].points[0][1]", "is not valid" },
        { "placements[5].parts", "[{\"kind\": \"crate\"}]", "placements[5].parts", "has no parts" },
        { "base", null, "base", "is missing" },
        { "base.ramp", null, "base.ramp", "is missing" },
        { "base.ramp.height", "-1", "base.ramp.height", "not a positive number" },
        { "base.road.start", null, "base.road.start", "is missing" },
        { "base.road.color", "\"tarmac\"", "base.road.color", "not in the palette" },
        { "base.field.sandColor", "\"#12\"", "base.field.sandColor", "is not a colour" },
        { "base.field.lava", "3", "base.field.lava", "is not valid" },
        { "base.gate.outroAt", "1.5", "base.gate.outroAt", "not between 0 and 1" },
        { "base.markers.every", "0", "base.markers.every", "less than 1" },
        { "base.trees.count", "2.5", "base.trees.count", "is not valid" },
        { "base.field.drop", "-2", "base.field.drop", "not a depth between 0 and 100" },
        { "base.field.gorge", "1000", "base.field.gorge", "not a depth between 0 and 100" },
        { "base.ground.open", "0", "base.ground.open", "not a positive number" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_course_file_names_the_file_and_the_field(string path, string? raw, string field, string says)
    {
        // Parsed anew for each row, so the change made by one case cannot reach another.
        var doc = JsonNode.Parse(Dunes)!;
        Set(doc, path, raw);
        var e = Assert.Throws<LayoutFormatException>(() =>
            LayoutReader.Parse(doc.ToJsonString(), "courses/4-dunes.json", CourseObjects.Kinds(), Pieces, requireTuning: true, requiredColours: MapCatalogue.CourseColours));
        Assert.Equal("courses/4-dunes.json", e.File);
        Assert.Equal(field, e.Field);
        // The message has to begin with file and field, so that whoever wrote the file sees the
        // place before the reason.
        Assert.StartsWith("courses/4-dunes.json: " + field, e.Message);
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// Text cut off in the middle, no text at all, and valid JSON that is not an object must all
    /// end in the same exception type, not in one from the JSON parser.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Dunes\", ", "is not valid (line 1)")]
    [InlineData("", "is not valid")]
    [InlineData("[]", "is not valid")]
    public void A_file_that_is_not_a_course_at_all_says_so(string text, string says)
    {
        var e = Assert.Throws<LayoutFormatException>(() => LayoutReader.Parse(text, "x.json", CourseObjects.Kinds(), Pieces, requireTuning: true));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Pieces_that_stand_on_a_course_need_a_file_with_a_base()
    {
        // The box comes first and is accepted without a base; the start area at index 1 is the one
        // refused, so the error must name placements[1].
        const string scenery = """{"name": "Isle", "placements": [{"kind": "shape", "options": {"shape": "box", "size": [1, 1, 1], "color": "#ffffff"}}, {"kind": "startArea"}]}""";
        var e = Assert.Throws<LayoutFormatException>(() => LayoutReader.Parse(scenery, "isle.json", CourseObjects.Kinds()));
        Assert.Equal("placements[1].kind", e.Field);
        Assert.Contains("has no \"base\"", e.Message);
        // and without a base there is no landing field to measure from
        var f = Assert.Throws<LayoutFormatException>(() => LayoutReader.Parse(scenery.Replace("{\"kind\": \"startArea\"}", "{\"kind\": \"bomb\", \"from\": \"field\", \"options\": {\"coins\": 1}}"), "isle.json", CourseObjects.Kinds(), Pieces));
        // The bomb takes the start area's place at index 1, but here the fault is reported at
        // "from", the frame it asks for, and not at its kind.
        Assert.Equal("placements[1].from", f.Field);
    }

    [Fact]
    public void One_broken_file_stops_the_catalogue_before_any_scene_and_names_that_file()
    {
        // Both extra files are broken: Dunes has lost the crate's size and the other one is empty.
        // The error must name the first of them.
        var dir = CoursesWith(("4-dunes.json", Dunes.Replace("\"size\": 1.2, ", "")), ("5-copy.json", "{}"));
        try
        {
            var e = Assert.Throws<LayoutFormatException>(() => MapCatalogue.Load(dir, ContentPaths.Of("palettes/pieces.json")));
            Assert.EndsWith("4-dunes.json", e.File);
            Assert.Equal("placements[3].options.size", e.Field);

            // Only the name matches the replaced text, quotes and capital included, so the file
            // stays valid in itself and clashes with the Canyon course already in the folder.
            File.WriteAllText(Path.Combine(dir, "4-dunes.json"), Dunes.Replace("\"Dunes\"", "\"Canyon\""));
            // With the empty file gone, the repeated name is the only fault left.
            File.Delete(Path.Combine(dir, "5-copy.json"));
            var twin = Assert.Throws<LayoutFormatException>(() => MapCatalogue.Load(dir, ContentPaths.Of("palettes/pieces.json")));
            Assert.Equal("name", twin.Field);
            Assert.Contains("already the name of", twin.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Groups_of_plain_shapes_stand_where_their_file_puts_them()
    {
        const string scenery = """
            {"name": "Isle", "palette": {"name": "isle", "colors": {"rock": "#6c757d"}},
             "placements": [
               {"kind": "group", "name": "Island", "at": [10, 0, 0], "rotation": [0, 90, 0], "parts": [
                 {"kind": "shape", "name": "Rock", "at": [2, 1, 0], "options": {"shape": "sphere", "size": [3, 2, 3], "color": "rock", "solid": true}},
                 {"kind": "shape", "name": "Flag", "at": [0, 4, 0], "options": {"shape": "box", "size": [1, 1, 0.1], "color": "#ff0000", "layer": "Ship"}}
               ]}
             ]}
            """;
        // No piece colours or tuning are asked for, so scenery can do with its own small palette.
        var layout = LayoutReader.Parse(scenery, "isle.json", CourseObjects.Kinds());
        using var host = new HeadlessHost();
        var root = new GameObject("Scenery");
        // Builds the placements under the given root, so the group must come out as its only
        // child.
        new LayoutContext(CourseObjects.Kinds(), root.Transform, layout.Palette, 0).BuildAll(layout.Placements);
        host.Step();

        var island = Assert.Single(root.Transform.Children).GameObject;
        var rock = island.Transform.Find("Rock")!.GameObject;
        var flag = island.Transform.Find("Flag")!.GameObject;
        // a quarter turn about y takes the rock's +x offset to -z
        Assert.True(Vector3.Distance(new Vector3(10, 1, -2), rock.Transform.Position) < 1e-4f, $"{rock.Transform.Position}");
        Assert.Equal(Color.Hex("#6c757d"), rock.GetComponent<MeshRenderer>()!.Color);
        // "solid" gives the rock a collider that things bump into; the flag leaves it out and gets
        // no collider at all, as checked below.
        Assert.False(rock.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(Layers.Ship, flag.Layer);
        Assert.Null(flag.GetComponent<Collider>());
    }

    /// <summary>
    /// Changes one value in a JSON tree, addressed by a path such as "placements[4].points[0]". The
    /// path becomes a list of names and indices, here "placements", 4, "points", 0; the code walks
    /// all but the last and then sets or removes that one. Everything before the last step must
    /// already exist.
    /// </summary>
    private static void Set(JsonNode doc, string path, string? raw)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            var name = part;
            int bracket = name.IndexOf('[');
            if (bracket >= 0)
            {
                // The name comes before its indices; a part that starts with a bracket has no name
                // to add.
                if (bracket > 0) steps.Add(name[..bracket]);
                // Trimming the outer brackets and splitting at "][" handles several indices in a
                // row: "[0][1]" gives 0 and 1.
                foreach (var idx in name[bracket..].Trim('[', ']').Split("]["))
                    steps.Add(int.Parse(idx));
            }
            else steps.Add(name);
        }
        // The walk stops one step early, because a node is replaced or removed through the object
        // or array that holds it.
        JsonNode node = doc;
        for (int i = 0; i < steps.Count - 1; i++)
            node = steps[i] is int n ? node[n]! : node[(string)steps[i]]!;
        var last = steps[^1];
        // A null raw text means removal. The text "null" would do the same, since JsonNode.Parse
        // turns it into a null reference.
        var value = raw is null ? null : JsonNode.Parse(raw);
        if (last is int at)
        {
            var arr = node.AsArray();
            // Removing an array item moves the later ones down, while setting one needs an index
            // that exists.
            if (value is null) arr.RemoveAt(at); else arr[at] = value;
        }
        else
        {
            var obj = node.AsObject();
            // Unlike an array, an object takes a name it does not have yet, which is how the
            // unknown fields get into the file.
            if (value is null) obj.Remove((string)last); else obj[(string)last] = value;
        }
    }
}
