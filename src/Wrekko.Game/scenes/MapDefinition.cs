using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Layout;

namespace Wrekko.Game.Scenes;
using Layout = Wrekko.Game.Layout.Layout;

/// <summary>What makes one map its own, as read from its course file: its scene name, look, length, tuning and pieces.</summary>
public sealed class MapDefinition
{
    public MapDefinition(Layout layout)
    {
        Layout = layout;
        Tuning = layout.Tuning ?? throw new ArgumentException($"{layout.File} has no tuning", nameof(layout));
        Base = layout.Base ?? throw new ArgumentException($"{layout.File} has no base", nameof(layout));
    }

    public Layout Layout { get; }
    public CourseTuning Tuning { get; }
    /// <summary>The road, ramp, landing field, markers, gate and trees the pieces stand on.</summary>
    public CourseBase Base { get; }
    public Palette Palette => Layout.Palette;
    public IReadOnlyList<Placement> Placements => Layout.Placements;

    public string SceneName => Layout.Name;
    public string TitleKey => Layout.Title ?? Layout.Name;
    public float Target => Tuning.Target;
    public float SpeedMultiplier => Tuning.SpeedMultiplier;
    public Vector3 RagdollForce => Tuning.RagdollForce;
    public float CourseLength => Tuning.CourseLength;
    public int PassLevelReward => Tuning.PassLevelReward;
    public Color Ground => Palette["ground"];
    public Color Road => Palette["road"];
    public Color Accent => Palette["accent"];
    public Color SkyTop => Palette["skyTop"];
    public Color SkyHorizon => Palette["skyHorizon"];
}
