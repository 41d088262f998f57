namespace Wrekko.Tests.Session;

/// <summary>
/// Tests that measure the game's own thread (bytes allocated per frame) run after the others, alone: a test beside
/// them that sets process-wide settings, or keeps the thread pool busy, would change what a frame does.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
