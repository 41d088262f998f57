using Wrekko.Engine.Physics;
using Wrekko.Game.Session;
using Wrekko.Tests.Scoring;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

/// <summary>A run started at once after the return to the menu, before any physics step has carried the parked car home.</summary>
public class FirstFrameTapTests
{
    [Theory]
    [InlineData(false, 0)]  // the first run of the session
    [InlineData(true, 0)]   // a tap in the very frame the menu is back
    [InlineData(true, 1)]
    [InlineData(true, 60)]
    public void The_car_starts_on_the_road_however_soon_the_run_is_started(bool afterARun, int menuFrames)
    {
        using var g = new GameFixture(5).ToMenu();
        if (afterARun)
        {
            g.Game.OnButtonBackgroundClick();
            Assert.True(g.RunUntilState(gameState.flying, 30));
            Assert.True(SummarySteps.CollectFreeAndReturn(g, 40));
            g.Host.RunFrames(menuFrames);
        }
        var car = g.Game.rearWheelDrive!.GetComponent<Rigidbody>()!;
        float start = car.Transform.Position.Y;

        g.Game.OnButtonBackgroundClick();
        float peak = start, climb = 0f;
        for (int i = 0; i < 60; i++)
        {
            g.Host.Step();
            peak = MathF.Max(peak, car.Transform.Position.Y);
            climb = MathF.Max(climb, car.Velocity.Y);
        }

        Assert.True(peak - start < 0.5f, $"the car rose {peak - start:F2} m");
        Assert.True(climb < 3f, $"the car climbed at {climb:F1} m/s");
        Assert.InRange(car.Transform.Position.Z, 0f, 20f);
    }
}
