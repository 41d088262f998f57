/*
 * Pins the numeric rules around a launch: speed grade, sideways speed, wheel springs, speed
 * factor, the floor of the launch force and the watch that ends a flight. Most tests bring a whole
 * game to the menu, set public fields on the shared EasySuspension or RearWheelDrive instance and
 * read what the game makes of them. The sideways rule is a plain static call, and the last test
 * runs one body on a bare engine, where nothing but the watch and the test changes its speed.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Time;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class LaunchRulesTests
{
    [Theory]
    [InlineData(0, 80, "max_speed")]
    [InlineData(1, 50, "great_speed")]
    [InlineData(2, 50, "great_speed")]
    [InlineData(3, 20, "good_speed")]
    [InlineData(7, 20, "good_speed")]
    public void The_speed_grade_follows_the_objects_hit(int hits, int reward, string caption)
    {
        using var g = new GameFixture().ToMenu();
        var s = EasySuspension.instance!;
        // Three different rewards let the returned number show which tier was picked: no hit earns
        // rew3, one or two earn rew2, and the cases from three up earn rew1.
        s.rew1 = 20; s.rew2 = 50; s.rew3 = 80;
        Assert.Equal((reward, caption), s.SpeedGrade(hits));
    }

    /// <summary>
    /// Yaw comes in as 0 to 360 and counts as signed: 355 is -5, and -5 / 20 * 6 = -1.5. Past the
    /// full angle the speed is capped, so 300, or -60, gives -6 and not -18.
    /// </summary>
    [Theory]
    [InlineData(5f, 1.5f)]     // 5° of a 20° full angle: a quarter of the sideways speed
    [InlineData(355f, -1.5f)]  // 5° the other way: as gentle, mirrored
    [InlineData(30f, 6f)]
    [InlineData(300f, -6f)]
    [InlineData(0f, 0f)]
    public void Sideways_launch_speed_follows_the_signed_car_yaw(float yaw, float speed) =>
        Assert.Equal(speed, EasySuspension.SidewaysSpeed(yaw, 20f, 6f), 4);

    [Fact]
    public void Wheel_springs_follow_natural_frequency_and_sprung_mass()
    {
        using var g = new GameFixture().ToMenu();
        var s = EasySuspension.instance!;
        s.naturalFrequency = 10f;
        s.dampingRatio = 0.8f;
        var w = RearWheelDrive.instance!.wheels[0];
        w.SprungMass = 100f;
        // The spring values are derived during a step, so the frequency, damping ratio and mass
        // have to be set before it.
        g.Host.Step();
        // Stiffness is frequency squared times mass, 10 * 10 * 100 = 10000; damping is 2 * ratio *
        // frequency * mass, 2 * 0.8 * 10 * 100 = 1600. The travel is the wheel's load over half
        // the stiffness, 981 / 5000 = 0.1962.
        Assert.Equal(10000f, w.SuspensionSpring.Spring, 1);
        Assert.Equal(1600f, w.SuspensionSpring.Damper, 1);
        Assert.Equal(100f * 9.81f / (0.5f * 10000f), w.SuspensionDistance, 4);
    }

    /// <summary>
    /// 90 / 60 gives 1.5 and 45 / 60 gives 0.75, which is also the floor: 10 / 60 would be 0.17 and
    /// is raised to it.
    /// </summary>
    [Theory]
    [InlineData(45f, 60f, 0.75f)]
    [InlineData(90f, 60f, 1.5f)]
    [InlineData(10f, 60f, 0.75f)]
    public void The_speed_factor_divides_by_the_reference_speed_with_a_floor(float kmh, float reference, float factor)
    {
        using var g = new GameFixture().ToMenu();
        var flight = EasySuspension.instance!.ragDollForceOnStart!;
        flight.carSpeedDivided = reference;
        // The car waits in the menu as a kinematic body, so it is made dynamic before it gets a
        // velocity. Dividing by 3.6 turns km/h into the m/s the body uses.
        RearWheelDrive.instance!.rigid!.IsKinematic = false;
        RearWheelDrive.instance.rigid.Velocity = new System.Numerics.Vector3(0, 0, kmh / 3.6f);
        Assert.Equal(factor, flight.GetCarSpeedAndSetMultiplier(), 3);
    }

    [Fact]
    public void A_run_launches_once_and_stops_only_after_a_second_below_speed_one()
    {
        using var g = new GameFixture().ToMenu();
        var s = EasySuspension.instance!;
        var flight = s.ragDollForceOnStart!;
        var times = new Dictionary<gameState, float>();
        // Subscribed before the click so that no state change of the run is missed; the times are
        // compared below.
        g.Game.gameStateChanged += st => times[st] = Time.ElapsedTime;
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 20));
        Assert.True(s.scream);
        Assert.False(s.canCheckForce);
        Assert.InRange(s.forceMulti, 0.7f, 3f);
        Assert.True(g.RunUntilState(gameState.dollStopped, 30));
        // The millisecond of slack absorbs float rounding in the elapsed time.
        Assert.True(times[gameState.dollStopped] - times[gameState.flying] >= 1f - 1e-3f);
        Assert.True(flight.rig!.Velocity.Length() < 1e-3f);
        Assert.False(flight.checkingVelocity);
    }

    [Fact]
    public void A_jump_without_the_force_trigger_launches_at_least_at_seven_tenths()
    {
        using var g = new GameFixture().ToMenu();
        var s = EasySuspension.instance!;
        // With the check switched off nothing measures a new force on the way, so the jump itself
        // has to lift 0.2 to the minimum.
        s.forceMulti = 0.2f;
        s.canCheckForce = false; // as if the force volume was missed
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 20));
        Assert.Equal(0.7f, s.forceMulti);
    }

    [Theory]
    [InlineData(1.0f, true)]    // exactly 1 still flies
    [InlineData(0.99f, false)]  // just below: stopped and frozen
    public void The_stop_watch_waits_a_second_then_stops_the_dummy_below_speed_one(float speed, bool stillWatching)
    {
        using var f = new Wrekko.Tests.Engine.EngineFixture(frameTime: 0.02f);
        Rigidbody body;
        ForceOnStart flight;
        var go = new GameObject("dummy");
        // The object stays inactive until rig is assigned, so activation finds the component fully
        // wired.
        go.SetActive(false);
        using (f.Engine.Components.Batch())
        {
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Drag = 0f;
            flight = go.AddComponent<ForceOnStart>();
            flight.rig = body;
        }
        go.SetActive(true);
        // Already slower than 1, so only the one-second wait can keep the watch from starting.
        // With gravity and drag off, the speed holds until the watch acts.
        body.Velocity = new System.Numerics.Vector3(0, 0, 0.5f);
        f.Host.RunSeconds(0.9f);
        Assert.False(flight.checkingVelocity); // not before a second has passed, however slow
        f.Host.RunSeconds(0.2f);
        // By 1.1 s the watch has either started or already stopped the body, so both outcomes
        // pass.
        Assert.True(flight.checkingVelocity || body.Velocity.Length() == 0f);
        body.Velocity = new System.Numerics.Vector3(0, 0, speed);
        // Switched on by hand because the slow body may already have ended the watch; the single
        // step below then judges just the given speed.
        flight.checkingVelocity = true;
        f.Host.Step();
        Assert.Equal(stillWatching, flight.checkingVelocity);
        if (!stillWatching) Assert.Equal(0f, body.Velocity.Length());
    }
}
