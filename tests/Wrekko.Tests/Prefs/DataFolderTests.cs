/*
 * Checks which data folder DataFolder picks from an override, XDG_DATA_HOME and HOME, and that it
 * can create it. The Choose cases compare plain strings, so their paths need not exist, while the
 * Resolve cases work on disk inside a TempFolder. xUnit builds a new instance per test case, so no
 * case sees another's folder.
 */
using Wrekko.Engine.Prefs;

namespace Wrekko.Tests.Prefs;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// A blank override counts as unset, and an empty or relative XDG value gives way to HOME. The
    /// override is used without an added "wrekko" subfolder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Choices() => new()
    {
        // override, XDG_DATA_HOME, HOME → folder
        { "/games/wrekko-data", "/xdg", "/home/p", "/games/wrekko-data" },
        { "/games/x/../wrekko-data/", null, "/home/p", "/games/wrekko-data/" },
        { "  ", "/xdg", "/home/p", "/xdg/wrekko" },
        { null, "/xdg", "/home/p", "/xdg/wrekko" },
        { null, "relative/xdg", "/home/p", "/home/p/.local/share/wrekko" },
        { null, "", "/home/p", "/home/p/.local/share/wrekko" },
        { null, null, "/home/p", "/home/p/.local/share/wrekko" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Picks_the_override_then_xdg_then_home(string? overrideDirectory, string? xdg, string? home, string expected) =>
        Assert.Equal(expected, DataFolder.Choose(overrideDirectory, xdg, home));

    [Fact]
    public void A_relative_override_is_made_absolute_against_the_working_folder() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Choose("saves", "/xdg", "/home/p"));

    [Fact]
    public void Creates_the_folder_with_its_parents()
    {
        var xdg = _folder.Combine("share");
        var resolved = DataFolder.Resolve(null, xdg, "/nonexistent-home");
        Assert.Equal(Path.Combine(xdg, "wrekko"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    public static TheoryData<string> Impossible() => new() { "under a file", "no home" };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_folder_that_cannot_be_made_is_a_clear_error(string why)
    {
        // A plain file as the parent makes creation fail whatever rights the user has.
        var blocker = _folder.Combine("a-file");
        File.WriteAllText(blocker, "x");
        var wanted = Path.Combine(blocker, "wrekko");

        // In the second case the relative XDG value is passed over and HOME is null, so nothing is
        // left to choose from.
        var error = why == "under a file"
            ? Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted, null, "/home/p"))
            : Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, "relative", null));

        Assert.Contains(why == "under a file" ? wanted : "--data-dir", error.Message);
    }

    public void Dispose() => _folder.Dispose();
}
