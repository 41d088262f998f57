using Wrekko.Engine.Core;

namespace Wrekko.Game.Layout;

/// <summary>
/// A course's checked base: the ground, the road from the start line to the ramp, the ramp, the landing field
/// (sand, then water, then grass), its distance markers, the gate, the stop at the far end and the trees.
/// Lengths are in metres along the course (z); the start line is at z = 0.
/// </summary>
public sealed record CourseBase
{
    public required Color GroundColor { get; init; }
    public required float GroundWidth { get; init; }
    public required float GroundBehind { get; init; }
    public required float GroundBeyond { get; init; }
    /// <summary>Width of the open ground either side of the course that bushes, rocks and back trees may stand on.</summary>
    public required float GroundOpen { get; init; }

    public required float RoadStart { get; init; }
    public required float RoadLength { get; init; }
    public required float RoadWidth { get; init; }
    public required Color RoadColor { get; init; }
    public required Color KerbColor { get; init; }
    public required int RoadMarks { get; init; }
    public required float FirstMark { get; init; }
    public required float MarkSpacing { get; init; }
    public required Color MarkColor { get; init; }

    public required float RampLength { get; init; }
    public required float RampHeight { get; init; }
    public required float RampWidth { get; init; }
    public required Color RampColor { get; init; }
    public required Color PillarColor { get; init; }
    public required Color RailColor { get; init; }

    public required float FieldGap { get; init; }
    public required float FieldWidth { get; init; }
    public required float SandLength { get; init; }
    public required float WaterLength { get; init; }
    public required Color SandColor { get; init; }
    public required Color WaterColor { get; init; }
    public required Color LineColor { get; init; }
    /// <summary>How far below the road the field and everything past it lies (a quay's edge, a canyon floor); 0 on a flat course.</summary>
    public required float FieldDrop { get; init; }
    /// <summary>How far the gap between the ramp's lip and the field falls below the field; 0: the gap is ground at the field's level.</summary>
    public required float GorgeDepth { get; init; }

    public required int MarkerEvery { get; init; }
    public required int BigMarkerEvery { get; init; }
    public required Color MarkerColor { get; init; }
    public required Color BoardColor { get; init; }
    public required Color BigBoardColor { get; init; }

    public required float GateWidth { get; init; }
    public required float GateHeight { get; init; }
    public required Color GateColor { get; init; }
    public required Color BannerColor { get; init; }
    /// <summary>Share of the target at which the outro camera takes over.</summary>
    public required float OutroAt { get; init; }

    public required Color WallColor { get; init; }
    public required Color NetColor { get; init; }
    public required Color NetPostColor { get; init; }

    public required int Trees { get; init; }
    public required float TreeDistance { get; init; }
    public required int TreeSpread { get; init; }
    public required Color TrunkColor { get; init; }
    public required Color CrownColor { get; init; }
    /// <summary>How much of the crown colour is mixed into the ground's for the trees' crowns.</summary>
    public required float CrownMix { get; init; }

    public float RoadHalfWidth => RoadWidth * 0.5f;
    /// <summary>The ramp starts where the road ends.</summary>
    public float RampStartZ => RoadStart + RoadLength;
    /// <summary>The ramp's lip, where distances are measured from.</summary>
    public float RampEndZ => RampStartZ + RampLength;
    public float FieldStartZ => RampEndZ + FieldGap;
    /// <summary>Height of the field's ground; the road is at 0.</summary>
    public float FieldLevel => -FieldDrop;
    /// <summary>The ground ends in an edge at the ramp's lip when the field lies lower or a gorge opens before it.</summary>
    public bool HasEdge => FieldDrop > 0f || (GorgeDepth > 0f && FieldGap > 0f);
    public float GorgeFloor => FieldLevel - (FieldGap > 0f ? GorgeDepth : 0f);
    /// <summary>The lowest ground anywhere on the course.</summary>
    public float LowestGround => MathF.Min(0f, GorgeFloor);

    /// <summary>The ground's height at a point along the course: the road's level up to the lip, then the gorge, then the field's.</summary>
    public float GroundY(float z) => !HasEdge || z < RampEndZ ? 0f : z < FieldStartZ ? GorgeFloor : FieldLevel;
}
