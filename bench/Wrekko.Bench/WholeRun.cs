using System.Diagnostics;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Bench;

/// <summary>
/// Whole runs simulated headless: game time per processor time, and bytes allocated per frame while driving
/// and while flying (after a warm-up run).
/// </summary>
public static class WholeRun
{
    private static long DriveTicks, FlyTicks, DriveClean, FlyClean, StopTicks, StopFrames;

    /// <summary>`run` alone reports one process; `--parallel N` starts N such processes side by side; `--runs R` sets the runs each plays.</summary>
    public static int Command(string[] args)
    {
        int parallel = 0, runs = 20;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--parallel" && int.TryParse(args[i + 1], out var n) && n > 0) parallel = n;
            else if (args[i] == "--runs" && int.TryParse(args[i + 1], out var r) && r > 0) runs = r;
        }
        if (parallel == 0) { Report(runs); return 0; }
        return Parallel(parallel, runs);
    }

    /// <summary>N processes play whole runs side by side, as balance work on many cores would; prints total runs per second.</summary>
    private static int Parallel(int processes, int runs)
    {
        var self = typeof(WholeRun).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var sw = Stopwatch.StartNew();
        var children = new List<Process>(processes);
        for (int i = 0; i < processes; i++)
        {
            var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // an apphost runs the bench itself; the dotnet muxer needs the assembly named
            if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(self);
            foreach (var a in new[] { "run", "--runs", runs.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            children.Add(Process.Start(psi)!);
        }
        var lines = new string[processes];
        for (int i = 0; i < processes; i++)
        {
            var err = children[i].StandardError.ReadToEndAsync();
            var output = children[i].StandardOutput.ReadToEnd();
            children[i].WaitForExit();
            _ = err.Result;
            lines[i] = output.Split('\n').LastOrDefault(l => l.StartsWith("whole run:", StringComparison.Ordinal))?.Trim() ?? $"process {i} reported nothing (exit {children[i].ExitCode})";
        }
        double wall = sw.Elapsed.TotalSeconds;
        int failed = children.Count(c => c.ExitCode != 0);
        foreach (var l in lines) Console.WriteLine("  " + l);
        // each process also plays one warm-up run, counted here as it takes the same time
        int played = processes * (runs + 1);
        Console.WriteLine($"parallel: {processes} processes, {played} runs in {wall:F1} s: {played / wall:F1} runs a second in all{(failed > 0 ? $", {failed} processes failed" : "")}");
        return failed > 0 ? 1 : 0;
    }

    public static void Report(int runs = 20)
    {
        using var host = MenuFrame.Boot();
        ORVEX.AskConsentAtStart = false;
        host.RunUntil(() => GameManager.Instance is not null, 10);
        host.RunSeconds(2f);
        PlayOne(host, out _, out _, out _); // warm-up: every path jitted, pools filled

        double simulated = 0, cpu = 0;
        DriveTicks = FlyTicks = DriveClean = FlyClean = StopTicks = StopFrames = 0;
        long drivingBytes = 0, drivingFrames = 0, flyingBytes = 0, flyingFrames = 0;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var (sim, drive, fly) = PlayOne(host, out var db, out var fb, out _);
            cpu += sw.Elapsed.TotalSeconds;
            simulated += sim;
            drivingBytes += db; drivingFrames += drive;
            flyingBytes += fb; flyingFrames += fly;
        }
        double us(long t, long n) => t * 1e6 / Stopwatch.Frequency / Math.Max(1, n);
        Console.WriteLine($"frame cost: driving {us(DriveTicks, drivingFrames):F0} µs, flying {us(FlyTicks, flyingFrames):F0} µs, stopped and summary {us(StopTicks, StopFrames):F0} µs over {StopFrames} frames");
        Console.WriteLine($"whole run: {runs} runs, {simulated:F0} s of game time in {cpu:F2} s of processor time: {simulated / cpu:F0}× real time");
        DriveTicks = FlyTicks = 0;
        Console.WriteLine($"driving: {drivingBytes / (double)Math.Max(1, drivingFrames):F1} bytes allocated per frame over {drivingFrames} frames");
        Console.WriteLine($"flying: {flyingBytes / (double)Math.Max(1, flyingFrames):F1} bytes allocated per frame over {flyingFrames} frames");
        Console.WriteLine($"frames that allocated nothing: driving {100.0 * DriveClean / Math.Max(1, drivingFrames):F1} %, flying {100.0 * FlyClean / Math.Max(1, flyingFrames):F1} % (the rest are bonus events, banners and first contacts)");
    }

    /// <summary>Plays one run from the menu back to the menu; returns game seconds and frames per phase.</summary>
    private static (double sim, long drive, long fly) PlayOne(HeadlessHost host, out long driveBytes, out long flyBytes, out float distance)
    {
        var gm = GameManager.Instance!;
        driveBytes = flyBytes = 0;
        long drive = 0, fly = 0;
        double start = host.Engine.Time.UnscaledTime;
        gm.OnButtonBackgroundClick();
        for (int f = 0; f < 60 * 90 && GameManager.Instance!.gameState != gameState.inMenu; f++)
        {
            // the player collects as soon as the summary offers it
            if (EndScreenSummary.instance is { ButtonsShown: true } && GameManager.Instance.coinsNotReceived) GameManager.Instance.ReceiveCoinsForFree();
            var state = GameManager.Instance.gameState;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long ticks = Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (state == gameState.driving) DriveTicks += ticks;
            else if (state == gameState.flying) FlyTicks += ticks;
            else if (state == gameState.dollStopped) { StopTicks += ticks; StopFrames++; }
            // the frames on which the state changes run one-off work (events, sequences); they are not the steady state
            if (GameManager.Instance.gameState != state) continue;
            if (state == gameState.driving) { driveBytes += used; drive++; if (used == 0) DriveClean++; }
            else if (state == gameState.flying) { flyBytes += used; fly++; if (used == 0) FlyClean++; }
        }
        distance = (EasySuspension.instance?.ragDollForceOnStart?.rig?.Position.Z ?? 0f) - (DistanceManager.instance?.startingPos?.Position.Z ?? 0f);
        host.RunFrames(30);
        return (host.Engine.Time.UnscaledTime - start, drive, fly);
    }
}
