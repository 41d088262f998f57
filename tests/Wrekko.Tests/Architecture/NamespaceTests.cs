/*
 * Reads the source files of the projects that SourceTree finds and compares the namespace each
 * declares with the one its folder calls for. Follows holds the rule as a pure function over three
 * strings, so the theory can pin its edge cases without touching the disk. The fact then applies
 * it to the real tree, after two exception tables have had their say: WithoutNamespace excuses a
 * missing declaration, and OwnNamespaces replaces the folder rule with a fixed list.
 */
using System.Text.RegularExpressions;

namespace Wrekko.Tests.Architecture;

/// <summary>A file's namespace is its folder's, so the namespace says where the file is and what it may use.</summary>
public partial class NamespaceTests
{
    // the publisher's logging library keeps the namespaces its callers write
    private static readonly Dictionary<string, string[]> OwnNamespaces = new()
    {
        ["src/Wrekko.Game/services/logger/"] = ["Wrekko.Game.Nimbral", "Wrekko.Game.Nimbral.FilteredLogger"],
    };

    // programs written as top-level statements, and assembly attributes, have no namespace
    private static readonly string[] WithoutNamespace =
        ["src/Wrekko.Services/Program.cs", "tests/Wrekko.PrefsProbe/Program.cs", "tests/Wrekko.Tests/AssemblyInfo.cs"];

    /// <summary>
    /// Group 1 is the name and group 2 what ends it: ";" marks a file-scoped namespace, while "{"
    /// or the end of the line marks a block. Multiline lets ^ and $ match at each line, so a second
    /// declaration further down is found too.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*(;|\{|$)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>Whether a namespace matches the folder a file sits in: the project's root, then one PascalCase segment per folder.</summary>
    public static bool Follows(string rootNamespace, string relativeFolder, string ns)
    {
        var folders = relativeFolder.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (!ns.StartsWith(rootNamespace, StringComparison.Ordinal)) return false;
        var rest = ns[rootNamespace.Length..];
        // The prefix must end at a segment boundary: "Wrekko.GameX.Scoring" starts with
        // "Wrekko.Game" but leaves "X.Scoring", which is refused here.
        if (rest.Length > 0 && rest[0] != '.') return false;
        var segments = rest.Split('.', StringSplitOptions.RemoveEmptyEntries);
        // Zip stops at the shorter list, so without the length test "services/ads" would accept
        // "Wrekko.Game.Services". Case is ignored because folders may be lower case; just the
        // first letter of a segment has to be upper case.
        return segments.Length == folders.Length
            && segments.Zip(folders).All(p => char.IsUpper(p.First[0]) && string.Equals(p.First, p.Second, StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("Wrekko.Game", "session", "Wrekko.Game.Session", true)]
    [InlineData("Wrekko.Game", "services/crosspromo", "Wrekko.Game.Services.CrossPromo", true)]
    [InlineData("Wrekko.Game", "", "Wrekko.Game", true)]
    [InlineData("Wrekko.Engine", "Physics", "Wrekko.Engine.Physics", true)]
    [InlineData("Wrekko.Game", "session", "Wrekko.Game", false)]                        // the old flat namespace
    [InlineData("Wrekko.Game", "session", "Wrekko.Game.session", false)]                // not PascalCase
    [InlineData("Wrekko.Game", "services/ads", "Wrekko.Game.Services", false)]          // one folder short
    [InlineData("Wrekko.Game", "scoring", "Wrekko.Game.Scoring.Popups", false)]         // one segment too many
    [InlineData("Wrekko.Game", "scoring", "Wrekko.GameX.Scoring", false)]
    [InlineData("Wrekko.Engine", "Physics", "Wrekko.Tests.Physics", false)]             // another project's root
    public void A_namespace_follows_its_folder_segment_by_segment(string root, string folder, string ns, bool follows) =>
        Assert.Equal(follows, Follows(root, folder, ns));

    [Fact]
    public void Every_source_file_has_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var (project, root) in SourceTree.Projects())
            foreach (var file in SourceTree.Files(project))
            {
                var relative = SourceTree.Relative(file);
                var declared = NamespaceLine().Matches(File.ReadAllText(file)).Select(m => (Name: m.Groups[1].Value, Scoped: m.Groups[2].Value == ";")).ToList();
                if (declared.Count == 0)
                {
                    if (!WithoutNamespace.Contains(relative)) wrong.Add($"{relative}: no namespace");
                    continue;
                }
                if (declared.Count > 1) { wrong.Add($"{relative}: {declared.Count} namespaces in one file"); continue; }
                var (ns, fileScoped) = declared[0];
                if (!fileScoped) wrong.Add($"{relative}: block namespace (this code base writes `namespace X;`)");
                // When no key matches, FirstOrDefault gives an empty pair whose Value is null, and
                // that null sends the file on to the folder rule.
                var own = OwnNamespaces.FirstOrDefault(e => relative.StartsWith(e.Key, StringComparison.Ordinal)).Value;
                if (own is not null)
                {
                    if (!own.Contains(ns)) wrong.Add($"{relative}: {ns}, expected one of {string.Join(", ", own)}");
                    continue;
                }
                // The folder is taken relative to the project, not the repository; a file beside
                // the csproj gives "", so its namespace must equal the root.
                var folder = Path.GetDirectoryName(Path.GetRelativePath(project, file))!.Replace('\\', '/');
                if (!Follows(root, folder, ns)) wrong.Add($"{relative}: {ns}, expected {root}{(folder.Length > 0 ? "." + folder.Replace('/', '.') : "")} (PascalCase)");
            }
        Assert.True(wrong.Count == 0, "namespaces that do not follow their folder:\n" + string.Join("\n", wrong));
    }
}
