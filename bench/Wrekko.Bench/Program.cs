using BenchmarkDotNet.Running;

namespace Wrekko.Bench;

/// <summary>
/// Benchmarks. `menu` measures a headless menu frame (time and bytes per frame after warm-up) and the start-up
/// time to the first frame; `startup` the game's own process start to its first frame, headless and windowed; `prefs` how long each preference write holds the game thread; `run` whole seeded runs (`run --parallel N [--runs R]`: N processes side by side, total runs per second); `summary [FRAMES]` the summary of a seeded run left waiting for the player; `cannon` whole cannon games; `water` what the moving water costs a frame on each map; `soak` many bot runs with random steering; `longplay` many runs on one engine and one saved store; `tiers` the windowed frame cost of each quality tier (needs a display); `window` a seeded flight drawn in a window against raylib's reference scene (needs a display); `bdn …` hands the rest of the line to BenchmarkDotNet's switcher.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        var what = args.Length > 0 ? args[0] : "menu";
        switch (what)
        {
            case "menu": MenuFrame.Report(); return 0;
            case "run": return WholeRun.Command(args[1..]);
            case "startup": return Startup.Run(args[1..]);
            case "prefs": return PrefWrites.Run(args[1..]);
            case "cannon": CannonGame.Report(); return 0;
            case "summary": return RestingSummary.Run(args.Length > 1 && int.TryParse(args[1], out var sf) ? sf : 20_000);
            case "window": return WindowFrames.Run(args[1..]);
            case "water": return WaterFrame.Run();
            case "tiers": return TierFrames.Run(args.Length > 1 && int.TryParse(args[1], out var f) ? f : 900);
            case "soak": return Soak.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 500);
            case "longplay": return LongPlay.Run(args.Length > 1 && int.TryParse(args[1], out var l) ? l : 1000);
            default:
                Console.Error.WriteLine("usage: Wrekko.Bench [menu | run [--parallel N] [--runs R] | startup [--times N] [--game PATH] | prefs [SETS] | summary [FRAMES] | cannon | water | soak [RUNS] | longplay [RUNS] | tiers [FRAMES] | window [TIER] [--frames N] [--rounds R] [--map M] | bdn <BenchmarkDotNet arguments>]");
                return 2;
        }
    }
}
