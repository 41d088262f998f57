using System.Diagnostics;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>
/// Whole runs simulated headless: game time per processor time, and bytes allocated per frame in each phase of a run
/// (menu, driving, flying, stopped, summary) after a warm-up run.
/// </summary>
public static class WholeRun
{
    private static long DriveTicks, FlyTicks, StopTicks, StopFrames, RestTicks, RestFrames, SummaryTicks, SummaryFrames, MenuTicks, MenuFrameCount;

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

    /// <summary>The phases a run passes through, as the allocation figures split them.</summary>
    internal enum Phase { Menu, Driving, Flying, Stopped, Summary }

    private static readonly string[] PhaseNames = ["menu", "driving", "flying", "stopped", "summary"];
    private static readonly long[] PhaseBytes = new long[5], PhaseFrames = new long[5], PhaseClean = new long[5], PhaseMax = new long[5], PhaseLibrary = new long[5];
    /// <summary>Frames a run spends back in the menu before the next one starts.</summary>
    private const int MenuFrames = 60;

    public static void Report(int runs = 20)
    {
        using var host = MenuFrame.Boot();
        ORVEX.AskConsentAtStart = false;
        host.RunUntil(() => GameManager.Instance is not null, 10);
        host.RunSeconds(2f);
        PlayOne(host); // warm-up: every path jitted, pools filled

        double simulated = 0, cpu = 0;
        DriveTicks = FlyTicks = StopTicks = StopFrames = RestTicks = RestFrames = SummaryTicks = SummaryFrames = MenuTicks = MenuFrameCount = 0;
        Array.Clear(PhaseBytes); Array.Clear(PhaseFrames); Array.Clear(PhaseClean); Array.Clear(PhaseMax); Array.Clear(PhaseLibrary);
        long drivingFrames = 0, flyingFrames = 0;
        // methods still being compiled meanwhile mean the runs were partly played in code not yet optimised
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var (sim, drive, fly) = PlayOne(host);
            cpu += sw.Elapsed.TotalSeconds;
            simulated += sim;
            drivingFrames += drive;
            flyingFrames += fly;
        }
        double us(long t, long n) => t * 1e6 / Stopwatch.Frequency / Math.Max(1, n);
        Console.WriteLine($"frame cost: driving {us(DriveTicks, drivingFrames):F0} µs, flying {us(FlyTicks, flyingFrames):F0} µs, stopped and summary {us(StopTicks, StopFrames):F0} µs over {StopFrames} frames");
        Console.WriteLine($"frame cost apart: stopped {us(RestTicks, RestFrames):F1} µs over {RestFrames} frames, summary {us(SummaryTicks, SummaryFrames):F1} µs over {SummaryFrames} frames, menu between runs {us(MenuTicks, MenuFrameCount):F1} µs over {MenuFrameCount} frames");
        Console.WriteLine($"whole run: {runs} runs, {simulated:F0} s of game time in {cpu:F2} s of processor time: {simulated / cpu:F0}× real time");
        Console.WriteLine($"compiler: {System.Runtime.JitInfo.GetCompiledMethodCount(false) - jitted} methods compiled during the runs, {(System.Runtime.JitInfo.GetCompilationTime(false) - jitTime).TotalMilliseconds:F0} ms");
        DriveTicks = FlyTicks = 0;
        for (int p = 0; p < PhaseNames.Length; p++)
        {
            long n = Math.Max(1, PhaseFrames[p]);
            Console.WriteLine($"{PhaseNames[p]}: {PhaseBytes[p] / (double)n:F1} bytes allocated per frame over {PhaseFrames[p]} frames, {100.0 * PhaseClean[p] / n:F1} % allocated nothing, at most {PhaseMax[p]} bytes in one frame; of all bytes {PhaseLibrary[p] / (double)n:F1} a frame inside the physics library's step");
        }
        Console.WriteLine("(frames on which the phase changes run one-off work and are left out)");
    }

    private static Phase PhaseOf(GameManager gm) => gm.gameState switch
    {
        gameState.driving => Phase.Driving,
        gameState.flying => Phase.Flying,
        gameState.dollStopped => gm.summaryOpened ? Phase.Summary : Phase.Stopped,
        _ => Phase.Menu,
    };

    private static void Count(Phase phase, long bytes, long library)
    {
        int p = (int)phase;
        PhaseLibrary[p] += library;
        PhaseBytes[p] += bytes;
        PhaseFrames[p]++;
        if (bytes == 0) PhaseClean[p]++;
        if (bytes > PhaseMax[p]) PhaseMax[p] = bytes;
    }

    /// <summary>Plays one run from the menu back to the menu; returns game seconds and frames driving and flying.</summary>
    private static (double sim, long drive, long fly) PlayOne(HeadlessHost host)
    {
        var gm = GameManager.Instance!;
        long drive = 0, fly = 0;
        double start = host.Engine.Time.UnscaledTime;
        gm.OnButtonBackgroundClick();
        for (int f = 0; f < 60 * 90 && GameManager.Instance!.gameState != gameState.inMenu; f++)
        {
            // the player collects as soon as the summary offers it
            if (EndScreenSummary.instance is { ButtonsShown: true } && GameManager.Instance.coinsNotReceived) GameManager.Instance.ReceiveCoinsForFree();
            var state = GameManager.Instance.gameState;
            var phase = PhaseOf(GameManager.Instance);
            long before = GC.GetAllocatedBytesForCurrentThread(), library = host.Engine.Physics.LibraryStepBytes;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long ticks = Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (state == gameState.driving) { DriveTicks += ticks; drive++; }
            else if (state == gameState.flying) { FlyTicks += ticks; fly++; }
            else if (state == gameState.dollStopped)
            {
                StopTicks += ticks; StopFrames++;
                if (phase == Phase.Summary) { SummaryTicks += ticks; SummaryFrames++; } else { RestTicks += ticks; RestFrames++; }
            }
            // the frames on which the phase changes run one-off work (events, sequences); they are not the steady state
            if (PhaseOf(GameManager.Instance) != phase) continue;
            Count(phase, used, host.Engine.Physics.LibraryStepBytes - library);
        }
        for (int f = 0; f < MenuFrames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), library = host.Engine.Physics.LibraryStepBytes;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            if (f > 0) { MenuTicks += Stopwatch.GetTimestamp() - t0; MenuFrameCount++; }
            // the first frame back in the menu still runs the return's one-off work
            if (f > 0) Count(Phase.Menu, GC.GetAllocatedBytesForCurrentThread() - before, host.Engine.Physics.LibraryStepBytes - library);
        }
        return (host.Engine.Time.UnscaledTime - start, drive, fly);
    }
}
