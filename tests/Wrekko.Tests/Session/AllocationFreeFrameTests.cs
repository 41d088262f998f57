using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

/// <summary>
/// A frame in which nothing but time passes allocates nothing, in every phase of a run and on every run of the same
/// engine (each start resets the course: gems, crates and volumes come back): the read-outs, counters and waits that
/// tick every frame write into buffers they already have, and colliders coming back reuse what they had. A frame may
/// allocate only for a one-off reason it can name: the phase changed or a sequence started. Physics events reaching the
/// game and a minute of play ticking (rental clocks tick and are saved) are held to zero too, and so is the physics
/// library's own step.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class AllocationFreeFrameTests
{
    private readonly record struct Frame(int Index, string Phase, long Bytes);

    /// <summary>Runs held to zero after the warm-up: enough for a minute of play to tick and the flight's bonuses to pile up.</summary>
    private const int Runs = 4;

    [Fact]
    public void No_frame_of_a_seeded_run_allocates_without_a_one_off_reason()
    {
        using var game = new GameFixture(seed: 3).ToMenu();
        var host = game.Host;
        var engine = game.Engine;

        PlayRun(game, step => step()); // warm-up: caches filled, pools and lists at their size

        var unexplained = new List<Frame>();
        int frames = 0, eventFrames = 0, minuteTicks = 0;
        var seen = new HashSet<string>();
        // the runs after the warm-up: the course reset at each start is part of what is held to zero
        for (int run = 0; run < Runs; run++)
        {
            PlayRun(game, step =>
            {
                var gm = GameManager.Instance!;
                string phase = Phase(gm);
                long started = engine.Coroutines.Started, events = engine.Physics.EventsDelivered;
                int minute = TimeManager.instance?.minutesInGameplay ?? 0;
                int collections = GC.CollectionCount(0);
                long processBefore = GC.GetTotalAllocatedBytes(precise: true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                step();
                // the physics library's own step is held to zero too: its tables and pools get their room when the world is made
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // a collection during the frame (another thread may start one) can move this thread's count by up to an
                // allocation quantum with nothing allocated; then the whole process's count decides, which can only be higher
                if (bytes > 0 && GC.CollectionCount(0) != collections)
                    bytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
                frames++;
                seen.Add($"run {run + 2} {phase}");
                // a physics event reaching the game and a minute of play ticking (rental clocks, the cannon's countdown)
                // are ordinary frames too: they happen in every run and are held to zero like the rest
                if (engine.Physics.EventsDelivered != events) eventFrames++;
                if ((TimeManager.instance?.minutesInGameplay ?? 0) != minute) minuteTicks++;
                bool oneOff = Phase(GameManager.Instance!) != phase
                    || engine.Coroutines.Started != started;
                if (bytes > 0 && !oneOff) unexplained.Add(new Frame(frames, $"run {run + 2} {phase}", bytes));
            });
        }

        Assert.True(frames > 1200, $"the runs were only {frames} frames");
        Assert.True(minuteTicks > 0, "no minute of play ticked in the runs held to zero");
        Assert.True(eventFrames > 20, $"only {eventFrames} frames delivered physics events");
        var phases = new[] { "menu", "driving", "flying", "stopped", "summary" };
        Assert.Superset(new HashSet<string>(phases.SelectMany(p => Enumerable.Range(2, Runs).Select(r => $"run {r} {p}"))), seen);
        Assert.True(unexplained.Count == 0,
            $"{unexplained.Count} frames allocated with nothing happening, e.g. " +
            string.Join("; ", unexplained.Take(8).Select(f => $"frame {f.Index} ({f.Phase}) {f.Bytes} B")));
    }

    private static string Phase(GameManager gm) => gm.gameState switch
    {
        gameState.driving => "driving",
        gameState.flying => "flying",
        gameState.dollStopped => gm.summaryOpened ? "summary" : "stopped",
        _ => "menu",
    };

    /// <summary>One run from the menu to the menu again, then a second in the menu; each frame goes through <paramref name="frame"/>.</summary>
    private static void PlayRun(GameFixture game, Action<Action> frame)
    {
        var host = game.Host;
        GameManager.Instance!.OnButtonBackgroundClick();
        for (int f = 0; f < 60 * 90; f++)
        {
            var gm = GameManager.Instance!;
            if (gm.gameState == gameState.inMenu && f > 0) break;
            // the player collects as soon as the summary offers it
            if (EndScreenSummary.instance is { ButtonsShown: true } && gm.coinsNotReceived) gm.ReceiveCoinsForFree();
            frame(host.Step);
        }
        for (int f = 0; f < 60; f++) frame(host.Step);
    }
}
