using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Game.Course;

namespace Wrekko.Game.Session;

/// <summary>
/// A drive that never reaches the ramp (the car stuck, a remote value that stalls it) fails after a bound of
/// game time, so a run always ends; the flight has its own bound on the dummy.
/// </summary>
public sealed class RunLengthLimit : Component
{
    public const float MaxDrivingSeconds = 60f;
    public float maxDrivingSeconds = MaxDrivingSeconds;
    private float _driving;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is not { gameState: gameState.driving } || gm.summaryOpened) { _driving = 0f; return; }
        _driving += Time.DeltaTime;
        if (_driving <= maxDrivingSeconds) return;
        _driving = 0f;
        Log.Warning($"the drive lasted over {maxDrivingSeconds:0} s without a launch; the run ends as failed");
        TriggerReset_Blocker.FailRun(gm);
    }
}
