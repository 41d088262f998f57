using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Ragdoll;

namespace Wrekko.Game.Presentation;

/// <summary>Shows the in-air steering's sideways speed as the fill of a small bar between its slowest and fastest.</summary>
public sealed class PanSpeedGauge : Component
{
    public PanRagdoll_moveLeftRight? pan;
    public Image? fill;

    protected override void Update()
    {
        if (pan is null || fill is null) return;
        fill.FillAmount = Share(pan.speed);
    }

    public static float Share(float speed) =>
        Math.Clamp((speed - PanRagdoll_moveLeftRight.MinSpeed) / (PanRagdoll_moveLeftRight.MaxSpeed - PanRagdoll_moveLeftRight.MinSpeed), 0f, 1f);
}
