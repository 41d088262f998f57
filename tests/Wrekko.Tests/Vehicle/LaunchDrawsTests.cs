/*
 * Checks that a launch takes exactly one number from the engine's random source, the one for the
 * shout, so the tumble cannot shift later seeded results. The generator is copied just before the
 * jump and the copy advanced by that one draw; after the jump both must yield the same next
 * number.
 */
using System.Reflection;
using Wrekko.Engine.Core;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Vehicle;

public class LaunchDrawsTests
{
    [Fact]
    public void The_launch_tumble_takes_nothing_from_the_games_random_source_beyond_the_shout()
    {
        using var g = new GameFixture(11).ToMenu();
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.driving, 5));
        var suspension = EasySuspension.instance!;
        var random = g.Engine.Random;
        var expected = Clone(random);
        _ = expected.Range(0, SoundManager.instance!.tolmshouts.Length); // the one draw the jump itself makes: the shout

        // Jump is not public, so reflection calls it directly, with no need to wait for the ramp.
        typeof(EasySuspension).GetMethod("Jump", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(suspension, null);

        Assert.True(suspension.rigidbodies.Any(b => b.AngularVelocity != System.Numerics.Vector3.Zero), "the dummy left without a tumble");
        Assert.Equal(expected.NextUInt(), random.NextUInt());
    }

    private static GameRandom Clone(GameRandom r)
    {
        var copy = new GameRandom(0);
        // Overwrites the state made from seed 0 field by field, so the copy goes on from the same
        // point without advancing the source.
        foreach (var f in typeof(GameRandom).GetFields(BindingFlags.NonPublic | BindingFlags.Instance)) f.SetValue(copy, f.GetValue(r));
        return copy;
    }
}
