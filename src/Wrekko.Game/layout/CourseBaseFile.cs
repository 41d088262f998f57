namespace Wrekko.Game.Layout;

/// <summary>A course's base as written: the ground, road, ramp, landing field, markers, gate, end stop and trees.</summary>
public sealed class CourseBaseFile
{
    public GroundFile? Ground { get; set; }
    public RoadFile? Road { get; set; }
    public RampFile? Ramp { get; set; }
    public FieldFile? Field { get; set; }
    public MarkersFile? Markers { get; set; }
    public GateFile? Gate { get; set; }
    public CourseEndFile? End { get; set; }
    public TreesFile? Trees { get; set; }
}
