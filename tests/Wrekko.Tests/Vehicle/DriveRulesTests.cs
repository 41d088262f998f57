/*
 * Checks the driving rules of RearWheelDrive: boost bands, torque from bought levels, steering
 * limits and controls, and the parking of the car on a restart. Apart from the plain band table,
 * each test brings a GameFixture to the menu and takes the car from its static instance. Saved
 * preferences must be filled before the fixture is built, whereas remote configuration is changed
 * afterwards and read again by an explicit call. Runs begin with OnButtonBackgroundClick, and
 * frames are then stepped to let the car act.
 */
using System.Numerics;
using Wrekko.Engine.Input;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Services;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class DriveRulesTests
{
    /// <summary>
    /// The sign of the arrow is ignored and the cases sit close to the band edges: 0.04 still gives
    /// 0.5 and 0.05 already 0.2, 0.24 gives 0.2 and 0.25 gives 0.1, and 0.85 is the last value
    /// tested that earns anything.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0.5f)]
    [InlineData(-0.04f, 0.5f)]
    [InlineData(0.05f, 0.2f)]
    [InlineData(0.24f, 0.2f)]
    [InlineData(-0.25f, 0.1f)]
    [InlineData(0.85f, 0.1f)]
    [InlineData(0.86f, 0f)]
    [InlineData(-1f, 0f)]
    public void Arrow_bands_set_the_boost_factor(float arrow, float factor) => Assert.Equal(factor, RearWheelDrive.BoostFactor(arrow));

    [Fact]
    public void Torque_adds_boost_levels_bought_since_the_first_visit_and_the_arrow_share()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("carSpeed", 4);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var car = RearWheelDrive.instance!;
        Assert.Equal(1, car.firstBasicPower); // map 0 starts from level 1 whatever the boosts
        // 0.02 lies in the innermost band, so the arrow share of the torque below is half of
        // maxTorque.
        car.UseBoost(0.02f);
        g.Game.OnButtonBackgroundClick();
        g.Host.Step();
        // Level 4 less the starting level 1 leaves three paid levels.
        Assert.Equal(car.torqueMultiplier * 3, car.torqueVal);
        Assert.Equal(car.maxTorque + car.torqueMultiplier * 3 + car.maxTorque * 0.5f, car.torque, 3);
        Assert.All(car.wheels, w => Assert.Equal(car.torque, w.MotorTorque));
    }

    [Fact]
    public void On_a_later_map_the_first_visit_records_the_current_speed_level()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("carSpeed", 3);
        prefs.SetInt("MapToPlay", 1);
        prefs.SetInt("Canyon_isLocked", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var car = RearWheelDrive.instance!;
        // On map 1 the starting level is the saved speed level, 3, and it is also stored under a
        // key ending in the map number.
        Assert.Equal(3, car.firstBasicPower);
        Assert.Equal(3, g.Prefs.GetInt("START_ENGINE_BOOSTS_ONLVL_1"));
        g.Game.OnButtonBackgroundClick();
        // The current level equals the recorded one, 3 - 3 = 0, so earlier purchases add no torque
        // on this map.
        Assert.Equal(0f, car.torqueVal);
    }

    [Theory]
    [InlineData("3", 5f)]
    [InlineData("70", 50f)]
    [InlineData("", 18f)]
    [InlineData("x", 18f)]
    [InlineData("22.5", 22.5f)]
    public void First_map_steering_sensitivity_comes_from_remote_configuration_clamped(string value, float angle)
    {
        using var g = new GameFixture().ToMenu();
        FirebaseRemoteConfig.instance!.remoteConfigs["STEERING_SENSITIVITY_ON_FIRST_LVL"] = value;
        // Reaching the menu came before the value was changed, so the configuration has to be read
        // again. Numbers are limited to 5 to 50, and empty or unreadable text gives 18.
        RearWheelDrive.instance!.RetrieveDataFromConfig();
        Assert.Equal(angle, RearWheelDrive.instance.maxAngle);
    }

    [Theory]
    [InlineData("SLIDER", false, true, false)]
    [InlineData("NO_STEERING", false, false, false)]
    [InlineData("", true, false, true)]
    [InlineData("JOYSTICK", true, false, true)]
    public void The_steering_type_picks_the_control(string type, bool joystick, bool slider, bool useJoystick)
    {
        using var g = new GameFixture().ToMenu();
        FirebaseRemoteConfig.instance!.remoteConfigs["STEERING_TYPE"] = type;
        var car = RearWheelDrive.instance!;
        // An empty type behaves like JOYSTICK, while NO_STEERING leaves both controls hidden.
        car.RetrieveDataFromConfig();
        Assert.Equal(joystick, car.steeringJoystick!.ActiveSelf);
        Assert.Equal(slider, car.steeringSliderObj!.ActiveSelf);
        Assert.Equal(useJoystick, car.useJoystick);
    }

    [Fact]
    public void Full_left_input_gives_a_seventh_of_the_angle_and_an_edge_zone_turns_it_back_at_a_quarter()
    {
        using var g = new GameFixture().ToMenu();
        var car = RearWheelDrive.instance!;
        g.Game.OnButtonBackgroundClick();
        // Takes the place of the fixture's input source, so the left key stays held through the
        // rest of the test.
        g.Engine.InputSource = new HoldKey(GameKey.Left);
        g.Host.RunFrames(3);
        Assert.Equal(-1f / 7f, car.steeringValue, 4);
        var front = car.wheels.Where(w => w.Transform.LocalPosition.Z > 0).ToArray();
        // The wheels get the same seventh as the steering value: a maxAngle of 28 would give -4
        // degrees.
        Assert.All(front, w => Assert.Equal(-car.maxAngle / 7f, w.SteerAngle, 3));
        car.ForceDrivingStraight(-1);
        g.Host.RunFrames(2);
        // With left still held, the zone reverses the sign and keeps a quarter: the -4 degrees of
        // a maxAngle of 28 would become +1.
        Assert.All(front, w => Assert.Equal(car.maxAngle / 7f * 0.25f, w.SteerAngle, 3));
        Assert.All(car.wheels.Where(w => w.Transform.LocalPosition.Z < 0), w => Assert.Equal(0f, w.SteerAngle));
    }

    private sealed class HoldKey(GameKey key) : IInputSource
    {
        public void Poll(InputState state, long frame) => state.SetKey(key, true);
    }

    [Fact]
    public void A_restart_parks_the_car_on_its_mark()
    {
        using var g = new GameFixture().ToMenu();
        var car = RearWheelDrive.instance!;
        g.Game.OnButtonBackgroundClick();
        g.Host.RunSeconds(2f);
        // Makes sure the car has really left its mark; otherwise the position check after the
        // restart would prove nothing.
        Assert.True(car.Transform.Position.Z > 3f);
        g.Game.OnRestart(false);
        // One frame is enough for the car to be back and held: kinematic, with high drag and no
        // speed left.
        g.Host.Step();
        Assert.True(car.rigid!.IsKinematic);
        Assert.Equal(100f, car.rigid.Drag);
        // on its mark, standing on its springs (a little under the mark, at their rest height)
        var off = car.Transform.Position - car.startingPos!.Position;
        Assert.True(MathF.Abs(off.X) < 0.01f && MathF.Abs(off.Z) < 0.01f && MathF.Abs(off.Y) < 0.05f, off.ToString());
        Assert.Equal(Vector3.Zero, car.rigid.Velocity);
    }
}
