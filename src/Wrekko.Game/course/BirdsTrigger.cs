using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Makes a flock take off (live in about one run out of five) or land when anything passes it.</summary>
public sealed class BirdsTrigger : Component
{
    public bool triggerredOn = true;
    public bool isDoneAlready;
    public BirdsParent? birdsParent;

    /// <summary>Chance in percent that a take-off trigger stays quiet for a run.</summary>
    public const int QuietPercent = 80;

    private GameManager? _gm;

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is not null) _gm.Restart += HandleRestart;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.Restart -= HandleRestart;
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
