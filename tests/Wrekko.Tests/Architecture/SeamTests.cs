using System.Text.RegularExpressions;

namespace Wrekko.Tests.Architecture;

/// <summary>
/// How the game's pieces find each other: the managers that register themselves as the one shared instance of their
/// class are reached through it (each user skips its step when the manager is missing); everything else is handed
/// over by the scene's builder. These checks keep new code on that road.
/// </summary>
public partial class SeamTests
{
    // the managers the game's design makes shared instances; a reach of any other type's instance is a new seam to discuss
    private static readonly HashSet<string> SharedInstances =
    [
        "ArrowBoostOnTap", "BannersManager", "BoostsManager", "CameraToggleChange", "CannonCameraManager", "CannonCameraSetResolution",
        "CannonCargoActivator", "CannonChestsManager", "CannonElementsManager", "CannonElementsPanelOnEndScreen", "CannonEndGameBehaviour",
        "CannonManager", "CannonModeManager", "CannonModeUIPanel", "CannonRagdollBehaviour", "CannonSceneryVariantManager", "CannonSoundManager",
        "Cannon_SharkCamActivator", "ConsentService", "CostumePanelManager", "DisplayerSfxVfx", "DistanceManager", "EasySuspension",
        "EggsManager", "ElementManager", "EndScreenSummary", "FirebaseRemoteConfig", "ForceOnCannon", "GadgetPanelManager", "GameManager",
        "GemsManager", "IDFAManager", "IncomePopup", "IncomeScreen", "JoystickCannon", "MapManager", "Panels", "PassSpecificLevel",
        "Performance", "RateUsPopup", "RearWheelDrive", "ShowBonusValue", "Skidmarks", "SoundManager", "Store", "TimeManager",
        "TurnOnAfterFirstUpgrade", "UIAnimationsManager", "VehiclesPanelManager", "VibrationStartAndStop", "ZephylVideoAdController",
    ];

    // builders run while the scene's components are not awake yet, so a shared instance read then is the last scene's or none;
    // these are read later: inside a button's handler, or of a manager kept across scene loads (awake before any map is built)
    private static readonly HashSet<(string File, string Type)> BuilderReaches =
    [
        ("src/Wrekko.Game/scenes/ShopUi.cs", "ElementManager"),           // kept across loads
        ("src/Wrekko.Game/scenes/CannonMenuUi.cs", "CannonModeManager"),  // kept across loads
        ("src/Wrekko.Game/scenes/CannonUi.cs", "CannonCameraSetResolution"), // button handler
        ("src/Wrekko.Game/scenes/CannonUi.cs", "CannonCameraManager"),    // button handler
        ("src/Wrekko.Game/scenes/CannonUi.cs", "CannonCargoActivator"),   // button handler
        ("src/Wrekko.Game/scenes/MenuUi.cs", "CameraToggleChange"),       // button handler
        // a driver like the bot: it opens the summary of a map that is already up
        ("src/Wrekko.Game/showcase/SummaryShowcase.cs", "GameManager"),
        ("src/Wrekko.Game/showcase/SummaryShowcase.cs", "EndScreenSummary"),
        ("src/Wrekko.Game/showcase/SummaryShowcase.cs", "UIAnimationsManager"),
    ];

    private static readonly string[] BuilderFolders = ["src/Wrekko.Game/scenes/", "src/Wrekko.Game/layout/", "src/Wrekko.Game/showcase/"];

    // the publisher facade's and the remote configuration's own events, which their callers follow as static events
    private static readonly HashSet<string> StaticEventFiles =
        ["src/Wrekko.Game/services/ORVEX.cs", "src/Wrekko.Game/services/FirebaseRemoteConfig.cs"];

    [GeneratedRegex(@"\b([A-Z][A-Za-z_]*)\.(?:instance|Instance)\b")]
    private static partial Regex Reach();

    [GeneratedRegex(@"\?\?=?\s*[A-Z][A-Za-z_]*\.(?:instance|Instance)\b")]
    private static partial Regex Fallback();

    [GeneratedRegex(@"\.(?:gameStateChanged|Restart)\s*\+=")]
    private static partial Regex SessionSubscription();

    [GeneratedRegex(@"\bstatic\s+event\b")]
    private static partial Regex StaticEvent();

    private static IEnumerable<(string File, int Line, string Text)> GameLines()
    {
        var game = SourceTree.Projects().Single(p => p.RootNamespace == "Wrekko.Game").Folder;
        foreach (var file in SourceTree.Files(game))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) yield return (SourceTree.Relative(file), i + 1, lines[i]);
        }
    }

    // a type's own file (or its partial files) reaches its own instance freely
    private static bool OwnType(string file, string type) => Path.GetFileName(file).Split('.')[0] == type;

    private static IEnumerable<(string File, int Line, string Type)> Reaches() =>
        from l in GameLines()
        from Match m in Reach().Matches(l.Text)
        let type = m.Groups[1].Value
        where type != "WaitForEndOfFrame" && !OwnType(l.File, type)
        select (l.File, l.Line, type);

    [Fact]
    public void Only_the_shared_managers_are_reached_through_their_instance()
    {
        var strays = Reaches().Where(r => !SharedInstances.Contains(r.Type)).Select(r => $"{r.File}:{r.Line} {r.Type}").ToList();
        Assert.True(strays.Count == 0, "hand these references over from the builder instead:\n" + string.Join("\n", strays));
    }

    [Fact]
    public void No_piece_falls_back_on_a_shared_instance_when_its_reference_was_not_handed_over()
    {
        var found = GameLines().Where(l => Fallback().IsMatch(l.Text)).Select(l => $"{l.File}:{l.Line} {l.Text.Trim()}").ToList();
        Assert.True(found.Count == 0, "the builder sets these references; a fallback hides a missing one:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Builders_hand_references_over_rather_than_reading_shared_instances()
    {
        var found = Reaches()
            .Where(r => BuilderFolders.Any(f => r.File.StartsWith(f, StringComparison.Ordinal)) && !BuilderReaches.Contains((r.File, r.Type)))
            .Select(r => $"{r.File}:{r.Line} {r.Type}").ToList();
        Assert.True(found.Count == 0, "while a scene is built its own managers are not registered yet:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Only_the_publisher_facade_and_remote_configuration_raise_static_events()
    {
        var found = GameLines().Where(l => StaticEvent().IsMatch(l.Text) && !StaticEventFiles.Contains(l.File))
            .Select(l => $"{l.File}:{l.Line}").ToList();
        Assert.True(found.Count == 0, "use an instance event on an object the builder hands to both sides:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_sessions_run_events_are_followed_through_the_session_link_alone()
    {
        var found = GameLines().Where(l => SessionSubscription().IsMatch(l.Text) && !l.File.EndsWith("/session/SessionLink.cs", StringComparison.Ordinal))
            .Select(l => $"{l.File}:{l.Line}").ToList();
        Assert.True(found.Count == 0, "follow the session with a SessionLink, which lets go of the session it attached to:\n" + string.Join("\n", found));
    }

    [GeneratedRegex(@"public\s+([A-Z][A-Za-z_]*)\?\s+(\w+)\s*[;=,]")]
    private static partial Regex ReferenceField();

    [Fact]
    public void A_piece_handed_a_reference_uses_it_rather_than_the_shared_instance()
    {
        var found = new List<string>();
        foreach (var file in GameLines().GroupBy(l => l.File))
        {
            var fields = file.SelectMany(l => ReferenceField().Matches(l.Text)).Where(m => SharedInstances.Contains(m.Groups[1].Value))
                .GroupBy(m => m.Groups[1].Value).ToDictionary(g => g.Key, g => g.First().Groups[2].Value, StringComparer.Ordinal);
            foreach (var (f, line, text) in file)
                foreach (Match m in Reach().Matches(text))
                    // finding the reference at start is that field's own way of being set
                    if (fields.TryGetValue(m.Groups[1].Value, out var field) && !OwnType(f, m.Groups[1].Value)
                        && !Regex.IsMatch(text, $@"\b{field}\s*\?\?=?|\b{field}\s*=\s*{m.Groups[1].Value}\.")) found.Add($"{f}:{line} {m.Value} (has {field})");
        }
        Assert.True(found.Count == 0, "use the field the builder sets:\n" + string.Join("\n", found));
    }
}
