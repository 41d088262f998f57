using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class StoppedDummyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_stopped_dummy_stays_asleep_while_its_last_contacts_end(int seed)
    {
        // once the run is decided the dummy is put to sleep where it lies; the contacts its limbs were just ending
        // used to wake the whole rig again for a third of a second, every limb solved at every step
        using var game = new GameFixture(seed).ToMenu();
        game.Game.OnButtonBackgroundClick();
        Assert.True(game.RunUntilState(gameState.dollStopped, 60), "the dummy never stopped");
        var dummy = EasySuspension.instance!.ragDollForceOnStart!.rig!;

        var awake = new List<int>();
        for (int frame = 0; frame < 60 && !game.Game.summaryOpened; frame++)
        {
            game.Host.Step();
            if (!dummy.IsSleeping) awake.Add(frame);
        }
        Assert.True(awake.Count == 0, $"the dummy was awake in frames {string.Join(", ", awake)} after the stop");
    }
}
