/*
 * Checks what may carry over from one phase of a run to the next: a restart clears the arrow
 * factor, the outro volume ends steering in the air, and an egg counts only during the flight. The
 * tests move a real game through its states. Where a trigger is involved they carry the dummy to
 * it and step a few frames, because an overlap is noticed only while the engine steps.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Economy;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class RunLeftoversTests
{
    [Fact]
    public void The_arrow_factor_belongs_to_the_run_it_was_tapped_for()
    {
        using var g = new GameFixture().ToMenu();
        var car = RearWheelDrive.instance!;
        // Even a tap at 0 leaves a factor of 0.5, so there is something for the restart to clear.
        car.UseBoost(0f);
        Assert.Equal(0.5f, car.boostSliderValue);
        g.Game.OnButtonBackgroundClick();
        g.Host.RunSeconds(0.5f);
        g.Game.OnRestart(false);
        Assert.Equal(0f, car.boostSliderValue);
        g.Game.OnButtonBackgroundClick(); // the next run without a tap on the arrow
        g.Host.Step();
        Assert.Equal(car.maxTorque + car.torqueVal, car.torque, 3);
    }

    [Fact]
    public void The_outro_volume_ends_steering_in_the_air()
    {
        using var g = new GameFixture().ToMenu();
        var pan = EndScreenSummary.instance!.panRagdoll!;
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 20));
        pan.canSteerInAir = true;
        var outro = GameObject.Find("OutroVolume")!;
        var rig = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        var offset = outro.Transform.Position - rig.Position;
        // Moving the bodies by one common offset keeps the pose, so the joints are not stretched.
        foreach (var b in EasySuspension.instance.rigidbodies) b.Position += offset;
        g.Host.RunFrames(3);
        Assert.False(pan.canSteerInAir);
    }
}

public class EggTimingTests
{
    /// <summary>
    /// Shifts the whole rig so that the launch body lands on the given point, and zeroes the speeds
    /// so it does not drift off before the trigger is checked.
    /// </summary>
    private static void MoveDummyTo(Vector3 hips)
    {
        var rig = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        var offset = hips - rig.Position;
        foreach (var b in EasySuspension.instance.rigidbodies) { b.Position += offset; b.Velocity = Vector3.Zero; }
    }

    [SkippableFact]
    public void An_egg_is_taken_only_while_the_dummy_flies()
    {
        using var g = new GameFixture().ToMenu();
        var eggs = new List<Egg>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(eggs);
        var egg = eggs.FirstOrDefault();
        Skip.If(egg is null, "this map has no eggs");
        egg!.GameObject.SetActive(true);
        egg.eggCollected = false;

        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.dollStopped, 40));
        MoveDummyTo(egg.Transform.Position);
        g.Host.RunFrames(3);
        Assert.False(egg.eggCollected); // after the stop: the run's coins are counted already

        g.Game.ChangeGameState(gameState.flying);
        // The dummy still lies on the egg from the check above. Lifting it 3 m for two frames ends
        // that overlap, so the next move enters the egg anew, this time in the flying state.
        MoveDummyTo(egg.Transform.Position + new Vector3(0, 3, 0));
        g.Host.RunFrames(2);
        MoveDummyTo(egg.Transform.Position);
        g.Host.RunFrames(3);
        Assert.True(egg.eggCollected);
    }
}
