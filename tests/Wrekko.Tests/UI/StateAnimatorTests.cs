/*
 * Exercises StateAnimator as a small state machine: states with a length and an entry callback,
 * joined by transitions on exit time, bools, ints and triggers. The first test walks one rig
 * through each kind of condition and logs the entries; the second compares scaled and unscaled
 * time. Conditions are set first and take effect on the next step, whereas Play switches at once.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class StateAnimatorTests
{
    [Fact]
    public void States_follow_exit_times_bools_ints_and_triggers_calling_back_on_entry()
    {
        using var f = new UIFixture();
        var rig = new GameObject("rig").AddComponent<StateAnimator>();
        var log = new List<(string state, long frame)>();
        void Mark(string s) => log.Add((s, f.Engine.Time.FrameCount));
        rig.AddState("IntroCam", 1f, () => Mark("IntroCam"));
        rig.AddState("Follow", 0f, () => Mark("Follow"));
        rig.AddState("Crash", 0f, () => Mark("Crash"));
        rig.AddState("Outro", 2f, () => Mark("Outro"));
        // IntroCam has a length of 1 second and leaves by itself when that is over; the other
        // transitions wait for a value to be set.
        rig.AddTransition("IntroCam", "Follow").AfterExitTime();
        rig.AddTransition("Follow", "Crash").WhenBool("crashed");
        rig.AddTransition("Crash", "Outro").WhenInt("stage", IntComparison.Greater, 1);
        rig.AddTransition(StateAnimator.AnyState, "IntroCam").WhenTrigger("restart");

        f.Step();                                   // frame 0: default state entered on start
        Assert.Equal("IntroCam", rig.CurrentState);
        f.Host.RunSeconds(0.9f);
        Assert.Equal("IntroCam", rig.CurrentState);
        f.Host.RunSeconds(0.15f);
        Assert.Equal("Follow", rig.CurrentState);
        // Entry 1 of the log is Follow, so this pins the frame on which the one-second state
        // ended, with one frame of tolerance either way.
        Assert.InRange(log[1].frame, 59, 61);      // one second at 60 frames a second

        rig.SetBool("crashed", true);
        f.Step();
        Assert.Equal("Crash", rig.CurrentState);
        // Greater is strict: 1 is not above 1, so the rig stays in Crash, and only 2 lets it go
        // on.
        rig.SetInteger("stage", 1);
        f.Step();
        Assert.Equal("Crash", rig.CurrentState);
        rig.SetInteger("stage", 2);
        f.Step();
        Assert.Equal("Outro", rig.CurrentState);

        rig.SetTrigger("restart");
        f.Step();
        Assert.Equal("IntroCam", rig.CurrentState);
        Assert.False(rig.GetBool("restart"));       // consumed
        // A second step shows that the used trigger does not fire again; a repeat would also add
        // another "IntroCam" to the log.
        f.Step();
        Assert.Equal("IntroCam", rig.CurrentState);
        // Play needs no transition and no step, and it runs the entry callback. An unknown name
        // returns false and leaves the current state alone.
        Assert.True(rig.Play("Outro"));
        Assert.False(rig.Play("NoSuchShot"));
        Assert.Equal("Outro", rig.CurrentState);
        Assert.Equal(new[] { "IntroCam", "Follow", "Crash", "Outro", "IntroCam", "Outro" }, log.Select(l => l.state));
    }

    [Fact]
    public void Unscaled_rigs_run_while_the_game_is_stopped()
    {
        using var f = new UIFixture();
        var scaled = new GameObject("scaled").AddComponent<StateAnimator>();
        var real = new GameObject("real").AddComponent<StateAnimator>();
        real.UseUnscaledTime = true;
        foreach (var a in new[] { scaled, real })
        {
            a.AddState("A", 0.5f);
            a.AddState("B");
            a.AddTransition("A", "B").AfterExitTime();
        }
        // With the time scale at 0 the scaled rig gathers no time and stays in A, while the other
        // passes its 0.5 seconds and reaches B.
        f.Engine.Time.TimeScale = 0f;
        f.Host.RunSeconds(1f);
        Assert.Equal(("A", "B"), (scaled.CurrentState, real.CurrentState));
    }
}
