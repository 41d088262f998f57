/*
 * Steps one headless game frame by frame while a bot plays run after run, until the engine is
 * asked to quit or no run has finished for too long. Run owns the loop and learns of finished runs
 * from the length of the bot's report, while WatchFar samples the scene for bodies that grew or
 * strayed, and Memory and Levels supply figures for the progress lines. The temporary directory
 * and the store outlive the host, so their sizes can be read once the engine is gone. Far bodies
 * and memory growth are printed for a reader to judge; the exit code depends on the run counts
 * alone.
 */
using System.Diagnostics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Bench;

/// <summary>
/// Long play: one engine and one saved store for every run, the bot upgrading the cheapest boost whenever it can, as
/// a player saving up does. Every run must end; memory is measured at the first menu and after the last run.
/// </summary>
public static class LongPlay
{
    // five minutes of game time without a run ending is a run that never ends
    private const int MaxFramesPerRun = 60 * 300;

    /// <summary>
    /// Returns 0 when every requested run ended and none got stuck, otherwise 1.
    /// </summary>
    public static int Run(int runs)
    {
        ORVEX.AskConsentAtStart = false;
        // a thousand runs of state lines would bury the figures
        Log.MinimumLevel = LogLevel.Warning;
        var dir = Directory.CreateTempSubdirectory("wrekko-longplay-").FullName;
        // Opened outside the host's using block and disposed in the finally, so the store is
        // closed after the engine, even when a run throws.
        var prefs = SqlitePreferences.OpenOrRecover(dir);
        int ended, stuck = 0;
        long frames = 0;
        double heapStart, heapEnd, setStart, setEnd, secs;
        string where = "";
        try
        {
            using (var host = new HeadlessHost(new EngineOptions { Seed = 2026, Preferences = prefs, DataDirectory = dir }))
            {
                GameBoot.Install(host.Engine, new GameSettings { Headless = true });
                var bot = PlayerBot.Install(host.Engine, runs, null);
                host.RunUntil(() => GameManager.Instance?.gameState == gameState.inMenu, 60 * 30);
                (heapStart, setStart) = Memory();
                Console.WriteLine($"longplay: {runs} runs on one engine; heap {heapStart:F1} MB, working set {setStart:F1} MB at the first menu");

                var clock = Stopwatch.StartNew();
                int seen = 0;
                long sinceLast = 0;
                // Names already reported. The set lives as long as the whole session, so a body
                // that strays again in a later run stays silent.
                var far = new HashSet<string>();
                var bodies = new List<Rigidbody>();
                while (!host.Engine.QuitRequested)
                {
                    host.Step();
                    frames++;
                    // Twice per 60 frames is enough to catch a stray and spares the cost of
                    // walking the whole scene on every step. The number passed is the count of
                    // finished runs, so a line saying "run 12" was printed during the thirteenth.
                    if (frames % 30 == 0) WatchFar(bodies, far, bot.Report.Runs.Count);
                    int count = bot.Report.Runs.Count;
                    // A longer report means a run has just ended, which also restarts the count of
                    // frames without progress. With 60 * 300 allowed, the 18,001st frame in a row
                    // without a finished run gives up.
                    if (count != seen)
                    {
                        seen = count;
                        sinceLast = 0;
                        // Memory forces full collections, so it is kept to every hundredth run;
                        // the time it takes still counts in the clock.
                        if (count % 100 == 0)
                        {
                            var (heap, set) = Memory();
                            Console.WriteLine($"  {count} runs, {clock.Elapsed.TotalSeconds:F0} s: heap {heap:F1} MB, working set {set:F1} MB, " +
                                $"{Store.instance?.GetPlayerCoins()} coins, map {MapManager.instance?.GetActualMapName()}, boosts {Levels()}");
                        }
                    }
                    else if (++sinceLast > MaxFramesPerRun)
                    {
                        // Leaving the loop here means this can reach 1 at most: a stuck run ends
                        // the session, and the runs after it are not tried.
                        stuck++;
                        where = $"run {count} never ended: state {GameManager.Instance?.gameState} on {MapManager.instance?.GetActualMapName()}";
                        break;
                    }
                }
                secs = clock.Elapsed.TotalSeconds;
                // Taken before the report is cleared below, because the return value still needs
                // it.
                ended = bot.Report.Runs.Count;
                (heapEnd, setEnd) = Memory();
                var upgrades = bot.Report.Runs.Sum(r => r.Upgrades.Count);
                var maps = bot.Report.Runs.Select(r => r.Map).Distinct().Count();
                Console.WriteLine($"longplay: {ended} of {runs} runs ended, {stuck} never ended{(where.Length > 0 ? $" ({where})" : "")}; {frames} frames in {secs:F0} s");
                Console.WriteLine($"  heap {heapStart:F1} MB at the start, {heapEnd:F1} MB at the end (the bot's report of every run included); working set {setStart:F1} → {setEnd:F1} MB");
                Console.WriteLine($"  {upgrades} upgrades bought, boosts {Levels()}, {maps} maps played, {Store.instance?.GetPlayerCoins()} coins, {Store.instance?.GetPlayerGems()} gems");
                // what the game itself holds, without the bench's record of every run
                bot.Report.Runs.Clear();
                Console.WriteLine($"  heap without the bot's report: {Memory().HeapMb:F1} MB");
            }
            // The wildcard takes in every file whose name starts with the log's name, so a log
            // split over several files is summed as one.
            var analytics = Directory.EnumerateFiles(dir, AnalyticsLog.FileName + "*").Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"  store {new FileInfo(Path.Combine(dir, SqlitePreferences.FileName)).Length / 1024} KB; analytics {analytics / 1024} KB over {Directory.EnumerateFiles(dir, AnalyticsLog.FileName + "*").Count()} files");
        }
        finally
        {
            // The store has to let go of its files before the directory is deleted. A failed
            // delete is swallowed so that cleanup cannot replace the result or hide an earlier
            // exception.
            prefs.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return stuck == 0 && ended == runs ? 0 : 1;
    }

    // a body this far out has left the world: the physics tree cannot hold it for long
    private static void WatchFar(List<Rigidbody> bodies, HashSet<string> far, int run)
    {
        // Cleared once per sample, after which the loop relies on every root adding its bodies to
        // the same list.
        bodies.Clear();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(bodies);
        foreach (var b in bodies)
        {
            var s = b.Transform.LossyScale;
            // The largest axis decides. The "scale " prefix keeps this key apart from the position
            // key below, so one body can be reported for both.
            if (MathF.Max(s.X, MathF.Max(s.Y, s.Z)) > 1000f && far.Add("scale " + b.GameObject.Name))
            {
                var chain = new List<string>();
                // Walks from the body up to its root with the local scales, which shows at which
                // level of the hierarchy the growth came in.
                for (var t = b.Transform; t is not null; t = t.Parent) chain.Add($"{t.GameObject.Name} {t.LocalScale}");
                Console.WriteLine($"  run {run}: {b.GameObject.Name} has grown to {s}: {string.Join(" < ", chain)}");
            }
            var p = b.Position;
            // The three distances are added, so a body at (6000, 0, 5000) is out with 11,000
            // although no axis reaches 10,000. One NaN or infinite coordinate spoils the sum and
            // counts as out too.
            if (float.IsFinite(p.X + p.Y + p.Z) && MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z) < 10_000f) continue;
            var name = $"{b.GameObject.Name} ({b.GameObject.LayerName})";
            if (far.Add(name)) Console.WriteLine($"  run {run}: {name} is out at {p}, velocity {b.Velocity}, kinematic {b.IsKinematic}");
        }
    }

    /// <summary>
    /// Collects twice around the finalizers, because objects with a finalizer can be freed only
    /// after it has run. The heap figure is thus what is still reachable, while the working set
    /// covers the whole process.
    /// </summary>
    private static (double HeapMb, double WorkingSetMb) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (GC.GetTotalMemory(true) / 1048576.0, Environment.WorkingSet / 1048576.0);
    }

    /// <summary>
    /// Boost levels in the order of the manager's list, such as "2/0/5", or "?" while there is no
    /// manager.
    /// </summary>
    private static string Levels() =>
        BoostsManager.instance is { } bm ? string.Join("/", bm.boosts.Select(b => bm.GetBoostLvl(b.boostType))) : "?";
}
