using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Game.Ragdoll;

/// <summary>On the dummy's head: the first landing of the run in water or sand pays a bonus.</summary>
public sealed class HeadDetect : Component
{
    /// <summary>A head bonus (coins, caption key); the scorer pays it as a big event.</summary>
    /// <summary>Where the head bonus goes; the map's builder hands the same channel to the scorer.</summary>
    public BonusChannel? bonuses;

    public bool canCheckCollision;
    public int val;
    public Rigidbody? rigid;

    private SessionLink _session;

    protected override void Start()
    {
        canCheckCollision = true;
        _session.Attach(handleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void handleRestart() => canCheckCollision = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!canCheckCollision) return;
        string caption;
        int layer = collision.GameObject.Layer;
        if (layer == Layers.Water) caption = "perfect_dive";
        else if (layer == Layers.Sand) caption = "head_bang";
        else return;
        bonuses?.Raise(val, caption);
        canCheckCollision = false;
    }
}
