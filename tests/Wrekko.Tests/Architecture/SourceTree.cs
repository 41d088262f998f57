using System.Xml.Linq;

namespace Wrekko.Tests.Architecture;

/// <summary>The repository's C# sources as files on disk, found by walking up from the test's folder to the solution.</summary>
public static class SourceTree
{
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wrekko.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the solution folder was not found above " + AppContext.BaseDirectory);
    });

    public static string Root => RootPath.Value;

    /// <summary>Every project folder with its root namespace (the csproj's RootNamespace, else its name).</summary>
    public static IEnumerable<(string Folder, string RootNamespace)> Projects()
    {
        foreach (var top in new[] { "src", "tests", "bench" })
            foreach (var csproj in Directory.EnumerateFiles(Path.Combine(Root, top), "*.csproj", SearchOption.AllDirectories))
            {
                var root = XDocument.Load(csproj).Descendants("RootNamespace").FirstOrDefault()?.Value
                    ?? Path.GetFileNameWithoutExtension(csproj);
                yield return (Path.GetDirectoryName(csproj)!, root);
            }
    }

    /// <summary>The project's own source files, without build output.</summary>
    public static IEnumerable<string> Files(string projectFolder) =>
        Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(projectFolder, f).Split(Path.DirectorySeparatorChar)
                .Any(p => p is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    /// <summary>A path relative to the repository with forward slashes, as the exception lists write it.</summary>
    public static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}
