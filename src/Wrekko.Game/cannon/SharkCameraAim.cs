using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Cannon;

/// <summary>The shark camera looks at the shark from just above the water while it is shown.</summary>
public sealed class SharkCameraAim : Component
{
    public Vector3 offset = new(7f, 3.5f, -8f);

    protected override void LateUpdate()
    {
        var shark = Cannon_SharkCamActivator.instance?.GetComponent<CannonShark>()?.sharkTransform;
        if (shark is null) return;
        var p = shark.Position;
        Transform.Position = p + offset;
        Transform.LookAt(p + new Vector3(0f, 0.5f, 0f));
    }
}
