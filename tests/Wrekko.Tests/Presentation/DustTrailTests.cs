/*
 * Boots the game on a chosen map and checks the dust the car throws up: when it appears, how much
 * there can be, how it looks and how its colour follows the map. Boot does the shared setup and
 * returns both the fixture, which the caller must dispose, and the trail found on the car. Two
 * tests let a bot drive and read the trail as the run goes on. The colour test needs no running
 * game and asks RoadDust directly.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Bot;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class DustTrailTests
{
    /// <summary>
    /// The preferences are filled before the fixture is built from them, so the menu already comes
    /// up on the wanted map.
    /// </summary>
    private static (GameFixture Game, DustTrail Trail) Boot(int map)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        // Despite the key's name, 1 marks a map as open.
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        var g = new GameFixture(3, prefs).ToMenu();
        var trail = GameObject.Find("Car")!.GetComponent<DustTrail>()!;
        return (g, trail);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_car_throws_dust_once_it_rolls_and_never_more_than_its_pools_hold(int map)
    {
        var (g, trail) = Boot(map);
        using var _ = g;
        // drawn as in a window, so the pools fill
        trail.emit = true;
        g.Host.RunFrames(60);
        Assert.Equal(0, trail.Puffs); // standing at the start
        PlayerBot.Install(g.Engine, 1, null);
        Assert.True(g.RunUntilState(gameState.driving, 30), "the bot never started");
        // Puffs is compared with this reading, so only dust thrown while driving counts.
        long atStart = trail.Puffs;
        int most = 0;
        // At most 1200 steps, so a run that stays in the driving state still ends the loop.
        for (int f = 0; f < 60 * 20 && GameManager.Instance!.gameState == gameState.driving; f++)
        {
            g.Host.Step();
            foreach (var e in trail.emitters)
            {
                most = Math.Max(most, e.Count);
                // soft and see-through: it thins to nothing, and it is never thicker than a light haze
                Assert.True(e.StartColor.A <= 0.35f && e.EndColor.A == 0f);
            }
        }
        Assert.True(trail.Puffs > atStart, "no dust while driving");
        // The lower bound of 1 proves that the pools were filled at all; without it, a trail that
        // drew nothing would pass.
        Assert.InRange(most, 1, DustTrail.PoolPerWheel);
    }

    [Fact]
    public void Each_map_has_its_own_dust_red_in_the_canyon_brown_on_the_meadow_and_little_on_the_harbour()
    {
        var meadow = RoadDust.For("Meadow", Color.Hex("#7cb518"));
        var canyon = RoadDust.For("Canyon", Color.Hex("#e09f3e"));
        var harbour = RoadDust.For("Harbour", Color.Hex("#8d99ae"));
        Assert.True(canyon.Color.R > canyon.Color.G * 1.4f && canyon.Color.R > canyon.Color.B * 1.4f, $"canyon dust {canyon.Color} is not red");
        Assert.True(meadow.Color.R > meadow.Color.B && meadow.Color.G > meadow.Color.B, $"meadow dust {meadow.Color} is not brown");
        Assert.True(harbour.Amount < meadow.Amount * 0.5f && harbour.Amount < canyon.Amount * 0.5f);
        // a map without its own gets a pale dust of its ground rather than nothing
        var other = RoadDust.For("Elsewhere", Color.Hex("#336699"));
        // The ground #336699 has more blue (0x99) than red (0x33), and the fallback dust must keep
        // that order.
        Assert.True(other.Amount > 0f && other.Color.B > other.Color.R);
    }

    [Fact]
    public void Headless_the_dust_is_only_counted()
    {
        var (g, trail) = Boot(1);
        using var _ = g;
        PlayerBot.Install(g.Engine, 1, null);
        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");
        Assert.True(trail.Puffs > 0);
        // This test never sets emit, so Puffs rises while the emitters stay empty.
        Assert.All(trail.emitters, e => Assert.Equal(0, e.Count));
    }
}
