using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>A volume where a flying dummy's run ends at once (off the edge, into the sea).</summary>
public sealed class FailedArea : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Ragdoll) return;
        if (GameManager.Instance is { gameState: gameState.flying } gm) gm.ChangeGameState(gameState.dollStopped);
    }
}
