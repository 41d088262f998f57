using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>What makes one map its own: its scene name, look, length and tuning.</summary>
public sealed record MapDefinition(
    string SceneName,
    string TitleKey,
    float Target,
    float SpeedMultiplier,
    Vector3 RagdollForce,
    float CourseLength,
    Color Ground,
    Color Road,
    Color Accent,
    Color SkyTop,
    Color SkyHorizon,
    int PassLevelReward);
