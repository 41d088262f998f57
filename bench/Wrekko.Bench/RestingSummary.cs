using System.Diagnostics;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>
/// The summary left waiting for the player: a seeded run is played to its summary, then the frames that follow
/// (the dummy asleep, nothing pressed) are timed in one long stretch, the steady cost of a decided run on screen.
/// </summary>
public static class RestingSummary
{
    public static int Run(int frames)
    {
        using var host = MenuFrame.Boot();
        ORVEX.AskConsentAtStart = false;
        host.RunUntil(() => GameManager.Instance is not null, 10);
        host.RunSeconds(2f);
        var gm = GameManager.Instance!;
        gm.OnButtonBackgroundClick();
        if (!host.RunUntil(() => EndScreenSummary.instance is { ButtonsShown: true } && GameManager.Instance!.gameState == gameState.dollStopped, 60 * 90))
        {
            Console.Error.WriteLine("the run never reached its summary");
            return 1;
        }
        host.RunSeconds(3f); // counting done, the world settled
        int sequences = host.Engine.Coroutines.RunningCount;
        long skippedBefore = host.Engine.Physics.SkippedSteps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        var elapsed = sw.Elapsed;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long skipped = host.Engine.Physics.SkippedSteps - skippedBefore;
        Console.WriteLine($"resting summary: {elapsed.TotalMilliseconds * 1000 / frames:F2} µs a frame, {bytes / (double)frames:F1} bytes allocated per frame, {skipped} physics steps skipped, sequences waiting {sequences} then {host.Engine.Coroutines.RunningCount} ({frames} frames)");
        return 0;
    }
}
