/*
 * Recreates pick-up and landing situations in the fully built game by moving bodies or changing
 * preferences by hand, then stepping the host and reading what the game recorded. Each test first
 * drives the game to the state it needs, since the singletons it reads exist only once the scene
 * is built. Positions are forced so that the outcome doesn't hang on where a flight happens to go.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>Pick-up and landing faults a player would meet, each shown through the built game.</summary>
public class PickupFaultTests
{
    /// <summary>
    /// The remote switch is set before ShowGems is called, so that this placement already reads it
    /// as on.
    /// </summary>
    private static GameFixture BootWithGems()
    {
        var prefs = new MemoryPreferences();
        var g = new GameFixture(3, prefs).ToMenu();
        FirebaseRemoteConfig.instance!.remoteConfigs[GemsManager.ShowKey] = "TRUE";
        GemsManager.instance!.ShowGems();
        return g;
    }

    [Fact]
    public void A_gem_the_flying_dummy_passes_through_counts_in_the_runs_gems()
    {
        using var g = BootWithGems();
        var gem = GemsManager.instance!.gemsObjects.First(o => o.GameObject.ActiveInHierarchy);
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 30));
        var rig = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        int before = DistanceManager.instance!.gemsCollected;
        // The dummy is put on the gem at rest, so it is still there when the next frames look for
        // contact.
        rig.Position = gem.Transform.Position;
        rig.Velocity = Vector3.Zero;
        g.Host.RunFrames(4);
        Assert.True(gem.GemCollected, "the dummy never reached the gem");
        Assert.Equal(before + gem.amountOfGems, DistanceManager.instance.gemsCollected);
    }

    [Fact]
    public void The_gems_are_placed_again_when_the_player_answers_the_privacy_question()
    {
        using var g = new GameFixture(3, askConsent: true);
        Assert.True(g.Host.RunUntil(() => PrivacyDialog.Current is { IsOpen: true } && GemsManager.instance is not null, 600));
        FirebaseRemoteConfig.instance!.remoteConfigs[GemsManager.ShowKey] = "TRUE";
        g.Host.RunSeconds(5f); // every placement of the start is done
        var gems = GemsManager.instance!.gemsObjects;
        // gem 0 was taken on another device of the same player: only a new placement hides it
        g.Prefs.SetInt(PickupPlacement.GemKey(0, 0), 1);
        // Proves that writing the preference alone leaves the gem showing; without this the final
        // check could pass with no new placement.
        Assert.True(gems[0].GameObject.ActiveSelf);
        PrivacyDialog.Current!.AcceptAll();
        g.Host.RunSeconds(GemsManager.ShowDelay + 0.5f);
        Assert.False(gems[0].GameObject.ActiveSelf, "the gems were not placed again after the answer");
    }

    [Fact]
    public void A_dummy_landing_on_sand_makes_the_landing_sound()
    {
        using var g = new GameFixture(3).ToMenu();
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 30));
        var thud = SoundManager.instance!.hitOnGround!;
        // the ground under the thin sand must not answer for it
        GameObject.Find("Ground")!.Layer = Layers.Default;
        thud.Stop();
        var sand = GameObject.Find("Sand")!.Transform.Position;
        var bodies = EasySuspension.instance!.rigidbodies;
        var main = EasySuspension.instance.ragDollForceOnStart!.rig!;
        // One shift for all bodies keeps the dummy's pose: with the main body at (0, 10, 50) and
        // the sand at (2, 0, 80), everything moves by (2, -8.8, 36).
        var shift = new Vector3(sand.X, 1.2f, sand.Z + 6f) - main.Position;
        foreach (var b in bodies) { b.Position += shift; b.Velocity = new Vector3(0, -4f, 0); b.AngularVelocity = Vector3.Zero; }
        bool played = false;
        // The sound is looked for after each step, since a short one could be over by the
        // sixtieth.
        for (int f = 0; f < 60 && !played; f++) { g.Host.Step(); played = thud.IsPlaying; }
        Assert.True(played, "the dummy fell on the sand without a sound");
    }
}
