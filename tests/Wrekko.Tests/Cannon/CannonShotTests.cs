/*
 * Checks aiming, firing and the supply of dummies in the cannon scene. The aiming tests need only
 * a bare engine with one CannonBehaviour, and call Aim with a fixed time step. The others boot the
 * game through CannonRig and follow a shot from ForceOnCannon to the dummies kept by
 * CannonRagdollBehaviour, the counter and the end-of-game panels. The first three places in the
 * dummy array are the normal shots, and the fourth is the extra one earned by a video.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Cannon;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Cannon;

public class CannonShotTests
{
    /// <summary>A bare scene holding one component under test.</summary>
    private static HeadlessHost Bare()
    {
        // Rethrowing makes an exception inside the engine fail the test. The caller owns the host
        // and must dispose it.
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        host.Engine.Scenes.Register("Test", () => { });
        // A scene has to be loaded before the tests create objects, and the empty builder keeps it
        // free of anything else.
        host.Engine.Scenes.LoadNow("Test");
        return host;
    }

    /// <summary>
    /// Yaw is given as 0 to 360 while the limits are signed, so 329 means -31, one degree past the
    /// left limit of -30. The first two rows pin the dead zone: an input of 0.09 is ignored and 0.1
    /// turns the cannon.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.09f, false)]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0f, -0.1f, true)]
    [InlineData(31f, 1f, false)]   // past the right limit: no further right
    [InlineData(31f, -1f, true)]   // but back to the left
    [InlineData(35f, 1f, false)]
    [InlineData(35f, -1f, false)]  // beyond the margin: stuck both ways
    [InlineData(329f, -1f, false)] // past the left limit
    [InlineData(329f, 1f, true)]
    public void The_cannon_turns_only_inside_its_limits(float yaw, float h, bool turns)
    {
        using var host = Bare();
        var aim = new GameObject("Barrel").AddComponent<CannonBehaviour>();
        aim.horizontalMin = -30f; aim.horizontalMax = 30f; aim.rotationSpeed = 40f;
        aim.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        aim.Aim(h, 0f, 0.02f);
        // Signed undoes the wrap at 360: a small turn left from 0 may read as just under 360, and
        // would otherwise count as almost a full circle.
        float moved = MathF.Abs(MathUtil.Signed(aim.Transform.LocalEulerAngles.Y - yaw));
        Assert.Equal(turns, moved > 0.01f);
        Assert.True(MathF.Abs(MathUtil.Signed(aim.Transform.LocalEulerAngles.Z)) < 0.01f, "the barrel rolled");
    }

    /// <summary>
    /// A smaller pitch points higher. Full stick for one step gives 40 degrees per second * 0.02 s
    /// = 0.8 degrees, and 334 means -26, already past the highest tilt of -25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true, -0.8f)]    // stick up raises the barrel
    [InlineData(0f, -1f, true, 0.8f)]
    [InlineData(10f, -1f, false, 0f)]    // already at its lowest
    [InlineData(334f, 1f, false, 0f)]    // already past its highest
    public void The_barrel_tilts_up_with_the_stick_inside_its_limits(float pitch, float v, bool tilts, float change)
    {
        using var host = Bare();
        var aim = new GameObject("Barrel").AddComponent<CannonBehaviour>();
        aim.verticalMin = -25f; aim.verticalMax = 8f; aim.rotationSpeed = 40f;
        aim.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        aim.Aim(0f, v, 0.02f);
        float d = MathUtil.Signed(aim.Transform.LocalEulerAngles.X - pitch);
        Assert.Equal(tilts, MathF.Abs(d) > 0.01f);
        // The amount is compared to two decimals, and only where a tilt is expected.
        if (tilts) Assert.Equal(change, d, 2);
    }

    [Fact]
    public void Firing_before_the_cannon_is_ready_does_nothing_not_even_the_sounds()
    {
        using var rig = new CannonRig();
        rig.Host.Engine.Scenes.Load(CannonScene.SceneName);
        // Half a second is enough for the scene's objects to exist but not for the cannon to be
        // ready. InCannon is not used because it would wait for exactly that.
        rig.Host.RunFrames(30);
        var shooter = ForceOnCannon.instance!;
        var blast = CannonSoundManager.instance!.cannonblast!;
        shooter.MakeAShot();
        Assert.False(blast.IsPlaying);
        Assert.False(shooter.ragdollInformation!.ragdollObjectMain.ActiveSelf);
        Assert.Equal(0, CannonRagdollBehaviour.instance!.ragdollCounterIndex);
    }

    [Fact]
    public void Three_dummies_load_one_after_another_and_the_counter_follows()
    {
        using var rig = new CannonRig().InCannon();
        var dummies = CannonRagdollBehaviour.instance!;
        var shooter = ForceOnCannon.instance!;
        var counter = FindOne<CannonBallsCounter>();
        var loaded = new List<CannonRagdollInformationKeeper>();
        bool last = false;
        // Subscribed before firing, since the event comes during FireAll.
        shooter.LastShotPerformed += () => last = true;
        Assert.Equal("3/3", counter.counter!.Value);
        Assert.Equal(3, rig.FireAll());
        Assert.True(last);
        Assert.False(shooter.canShoot);
        // The index stops at the third dummy, 2, and does not run on to 3, where the extra dummy
        // is kept.
        Assert.Equal(2, dummies.ragdollCounterIndex);
        Assert.Equal("0/3", counter.counter.Value);
        Assert.All(counter.iconsForCounter, i => Assert.False(i.ActiveSelf));
        // every fired dummy is out of the barrel and in the scene
        for (int i = 0; i < 3; i++) Assert.True(dummies.cannonRagdollsInfKeeperArray[i].ragdollObjectMain.ActiveSelf);
        // The extra dummy must not come out with the normal shots.
        Assert.False(dummies.cannonRagdollsInfKeeperArray[3].ragdollObjectMain.ActiveSelf);
    }

    [Fact]
    public void Counter_shows_the_dummies_left_and_hides_the_fired_ones()
    {
        using var rig = new CannonRig().InCannon();
        var counter = FindOne<CannonBallsCounter>();
        // The argument is the number already fired: 3 - 1 leaves "2/3", and icons are hidden from
        // the front.
        counter.RefreshData(1);
        Assert.Equal("2/3", counter.counter!.Value);
        Assert.False(counter.iconsForCounter[0].ActiveSelf);
        Assert.True(counter.iconsForCounter[1].ActiveSelf && counter.iconsForCounter[2].ActiveSelf);
    }

    [Fact]
    public void Watching_a_video_after_the_last_shot_fires_one_extra_dummy_then_pays()
    {
        using var rig = new CannonRig().InCannon();
        var dummies = CannonRagdollBehaviour.instance!;
        var shooter = ForceOnCannon.instance!;
        var blast = CannonSoundManager.instance!.cannonblast!;
        rig.FireAll();
        // The offer comes some time after the last shot, so the test has to wait for it.
        Assert.True(rig.RunUntil(() => rig.End.oneMoreShotPropositionPanel!.ActiveSelf, 8f), "no offer");
        Assert.True(shooter.canPerformAdditionalShoot);

        // a closed video changes nothing
        dummies.UnlockAdditionalShot();
        rig.AnswerVideo(watch: false);
        Assert.True(rig.End.oneMoreShotPropositionPanel!.ActiveSelf);
        Assert.Equal(0, dummies.additionalShotsIndex);
        Assert.DoesNotContain(AnalyticsLog.Recent, r => r.Name == "CANNON_VIDEO_FOR_ADDITIONAL_SHOT");

        bool? available = null;
        // Subscribed after the refused video, so the value can only come from the second attempt.
        dummies.AdditionalShotAvailable += a => available = a;
        // The first video was used up by being shown, so another must load before the button can
        // work again.
        rig.VideoReady();
        dummies.UnlockAdditionalShot();
        rig.AnswerVideo(watch: true);
        Assert.Contains(AnalyticsLog.Recent, r => r.Name == "CANNON_VIDEO_FOR_ADDITIONAL_SHOT");
        Assert.False(rig.End.oneMoreShotPropositionPanel.ActiveSelf);
        Assert.True(rig.End.FireButton!.ActiveSelf);
        var extra = dummies.cannonRagdollsInfKeeperArray[3];
        // The reward loads the fourth dummy into the cannon but does not fire it; the player still
        // has to shoot.
        Assert.Same(extra, shooter.ragdollInformation);

        shooter.MakeAShot();
        Assert.True(extra.ragdollObjectMain.ActiveSelf);
        // A fired dummy is detached from the barrel, so turning the cannon no longer moves it.
        Assert.Null(extra.Transform.Parent);
        Assert.Equal(1, dummies.additionalShotsIndex);
        // A null also fails this check, so it proves both that the event was raised and that it
        // said no.
        Assert.False(available);
        Assert.False(shooter.canPerformAdditionalShoot);
        Assert.False(rig.End.FireButton.ActiveSelf);

        // no second extra shot: fire only plays the blast
        blast.Stop();
        shooter.MakeAShot();
        Assert.True(blast.IsPlaying);
        Assert.Equal(1, dummies.additionalShotsIndex);

        Assert.True(rig.RunUntil(() => rig.End.endCannonPanel!.ActiveSelf, 4.5f), "no payout after the extra shot");
    }

    [Fact]
    public void Unlimited_extra_shots_stay_available()
    {
        using var rig = new CannonRig().InCannon();
        var dummies = CannonRagdollBehaviour.instance!;
        dummies.isInfinite = true;
        var seen = new List<bool>();
        dummies.AdditionalShotAvailable += seen.Add;
        for (int i = 0; i < 5; i++) dummies.IncreaseAdditionalShotIndex();
        Assert.All(seen, Assert.True);
        // The check above passes on an empty list, so the count is what proves that each increase
        // raised the event.
        Assert.Equal(5, seen.Count);
        // Five increases go past the single extra place, and the index must still point into the
        // array.
        Assert.InRange(dummies.ragdollIndex, 0, dummies.cannonRagdollsInfKeeperArray.Length - 1);
    }

    [Fact]
    public void A_game_of_a_single_shot_still_reaches_its_end()
    {
        using var rig = new CannonRig();
        // The limit is changed inside the builder, right after the scene is built, so it is in
        // place before the cannon becomes ready and loads its dummies.
        rig.Host.Engine.Scenes.Register(CannonScene.SceneName, () =>
        {
            CannonScene.Build(CannonSceneries.Shipped, SceneryVariant.var_a);
            FindOne<CannonRagdollBehaviour>().maxRagdollsToUse = 1;
        });
        rig.InCannon();
        Assert.Equal(1, rig.FireAll());
        Assert.False(ForceOnCannon.instance!.canShoot);
        // The first shot is also the last one here, and must still start the way to the offer.
        Assert.True(rig.RunUntil(() => rig.End.oneMoreShotPropositionPanel!.ActiveSelf, 7f), "a one-shot game never ended");
    }

    /// <summary>
    /// Returns the first match in root order and throws when there is none. Inactive objects are
    /// searched too, so a component on a hidden panel can be found.
    /// </summary>
    internal static T FindOne<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found.Count > 0 ? found[0] : throw new InvalidOperationException($"no {typeof(T).Name}");
    }
}
