/*
 * Checks that a flight is recorded as it happened, replayed faithfully, and recorded without
 * garbage. The first test lets a bot launch the dummy, keeps its own copy of the bone positions
 * after each step, then plays the recording at half speed and compares bones, recording and copy.
 * FlightRecorder and ReplayPlayer work on the same bone transforms, and playing changes the static
 * Time.TimeScale, so both must be restored at the end. The second test fills a small recorder past
 * its capacity.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Time;
using Wrekko.Game.Bot;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class ReplayTests
{
    [Fact]
    public void The_replay_shows_the_recorded_flight_frame_by_frame_then_puts_the_dummy_back_at_rest()
    {
        using var g = new GameFixture(5).ToMenu();
        var bot = PlayerBot.Install(g.Engine, 1, null);
        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");
        // from here on nobody presses anything: the summary waits for us
        bot.Enabled = false;
        var recorder = GameObject.Find("Managers")!.GetComponent<FlightRecorder>()!;
        var player = GameObject.Find("Managers")!.GetComponent<ReplayPlayer>()!;
        var bones = recorder.bones;

        // what the dummy really did, frame by frame, as seen after each frame
        var seen = new List<Vector3[]>();
        seen.Add(Array.ConvertAll(bones, b => b.Position));
        for (int f = 0; f < 60 * 40 && recorder.Recording; f++)
        {
            g.Host.Step();
            // Checked again after the step, so the copy ends with the last recorded frame; the
            // comparison below lines the two up from their ends.
            if (recorder.Recording) seen.Add(Array.ConvertAll(bones, b => b.Position));
        }
        Assert.Equal(gameState.dollStopped, g.Game.gameState);
        Assert.InRange(recorder.Count, 60, FlightRecorder.DefaultCapacity);
        // The copy may start earlier than the recording but not later, or the index computed below
        // would be negative.
        Assert.True(recorder.Count <= seen.Count);
        var rest = Array.ConvertAll(bones, b => b.Position);
        Assert.True(player.CanPlay);

        player.speed = 0.5f;
        player.Play();
        // Playing freezes scaled time, so the replay has to advance while the game's own clock
        // stands still.
        Assert.Equal(0f, Time.TimeScale);
        int steps = 0, compared = 0;
        float travelled = 0f;
        var last = Array.ConvertAll(bones, b => b.Position);
        while (player.Playing && steps < 60 * 90)
        {
            g.Host.Step();
            steps++;
            // The step that ends the replay has already put the bones back at rest, so they no
            // longer match a recorded frame.
            if (!player.Playing) break;
            // At half speed only even steps land on a recorded frame: step 2 shows frame 1, step 4
            // frame 2. Odd steps fall in between.
            if (steps % 2 == 0)
            {
                int frame = steps / 2;
                for (int b = 0; b < bones.Length; b++)
                {
                    recorder.GetPose(frame, b, out var p, out _);
                    Assert.True(Vector3.Distance(p, bones[b].Position) < 1e-3f, $"step {steps}: {bones[b].GameObject.Name} at {bones[b].Position}, recorded {p}");
                    // the recording is the flight itself: the frame's pose as it was seen then
                    int seenFrame = seen.Count - recorder.Count + frame;
                    // Aligned from the end: with 300 seen and 290 recorded, frame 1 is seen[11].
                    Assert.True(Vector3.Distance(seen[seenFrame][b], p) < 1e-3f, $"recorded frame {frame} of {bones[b].GameObject.Name} is not what flew");
                }
                compared++;
            }
            travelled += Vector3.Distance(last[0], bones[0].Position);
            last = Array.ConvertAll(bones, b => b.Position);
        }
        Assert.False(player.Playing);
        // slow motion: two shown frames for every recorded one
        Assert.InRange(steps, 2 * (recorder.Count - 1) - 2, 2 * (recorder.Count - 1) + 2);
        // These two keep the comparison honest: enough frames were compared, and the dummy really
        // moved instead of matching while it stood still.
        Assert.True(compared > 30);
        Assert.True(travelled > 10f, $"the replayed dummy moved only {travelled} m");
        Assert.Equal(1f, Time.TimeScale);
        for (int b = 0; b < bones.Length; b++) Assert.True(Vector3.Distance(rest[b], bones[b].Position) < 1e-3f, $"{bones[b].GameObject.Name} was not put back");

        // the back key ends a replay early
        g.Engine.InputSource = InputTimeline.Parse($"{g.Engine.Time.FrameCount + 10} key Back press\n").AsSource(null);
        // judged the frame it stops: afterwards the released limbs may go on settling as they were
        var before = bones[0].Position;
        // The key press is scheduled ten frames ahead of the current one, so the replay must start
        // now to be running when it comes.
        player.Play();
        Assert.True(g.Host.RunUntil(() => !player.Playing, 12), "the back key did not end the replay");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Vector3.Distance(before, bones[0].Position) < 1e-3f, $"{before} against {bones[0].Position}");
    }

    [Fact]
    public void Recording_allocates_nothing_and_keeps_the_last_frames_when_full()
    {
        using var f = new Tests.Engine.EngineFixture();
        var bones = new Transform[11];
        for (int i = 0; i < bones.Length; i++) bones[i] = new GameObject("Bone" + i).Transform;
        var rec = new GameObject("Recorder").AddComponent<FlightRecorder>();
        rec.bones = bones;
        rec.capacity = 50;
        // Called after bones and capacity are set, since both determine how much room the
        // recording needs.
        rec.Allocate();

        // Writes the bone index into X and the frame number into Y, so a pose tells where it came
        // from. It is called directly and never made into a delegate, so its captures need no heap
        // object that would disturb the measurement.
        void Frame(int k) { for (int i = 0; i < bones.Length; i++) bones[i].Position = new Vector3(i, k, 0); rec.Capture(); }
        // Keeps one-off work of the first call out of the measured range.
        Frame(0); // warm
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 1; k < 130; k++) Frame(k);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, rec.Count);
        // Frames 0 to 129 went into 50 places, so 80 to 129 remain: index 0 is the oldest, 129 -
        // 49 = 80, and index 49 the newest.
        rec.GetPose(0, 3, out var oldest, out _);
        rec.GetPose(49, 3, out var newest, out _);
        Assert.Equal(new Vector3(3, 80, 0), oldest);
        Assert.Equal(new Vector3(3, 129, 0), newest);
    }
}
