/*
 * Checks how a fired dummy flies, when it gets its gravity back and what happens when it meets a
 * building or the shark's water. Fire aims the pipe and shoots, and AllGravity reads the state of
 * the dummy's bodies. A dummy starts without gravity and regains it from a timer at about 1.5
 * seconds, from the gravity zone or from a hit, so the tests keep their time windows below 1.5
 * seconds to tell these causes apart. Some contacts are made by calling the trigger handler
 * directly through CallTrigger instead of by flight.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Cannon;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Cannon;

public class CannonFlightTests
{
    /// <summary>
    /// Aims by turning the pipe's parent, with angles in degrees: a negative X points upwards, Y
    /// turns sideways. The keeper is read before the shot, so the caller holds the dummy being
    /// fired whatever the shooter refers to afterwards.
    /// </summary>
    private static CannonRagdollInformationKeeper Fire(CannonRig rig, Vector3 euler)
    {
        var shooter = ForceOnCannon.instance!;
        shooter.cannonPipe!.Parent!.LocalRotation = MathUtil.Euler(euler);
        var keeper = shooter.ragdollInformation!;
        shooter.MakeAShot();
        return keeper;
    }

    /// <summary>
    /// True when all bodies match the given state. A dummy with mixed bodies gives false for both
    /// states, so asserting AllGravity(k, false) is stricter than denying AllGravity(k, true).
    /// </summary>
    private static bool AllGravity(CannonRagdollInformationKeeper k, bool on) => k.rigidbodies.All(b => b.UseGravity == on);

    [Fact]
    public void A_dummy_that_touches_nothing_flies_straight_for_a_second_and_a_half_then_falls()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        // up and to the side, over everything
        var k = Fire(rig, new Vector3(-20f, -28f, 0f));
        var start = k.ragdollRigidbodyToShoot.Position;
        rig.Host.RunSeconds(1.4f);
        Assert.True(AllGravity(k, false));
        var v = k.ragdollRigidbodyToShoot.Velocity;
        Assert.True(v.Y > 0f, "the dummy already dropped");
        // 1.4 + 0.2 puts this check at 1.6 seconds, just past the moment the timer restores
        // gravity.
        rig.Host.RunSeconds(0.2f);
        Assert.True(AllGravity(k, true));
        Assert.Null(k.Transform.Parent);
        rig.Host.RunSeconds(1f);
        Assert.True(k.ragdollRigidbodyToShoot.Velocity.Y < v.Y - 5f);
        Assert.True(Vector3.Distance(start, k.ragdollRigidbodyToShoot.Position) > 40f);
    }

    [Fact]
    public void The_gravity_zone_gives_gravity_back_once_per_scene()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        var zone = CannonShotTests.FindOne<CannonGravityActivator>();
        var first = Fire(rig, new Vector3(-4f, 0f, 0f));
        // The limit of 1.4 seconds ends before the timer would act, so gravity found here comes
        // from the zone.
        Assert.True(rig.RunUntil(() => zone.isActivated, 1.4f), "the first dummy never reached the zone");
        Assert.True(AllGravity(first, true));

        // the second dummy flies through the same zone with no gravity from it
        Assert.True(rig.RunUntil(() => rig.End.FireButton!.ActiveSelf, 5f));
        var second = Fire(rig, new Vector3(-4f, 0f, 0f));
        // At 1.3 seconds the timer has not acted yet, and the dummy has had time to pass the zone
        // that the first one reached within 1.4.
        rig.Host.RunSeconds(1.3f);
        Assert.True(AllGravity(second, false));
    }

    [Fact]
    public void A_hit_gives_gravity_back_only_to_the_dummy_fired_last_and_only_once()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        var dummies = CannonRagdollBehaviour.instance!;
        var k = Fire(rig, new Vector3(-20f, -28f, 0f));
        Assert.True(AllGravity(k, false));
        Assert.False(dummies.rigidsOn);
        // Stands in for a collision by making the call directly, well before the timer is due.
        dummies.TurnOnRigids(true);
        Assert.True(AllGravity(k, true));
        // Gravity is switched off by hand so that a second call which did act would be visible.
        foreach (var b in k.rigidbodies) b.UseGravity = false;
        dummies.TurnOnRigids(true); // a second hit of the same dummy does nothing
        Assert.True(AllGravity(k, false));
    }

    [Fact]
    public void A_dummy_flying_into_a_building_collapses_it_is_paid_and_falls()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        var building = CannonShotTests.FindOne<CannonActivateWholeSegment>();
        var target = building.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var from = ForceOnCannon.instance!.cannonPipe!.Position;
        var d = target - from;
        // Without gravity the dummy flies along a straight line, so plain angles are enough to
        // hit. An offset of (10, 0, 10) gives a yaw of 45, and (0, 10, 10) a pitch of -45, negated
        // because upwards is negative.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        var k = Fire(rig, new Vector3(pitch, yaw, 0f));
        Assert.True(rig.RunUntil(() => building.isActivated, 2f), "the building never collapsed");
        Assert.All(building.segment.SelectMany(s => s.rigidbodies), rb => Assert.False(rb.IsKinematic));
        Assert.True(rig.RunUntil(() => rig.End.hitsCount > 0, 1f), "no piece paid");
        Assert.True(AllGravity(k, true));
        // Chests in the collapsing segments may open and pay as well, so their coins are taken off
        // before the total is compared with hits times the price of a piece.
        Assert.Equal(rig.End.hitsCount * CannonSceneryBuilder.CoinsForPiece, rig.End.coinsCollected - ChestCoins(building));
    }

    /// <summary>
    /// Counts opened coin chests alone. Element chests are left out because opening one adds no
    /// coins, and gem chests because they do not enter the coin total.
    /// </summary>
    private static int ChestCoins(CannonActivateWholeSegment b) =>
        b.segment.SelectMany(s => s.cannonChests).Where(c => c.isRewardGivenAlready && c.isCoinsReward && !c.isElementAsReward).Sum(c => c.amountOfReward);

    [Fact]
    public void The_shark_water_shows_the_shark_camera_and_blocks_the_fire_button_until_it_ends()
    {
        using var rig = new CannonRig(SceneryVariant.var_a).InCannon();
        var cams = CannonCameraManager.instance!;
        var shark = Cannon_SharkCamActivator.instance!;
        Fire(rig, new Vector3(-20f, -28f, 0f));
        rig.Host.RunFrames(5);
        // the dummy drops into the shark's water
        var dummy = CannonRagdollBehaviour.instance!.rigids[0];
        CallTrigger(shark, dummy);
        Assert.True(cams.isBlockedByShark);
        Assert.True(cams.sharkCameraObj!.ActiveSelf);
        Assert.False(cams.cameraMainObject!.ActiveSelf);
        CallTrigger(shark, dummy); // a second splash while it shows changes nothing
        // The shark view is still on after 3.4 seconds and over by 4.1, while the ragdoll follow
        // ends before that. The overlap is the point: the end of the follow must not bring back
        // the scope or the fire button early.
        rig.Host.RunSeconds(3.4f); // the follow ends meanwhile
        Assert.False(cams.canFollowRagdoll);
        Assert.False(rig.End.FireButton!.ActiveSelf);
        var scope = CannonCameraSetResolution.instance!;
        Assert.False(scope.scopeObj!.ActiveSelf); // the follow's end does not put the scope over the shark
        rig.Host.RunSeconds(0.7f);
        Assert.True(scope.scopeObj.ActiveSelf);
        Assert.False(cams.isBlockedByShark);
        Assert.True(cams.cameraMainObject.ActiveSelf);
        Assert.True(rig.End.FireButton.ActiveSelf);
    }

    /// <summary>
    /// Runs the handler at once, without a physics step, and works on inactive timing as well as
    /// during flight. The collider must sit on the same object as the body, otherwise it throws.
    /// Shared with the reward tests.
    /// </summary>
    internal static void CallTrigger(Component target, Rigidbody body)
    {
        var collider = body.GameObject.GetComponent<Collider>() ?? throw new InvalidOperationException("no collider");
        target.OnTriggerEnter(collider);
    }
}
