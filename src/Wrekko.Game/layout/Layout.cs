namespace Wrekko.Game.Layout;

/// <summary>A checked course or scenery: its name, optional course numbers, its palette and what stands where.</summary>
public sealed class Layout
{
    public required string File { get; init; }
    public required string Name { get; init; }
    public string? Title { get; init; }
    public int Order { get; init; }
    public CourseTuning? Tuning { get; init; }
    public CourseBase? Base { get; init; }
    public required Palette Palette { get; init; }
    public required IReadOnlyList<Placement> Placements { get; init; }
}
