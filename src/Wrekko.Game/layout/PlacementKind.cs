using Wrekko.Engine.Core;

namespace Wrekko.Game.Layout;

/// <summary>
/// What a placement of one kind reads and how it is built: its options, whether it needs points,
/// the palette colours it paints with (checked when a file is read), and the builder.
/// </summary>
public sealed class PlacementKind
{
    public required string Name { get; init; }
    public OptionSpec[] Options { get; init; } = [];
    /// <summary>How many points it needs at least (fans, gems, eggs list where each one stands).</summary>
    public int MinPoints { get; init; }
    public bool AllowsParts { get; init; }
    /// <summary>The only kinds its parts may be (a building holds chests); any kind when not given.</summary>
    public string[]? PartKinds { get; init; }
    public string[] PaletteKeys { get; init; } = [];
    /// <summary>Stands on a course's base (the start area, the fail areas): only a file with a base may place it.</summary>
    public bool NeedsBase { get; init; }
    /// <summary>Builds the piece and returns its root, which joins the placement's group when it names one.</summary>
    public required Func<LayoutContext, Placement, GameObject?> Build { get; init; }
}
