/*
 * Nullable properties let LayoutReader.ReadTuning tell a number left out from a zero.
 */
namespace Wrekko.Game.Layout;

/// <summary>A course's numbers as written: distances, speeds and rewards.</summary>
public sealed class CourseTuningFile
{
    public float? Target { get; set; }
    public float? SpeedMultiplier { get; set; }
    public float[]? RagdollForce { get; set; }
    public float? CourseLength { get; set; }
    public int? PassLevelReward { get; set; }
    /// <summary>
    /// Bronze, silver and gold in that order; ReadTuning copies them by index and insists on
    /// exactly three.
    /// </summary>
    public int[]? MedalRewards { get; set; }
    public int? BeatHighscoreBonus { get; set; }
    public int? PersonalBestBonus { get; set; }
    public int[]? LandingRewards { get; set; }
    public int? BoostBasePower { get; set; }
}
