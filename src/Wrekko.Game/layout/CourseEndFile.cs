namespace Wrekko.Game.Layout;

/// <summary>The stop at the field's far end as written: the wall's, the net's and the net posts' colours.</summary>
public sealed class CourseEndFile
{
    public string? WallColor { get; set; }
    public string? NetColor { get; set; }
    public float? NetOpacity { get; set; }
    public string? NetPostColor { get; set; }
}
