namespace Wrekko.Game.Layout;

/// <summary>A course or scenery file as it stands on disk; <see cref="LayoutReader"/> checks it into a <see cref="Layout"/>.</summary>
public sealed class LayoutFile
{
    public string? Name { get; set; }
    public string? Title { get; set; }
    public int? Order { get; set; }
    public CourseTuningFile? Tuning { get; set; }
    public CourseBaseFile? Base { get; set; }
    public PaletteFile? Palette { get; set; }
    public List<PlacementFile>? Placements { get; set; }
}
