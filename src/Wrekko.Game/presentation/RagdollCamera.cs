using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The camera that films the stopped dummy after a record run: it stands a little beside and above the dummy,
/// on the side the course came from, and keeps it in the middle of the picture.
/// </summary>
public sealed class RagdollCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(3.5f, 2.2f, -5.5f);

    protected override void OnEnable() => Frame();

    protected override void LateUpdate() => Frame();

    private void Frame()
    {
        if (target is null) return;
        var p = target.Position;
        Transform.Position = p + offset;
        Transform.LookAt(p + new Vector3(0, 0.4f, 0));
    }
}
