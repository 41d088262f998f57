using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>Makes a flock take off (live in about one run out of five) or land when anything passes it.</summary>
public sealed class BirdsTrigger : Component
{
    public bool triggerredOn = true;
    public bool isDoneAlready;
    public BirdsParent? birdsParent;

    /// <summary>Chance in percent that a take-off trigger stays quiet for a run.</summary>
    public const int QuietPercent = 80;

    private SessionLink _session;

    protected override void Start()
    {
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    public void HandleRestart()
    {
        isDoneAlready = false;
        if (triggerredOn && Rng.Range(0, 100) < QuietPercent) isDoneAlready = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDoneAlready) return;
        isDoneAlready = true;
        birdsParent?.SetFlying(triggerredOn);
    }
}
