using System.Diagnostics;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Cannon;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>
/// Cannon games simulated headless: game time per processor time, and bytes allocated and time per frame while
/// dummies fly (from a shot until the camera is back on the cannon), after a warm-up game.
/// </summary>
public static class CannonGame
{
    public static void Report(int games = 10)
    {
        using var host = MenuFrame.Boot();
        ORVEX.AskConsentAtStart = false;
        host.RunUntil(() => GameManager.Instance is not null, 10);
        host.RunSeconds(2f);
        PlayOne(host, out _, out _, out _); // warm-up

        double simulated = 0, cpu = 0;
        long bytes = 0, frames = 0, ticks = 0, clean = 0;
        for (int i = 0; i < games; i++)
        {
            var sw = Stopwatch.StartNew();
            simulated += PlayOne(host, out var b, out var f, out var t, c => clean += c);
            cpu += sw.Elapsed.TotalSeconds;
            bytes += b; frames += f; ticks += t;
        }
        Console.WriteLine($"cannon game: {games} games, {simulated:F0} s of game time in {cpu:F2} s of processor time: {simulated / cpu:F0}× real time");
        Console.WriteLine($"dummies flying: {bytes / (double)Math.Max(1, frames):F1} bytes allocated per frame, {ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames):F0} µs per frame over {frames} frames; {100.0 * clean / Math.Max(1, frames):F1} % of them allocated nothing");
    }

    /// <summary>Enters from the menu, fires every dummy straight ahead, collects and goes back to the map.</summary>
    private static double PlayOne(HeadlessHost host, out long flyBytes, out long flyFrames, out long flyTicks, Action<long>? cleanFrames = null)
    {
        flyBytes = flyFrames = flyTicks = 0;
        long clean = 0;
        double start = host.Engine.Time.UnscaledTime;
        CannonModeManager.instance!.TryToEnterCannonModeForVideo();
        for (int f = 0; f < 60 * 120; f++)
        {
            if (HouseAds.Current is { Showing: HouseAdKind.Rewarded } ads) ads.WatchToEnd();
            var end = CannonEndGameBehaviour.instance;
            if (end is null && f > 600 && GameManager.Instance is not null) break; // back on the map
            if (end is not null)
            {
                if (end.tutorialPanel is { ActiveSelf: true }) end.TurnOffTutorialPanel();
                if (end.oneMoreShotPropositionPanel is { ActiveSelf: true }) end.RefuseWatchVideoForAdditionalShot();
                if (end.PayoutButtonsShown && !end.isGettingReward) end.GetRewardForFree();
                if (end.restartCannonForGemsPanel is { ActiveSelf: true }) end.RefuseRestart();
                if (end.FireButton is { ActiveInHierarchy: true } && CannonManager.Instance?.cannonState == CannonState.aiming) ForceOnCannon.instance?.MakeAShot();
            }
            bool flying = CannonCameraManager.instance?.Watching ?? false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t = Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // the frame of a shot itself starts sequences and wakes a dummy: one-off work, not the steady flight
            if (!flying || !(CannonCameraManager.instance?.Watching ?? false)) continue;
            flyBytes += used; flyFrames++; flyTicks += t;
            if (used == 0) clean++;
        }
        cleanFrames?.Invoke(clean);
        host.RunFrames(30);
        return host.Engine.Time.UnscaledTime - start;
    }
}
