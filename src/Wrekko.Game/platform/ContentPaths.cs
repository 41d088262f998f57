namespace Wrekko.Game.Platform;

/// <summary>Where the shipped content files are: a content folder beside the game's assembly.</summary>
public static class ContentPaths
{
    /// <summary>Settable so tests can point the game at their own content.</summary>
    public static string Root { get; } = DefaultRoot;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string Of(string relative) => Path.Combine(Root, relative);
}
