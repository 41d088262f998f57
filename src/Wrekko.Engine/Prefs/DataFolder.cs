namespace Wrekko.Engine.Prefs;

/// <summary>Where the game keeps its data: an explicit folder, else $XDG_DATA_HOME/wrekko, else ~/.local/share/wrekko.</summary>
public static class DataFolder
{
    public const string AppFolderName = "wrekko";

    /// <summary>
    /// Picks the data folder and makes sure it exists. Throws <see cref="DataFolderException"/> (with the path in its
    /// message) when the folder cannot be named or created; the host decides whether to stop or run without saving.
    /// </summary>
    public static string Resolve(string? overrideDirectory) =>
        Resolve(overrideDirectory, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeDirectory());

    internal static string Resolve(string? overrideDirectory, string? xdgDataHome, string? home)
    {
        var path = Choose(overrideDirectory, xdgDataHome, home);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException($"Cannot create the data folder '{path}': {e.Message}", e);
        }
        return path;
    }

    /// <summary>The folder the rules pick, made absolute; nothing is created.</summary>
    internal static string Choose(string? overrideDirectory, string? xdgDataHome, string? home)
    {
        // A blank --data-dir is a slip on the command line, not a request for the working folder.
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            try
            {
                return Path.GetFullPath(overrideDirectory);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DataFolderException($"The data folder '{overrideDirectory}' is not a usable path: {e.Message}", e);
            }
        }

        // XDG says a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(Path.GetFullPath(xdgDataHome), AppFolderName);

        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new DataFolderException("Cannot find a data folder: HOME is not set and XDG_DATA_HOME is not an absolute path. Pass --data-dir.");
        return Path.Combine(Path.GetFullPath(home), ".local", "share", AppFolderName);
    }

    private static string? HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        // No HOME (a stripped service environment): the passwd entry is what UserProfile falls back to.
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? null : profile;
    }
}
