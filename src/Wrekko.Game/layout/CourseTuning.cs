using System.Numerics;

namespace Wrekko.Game.Layout;

/// <summary>A course's checked numbers: how far is a pass, how fast the car goes, and what each result pays.</summary>
public sealed record CourseTuning(
    float Target,
    float SpeedMultiplier,
    Vector3 RagdollForce,
    float CourseLength,
    int PassLevelReward,
    int BronzeReward,
    int SilverReward,
    int GoldReward,
    int BeatHighscoreBonus,
    int PersonalBestBonus,
    int[] LandingRewards,
    int BoostBasePower);
