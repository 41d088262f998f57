namespace Wrekko.Engine;

/// <summary>Where the game keeps its data: an explicit folder, else $XDG_DATA_HOME/wrekko, else ~/.local/share/wrekko.</summary>
public static class DataFolder
{
    public static string Resolve(string? overrideDirectory) => throw new NotImplementedException();
}
