using System.Collections;
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;

namespace Wrekko.Tests.Engine;

/// <summary>
/// Delayed calls and reusable sequences resume exactly where an ordinary sequence with the same waits would, allocate
/// nothing once warm, and a handle to a use that ended never stops the next use of the same sequence.
/// </summary>
public class ReusableSequenceTests
{
    private sealed class Marker : Component
    {
        public readonly List<string> Marks = new(16);
        public Action? A, B;

        public IEnumerator After(float s, string mark, bool realtime)
        {
            if (realtime) yield return WaitForSecondsRealtime.Of(s);
            else yield return WaitForSeconds.Of(s);
            Marks.Add(mark);
        }
    }

    /// <summary>Counts down a few frames; restarted by its owner each time it ended.</summary>
    private sealed class Countdown(List<string> marks) : IEnumerator
    {
        private int _left;
        public object? Current => null;
        public void Restart(int frames) => _left = frames;
        public bool MoveNext()
        {
            if (_left-- > 0) return true;
            marks.Add("done");
            return false;
        }
        public void Reset() { }
    }

    [Theory]
    [InlineData(0.5f, false, 1f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0.5f, false, 0.25f)]  // slow motion stretches the scaled call only
    [InlineData(0.5f, true, 0.25f)]
    [InlineData(0f, false, 1f)]
    public void A_delayed_call_lands_in_the_same_frame_and_order_as_an_ordinary_sequence_with_that_wait(float seconds, bool realtime, float scale)
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var m = new GameObject("m").AddComponent<Marker>();
        f.Engine.Time.TimeScale = scale;
        m.StartCoroutine(m.After(seconds, "before", realtime));
        var action = () => m.Marks.Add("call");
        if (realtime) m.CallAfterRealtime(seconds, action); else m.CallAfter(seconds, action);
        m.StartCoroutine(m.After(seconds, "after", realtime));

        var frames = new List<int>();
        for (int i = 1; i <= 200 && m.Marks.Count < 3; i++)
        {
            int had = m.Marks.Count;
            f.Host.Step();
            for (int k = had; k < m.Marks.Count; k++) frames.Add(i);
        }

        Assert.Equal(new[] { "before", "call", "after" }, m.Marks);
        Assert.Equal(frames[0], frames[1]);
        Assert.Equal(frames[1], frames[2]);
    }

    [Fact]
    public void Delayed_calls_and_a_kept_routine_restarted_allocate_nothing_once_warm()
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var m = new GameObject("m").AddComponent<Marker>();
        int calls = 0;
        m.A = () => calls++;
        var countdown = new Countdown(m.Marks);
        SequenceHandle running = default;

        void Round()
        {
            m.CallAfter(0.05f, m.A);
            m.CallAfterRealtime(0.1f, m.A);
            if (!running.IsRunning) { countdown.Restart(3); running = m.StartReusableSequence(countdown); }
            for (int i = 0; i < 10; i++) f.Host.Step();
        }

        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(14, calls);
        Assert.Equal(7, m.Marks.Count);
    }

    [Fact]
    public void A_burst_of_delayed_calls_busier_than_any_before_allocates_nothing()
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var m = new GameObject("m").AddComponent<Marker>();
        int calls = 0;
        m.A = () => calls++;
        m.CallAfter(0.05f, m.A); // one call first: its path has run once
        f.Host.RunFrames(10);

        // a flight's worth of bonus popups and sounds waiting at the same moment, more than ever waited together here
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 24; i++) m.CallAfter(0.05f, m.A);
        f.Host.RunFrames(40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(25, calls);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_handle_to_a_call_that_ended_stops_nothing_and_a_live_one_stops_its_call()
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var m = new GameObject("m").AddComponent<Marker>();
        m.A = () => m.Marks.Add("a");
        m.B = () => m.Marks.Add("b");

        var first = m.CallAfter(0f, m.A);
        f.Host.Step();
        Assert.False(first.IsRunning);
        var second = m.CallAfter(0.1f, m.B); // takes the sequence the first call gave back
        m.StopSequence(first);
        f.Host.RunFrames(10);
        Assert.Equal(new[] { "a", "b" }, m.Marks);

        var third = m.CallAfter(0.1f, m.A);
        Assert.True(third.IsRunning);
        m.StopSequence(third);
        Assert.False(third.IsRunning);
        f.Host.RunFrames(10);
        Assert.Equal(new[] { "a", "b" }, m.Marks);
        Assert.False(second.IsRunning);
    }

    [Theory]
    [InlineData("stop all")]
    [InlineData("switch off")]
    [InlineData("destroy")]
    public void A_delayed_call_ends_with_its_owner_sequences(string how)
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var m = new GameObject("m").AddComponent<Marker>();
        m.A = () => m.Marks.Add("a");
        var call = m.CallAfter(0.1f, m.A);
        f.Host.Step();
        switch (how)
        {
            case "stop all": m.StopAllCoroutines(); break;
            case "switch off": m.GameObject.SetActive(false); break;
            default: GameObject.Destroy(m.GameObject); break;
        }
        f.Host.RunFrames(20);
        if (how == "switch off") m.GameObject.SetActive(true);
        f.Host.RunFrames(20);

        Assert.Empty(m.Marks);
        Assert.False(call.IsRunning);
        // the sequence it had serves the next call
        var next = new GameObject("n").AddComponent<Marker>();
        next.A = () => next.Marks.Add("n");
        next.CallAfter(0f, next.A);
        f.Host.Step();
        Assert.Equal(new[] { "n" }, next.Marks);
    }

    private sealed class Nester : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator Level(int depth, int of)
        {
            Marks.Add("in " + depth);
            yield return null;
            if (depth < of) yield return Level(depth + 1, of);
            Marks.Add("out " + depth);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Nested_routines_each_finish_before_the_one_that_waits_on_them_goes_on(int depth)
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var n = new GameObject("n").AddComponent<Nester>();
        n.StartCoroutine(n.Level(1, depth));
        f.Host.RunFrames(3 * depth + 2);

        var expected = Enumerable.Range(1, depth).Select(d => "in " + d)
            .Concat(Enumerable.Range(1, depth).Reverse().Select(d => "out " + d));
        Assert.Equal(expected, n.Marks);
    }
}
