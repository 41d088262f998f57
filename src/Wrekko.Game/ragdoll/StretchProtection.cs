using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Ragdoll;

/// <summary>
/// Keeps a bone at its rest offset from its parent bone after every frame while enabled, so a fast tumble can
/// turn the bone but never pull the dummy apart. The bone's origin sits on its joint, so holding the offset
/// agrees with the joint instead of fighting it.
/// </summary>
public sealed class StretchProtection : Component
{
    // below this the joint is already holding; rewriting would only wake contacts for nothing
    private const float Slack = 0.0005f;

    public Vector3 startPosition;

    protected override void Start() => startPosition = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        if (Vector3.DistanceSquared(Transform.LocalPosition, startPosition) > Slack * Slack)
            Transform.LocalPosition = startPosition;
    }
}
