/*
 * Checks the link between public types and file names from both ends. One fact scans the source
 * text under src with a regular expression and compares the types it finds with the file's name;
 * the theory over assemblies starts from the compiled types and looks for a file on disk, which
 * catches declarations the expression misses. PublicTypes and TypeOfFile serve the first
 * direction, AssemblyOf and FolderOf the second, and SourceTree supplies the projects to both.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Architecture;

/// <summary>One public type per file, the file named after it: a type is found by its name alone.</summary>
public partial class TypeFileTests
{
    // a top-level declaration (file-scoped namespaces put them at the start of a line); nested types are members
    [GeneratedRegex(@"^(?:\[[^\n]*\]\s*)*(?<mods>(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file|new)\s+)*)(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,.() ]+?)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>The public top-level types a source text declares.</summary>
    public static List<string> PublicTypes(string source) =>
        TopLevelType().Matches(source).Where(m => m.Groups["mods"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("public"))
            .Select(m => m.Groups["name"].Value).ToList();

    /// <summary>"GameManager.Payout.cs" holds part of GameManager.</summary>
    public static string TypeOfFile(string fileName) => Path.GetFileNameWithoutExtension(fileName).Split('.')[0];

    /// <summary>
    /// The rows pin what the expression must skip (indented nested types, internal types, comment
    /// lines) and what it must get past to reach the name, such as an attribute on its own line or
    /// the "struct" in "record struct". An empty expected string means no public type was found.
    /// </summary>
    [Theory]
    [InlineData("public sealed class Fan : Component\n{\n    public sealed class Blade { }\n}", "Fan")]
    [InlineData("[Serializable]\npublic readonly record struct Hit(float At);", "Hit")]
    [InlineData("internal sealed class Cache { }\npublic enum Mode { A }", "Mode")]
    [InlineData("public static partial class Log { }\npublic delegate void Sink(string line);", "Log,Sink")]
    [InlineData("/// public class InAComment\ninternal class Quiet { }", "")]
    public void The_scan_sees_each_public_top_level_type(string source, string expected) =>
        Assert.Equal(expected, string.Join(",", PublicTypes(source)));

    [Fact]
    public void Each_source_file_holds_at_most_one_public_type_and_is_named_after_it()
    {
        var wrong = new List<string>();
        foreach (var (project, _) in SourceTree.Projects().Where(p => SourceTree.Relative(p.Folder).StartsWith("src/", StringComparison.Ordinal)))
            foreach (var file in SourceTree.Files(project))
            {
                // Declarations are counted, not distinct names, so two public partial halves of
                // one type in the same file count as two. A file with no public type passes under
                // whatever name it has.
                var types = PublicTypes(File.ReadAllText(file));
                if (types.Count > 1) wrong.Add($"{SourceTree.Relative(file)}: {types.Count} public types ({string.Join(", ", types)})");
                else if (types.Count == 1 && types[0] != TypeOfFile(file)) wrong.Add($"{SourceTree.Relative(file)}: holds {types[0]}");
            }
        Assert.True(wrong.Count == 0, "files that break one public type per file, named after it:\n" + string.Join("\n", wrong));
    }

    public static TheoryData<string> Assemblies => new() { "engine", "game", "desktop" };

    /// <summary>
    /// A type known to live in each assembly leads to it; a name other than "engine" or "game"
    /// falls through to the desktop program.
    /// </summary>
    private static Assembly AssemblyOf(string name) => name switch
    {
        "engine" => typeof(GameEngine).Assembly,
        "game" => typeof(GameManager).Assembly,
        _ => typeof(Wrekko.Desktop.Program).Assembly,
    };

    /// <summary>Every public type the compiler made has its own file, where its namespace says (which the scan might miss).</summary>
    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_public_type_has_a_file_of_its_name_in_its_namespace_folder(string assembly)
    {
        // Projects() walks the disk and loads each csproj again whenever it is enumerated, and
        // FolderOf needs the result for each type, so it is kept in a list.
        var projects = SourceTree.Projects().ToList();
        var wrong = new List<string>();
        foreach (var type in AssemblyOf(assembly).GetExportedTypes().Where(t => !t.IsNested))
        {
            var folder = FolderOf(type.Namespace ?? "", projects);
            // Reflection writes a generic type's name with its parameter count, as in "Pool`1";
            // the file is looked up as "Pool".
            var name = type.Name.Split('`')[0];
            if (folder is null) { wrong.Add($"{type.FullName}: no folder for its namespace"); continue; }
            bool found = File.Exists(Path.Combine(folder, name + ".cs")) || Directory.EnumerateFiles(folder, name + ".*.cs").Any();
            if (!found) wrong.Add($"{type.FullName}: no {name}.cs in {SourceTree.Relative(folder)}");
        }
        Assert.True(wrong.Count == 0, "public types without a file of their own:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Turns a namespace into an existing folder by choosing the project and then going down one
    /// folder per remaining segment. Null means no project or no folder fits, which the caller
    /// reports.
    /// </summary>
    private static string? FolderOf(string ns, List<(string Folder, string RootNamespace)> projects)
    {
        // the publisher's logging library keeps its own namespaces (see NamespaceTests)
        if (ns.StartsWith("Wrekko.Game.Nimbral", StringComparison.Ordinal)) return Path.Combine(SourceTree.Root, "src", "Wrekko.Game", "services", "logger");
        // Where one root is the beginning of another, the longest match must win, or the namespace
        // would be sought in the wrong project. With no match the tuple's default has a null
        // folder, tested next.
        var (folder, root) = projects.Where(p => ns == p.RootNamespace || ns.StartsWith(p.RootNamespace + ".", StringComparison.Ordinal))
            .OrderByDescending(p => p.RootNamespace.Length).FirstOrDefault();
        if (folder is null) return null;
        foreach (var segment in ns[root.Length..].Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            // Names are compared without case so that Wrekko.Game.Session finds the folder
            // "session" on a case-sensitive disk as well; the path carries on with the spelling
            // found there.
            var next = Directory.EnumerateDirectories(folder).FirstOrDefault(d => string.Equals(Path.GetFileName(d), segment, StringComparison.OrdinalIgnoreCase));
            if (next is null) return null;
            folder = next;
        }
        return folder;
    }
}
