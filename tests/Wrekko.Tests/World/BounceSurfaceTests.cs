/*
 * Follows the bounce boost from the stored level to the rebound it causes. Boot starts a game with
 * a given level and plenty of coins, a click on the boost's money button raises the level, and
 * DropAndRebound measures the result. The dummy's colliders share one material, so a purchase
 * changes that single surface and the bodies of the next flight take its value as their
 * restitution. Figures on the map must hold other materials, or the boost would alter them as
 * well.
 */
using System.Numerics;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Economy;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>The bounce boost sets the bounciness of the player's dummy, checked on the built map.</summary>
public class BounceSurfaceTests
{
    /// <summary>
    /// Level and coins are stored before the game boots, so it starts with them; the fixed seed
    /// keeps the drops of different levels comparable.
    /// </summary>
    private static GameFixture Boot(int storedLevel)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("dollBounce", storedLevel);
        prefs.SetInt("playerCoins", 1_000_000);
        return new GameFixture(5, prefs).ToMenu();
    }

    /// <summary>
    /// Single throws unless exactly one boost has this type, so a missing or doubled boost fails
    /// here.
    /// </summary>
    private static Boost BounceBoost() => BoostsManager.instance!.boosts.Single(b => b.boostType == BoostType.dollBounce);

    /// <summary>
    /// Drops the dummy, limp and still, from 6 m onto the grass past the water and returns how far its centre of
    /// mass climbs again after the first impact.
    /// </summary>
    private static float DropAndRebound(GameFixture g)
    {
        var s = EasySuspension.instance!;
        var root = s.ragDoll!;
        // Detached from its parent so that the position set below is a world position and the fall
        // is independent of the car.
        root.Transform.SetParent(null);
        var b0 = MapCatalogue.Maps[0].Base;
        root.Transform.Position = new Vector3(0, 6f, b0.FieldStartZ + b0.SandLength + b0.WaterLength + 3f);
        root.SetActive(true);
        float low = float.MaxValue, climb = 0f;
        bool landed = false;
        for (int i = 0; i < 240; i++)
        {
            g.Host.Step();
            // Height and vertical speed are averages weighted by mass, so a flailing light limb
            // hardly counts as a bounce.
            float m = 0f, y = 0f, vy = 0f;
            foreach (var b in s.rigidbodies) { m += b.Mass; y += b.Mass * b.Position.Y; vy += b.Mass * b.Velocity.Y; }
            y /= m; vy /= m;
            // Being low is not enough to count as landed: a free fall from 6 m to 1.2 m reaches
            // about 9.7 m/s, so a speed still beyond 9 means the ground has not braked the dummy
            // yet.
            if (!landed) { landed = y < 1.2f && vy > -9f; if (!landed) continue; }
            // The climb is measured from the lowest point so far, so a dummy that only sinks or
            // lies still scores 0.
            low = MathF.Min(low, y);
            climb = MathF.Max(climb, y - low);
        }
        Assert.True(landed, "the dummy never reached the ground");
        return climb;
    }

    /// <summary>
    /// A level is worth 0.00875 and the click adds one: 40 becomes 41 * 0.00875 = 0.35875. Level
    /// 114 starts at 0.9975 and meets the cap through this purchase, while 300 is capped from the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(1, 0.01750f)]
    [InlineData(40, 0.35875f)]
    [InlineData(114, 1f)] // 1.0063 capped: a surface never gives back more than it takes
    [InlineData(300, 1f)]
    public void Buying_a_bounce_level_sets_the_dummy_surface_and_saves_the_level(int storedLevel, float bouncinessAfter)
    {
        using var g = Boot(storedLevel);
        var boost = BounceBoost();
        var surface = boost.physicMaterial;
        Assert.NotNull(surface);
        var dummy = EasySuspension.instance!.rigidbodies;
        // Same compares references: the colliders must hold this very object, or changing it would
        // not reach them.
        Assert.All(dummy, b => Assert.All(b.Colliders, c => Assert.Same(surface, c.Material)));
        Assert.Equal(MathF.Min(0.00875f * storedLevel, 1f), surface!.Bounciness, 5);

        boost.upgradeForMoney!.Click();

        Assert.Equal(storedLevel + 1, g.Prefs.GetInt("dollBounce", 0));
        Assert.Equal(bouncinessAfter, surface.Bounciness, 5);
        // the bodies of the next flight carry it
        DropAndRebound(g);
        Assert.All(dummy, b => Assert.Equal(bouncinessAfter, b.Body!.Restitution, 5));
    }

    [Fact]
    public void A_bouncier_dummy_bounces_off_the_grass_where_a_plain_one_stays_down()
    {
        float plain, bouncy;
        using (var g = Boot(1)) plain = DropAndRebound(g);
        // A second game, so nothing from the plain drop carries over. The click takes level 99 to
        // 100, a bounciness of 0.875 against 0.00875 at level 1.
        using (var g = Boot(99))
        {
            BounceBoost().upgradeForMoney!.Click();
            bouncy = DropAndRebound(g);
        }
        Assert.True(plain < 0.1f, $"the level-1 dummy climbed {plain:F2} m after the impact");
        Assert.True(bouncy > 0.3f, $"the level-100 dummy climbed only {bouncy:F2} m after the impact");
    }

    [Fact]
    public void Figures_keep_their_own_surface()
    {
        using var g = Boot(60);
        var surface = BounceBoost().physicMaterial!;
        var figures = new List<RagdollActivation>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(figures, includeInactive: true);
        // Assert.All passes on an empty list, so the figures and their colliders must first be
        // shown to exist.
        Assert.NotEmpty(figures);
        var colliders = new List<Collider>();
        foreach (var f in figures) f.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.NotSame(surface, c.Material));
    }
}
