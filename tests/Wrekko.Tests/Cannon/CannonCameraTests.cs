/*
 * Exercises the cannon scene's cameras: the scope and its picture, the camera that follows a fired
 * dummy, and the side views that return to the cannon. Each test builds its own CannonRig and
 * enters the cannon before it reads the shared instances, since those belong to the scene just
 * built. Time moves only when the test runs the host, so a check straight after a call sees its
 * immediate effect, and one after RunSeconds or RunFrames sees what timers and updates did.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Cannon;

namespace Wrekko.Tests.Cannon;

public class CannonCameraTests
{
    [Fact]
    public void The_scope_cycles_its_levels_and_narrows_its_view()
    {
        using var rig = new CannonRig().InCannon();
        var scope = CannonCameraSetResolution.instance!;
        Assert.Equal(3, scope.scopeIndex);
        Assert.Equal(20f, scope.cam!.FieldOfView);
        Assert.True(scope.cam.Enabled && scope.scopeObj!.ActiveSelf);
        Assert.Equal(1f, scope.cam.ViewportAspect);
        var seen = new List<(int, float)>();
        // Three steps from index 3 show the wrap: 4 goes back to 3, not to zero, and the view
        // alternates between 10 and 20 degrees.
        for (int i = 0; i < 3; i++)
        {
            scope.IncreaseScope();
            seen.Add((scope.scopeIndex, scope.cam.FieldOfView));
        }
        Assert.Equal([(4, 10f), (3, 20f), (4, 10f)], seen);
        Assert.Equal(scope.distance / 4f, scope.distVal);
    }

    // the picture once kept the phone's window fractions and sat small in a corner of its frame on a wider window
    [Theory]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    [InlineData(810, 1080)]
    public void The_scope_picture_fills_its_frame_on_every_window(int width, int height)
    {
        using var rig = new CannonRig().InCannon();
        // The window changes after the scene is up, so the viewport has to be worked out again;
        // the frames that follow give layout and camera the chance to do so.
        rig.Host.Engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        rig.Host.RunFrames(2);
        var scope = CannonCameraSetResolution.instance!;
        var frame = scope.scopeObj!.GetComponent<Wrekko.Engine.UI.RectTransform>()!.Rect;
        // The frame's Y is its lower edge counted upwards, while the viewport counts down from the
        // top. On a canvas 1000 high, a frame at 100 with height 200 has its inner top at 288,
        // which gives y = 0.712.
        var canvas = Wrekko.Engine.UI.UILayout.CanvasRect;
        // inside the rim: the frame's rectangle less its 12-unit border, as fractions of the window from its top left
        float x = (frame.X + 12f) / canvas.Width, y = (canvas.Height - (frame.Y + frame.Height - 12f)) / canvas.Height;
        // The border comes off both sides, hence 24 for a rim of 12.
        float w = (frame.Width - 24f) / canvas.Width, h = (frame.Height - 24f) / canvas.Height;
        var v = scope.cam!.Viewport;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(w, v.Z, 3);
        Assert.Equal(h, v.W, 3);
    }

    [Fact]
    public void Each_shot_is_followed_and_the_fire_button_and_scope_come_back_except_after_the_last()
    {
        using var rig = new CannonRig().InCannon();
        var cams = CannonCameraManager.instance!;
        var scope = CannonCameraSetResolution.instance!;
        var shooter = ForceOnCannon.instance!;
        // No frame runs between the shot and the next four checks, so MakeAShot itself must free
        // the camera from its parent and hide the button and scope.
        shooter.MakeAShot();
        Assert.True(cams.canFollowRagdoll);
        Assert.Null(cams.cameraMainObject!.Transform.Parent);
        Assert.False(rig.End.FireButton!.ActiveSelf);
        Assert.False(scope.scopeObj!.ActiveSelf);
        rig.Host.RunSeconds(1f);
        var target = cams.targetTransformToFollow!;
        Assert.Equal(target.Position - cams.distance, cams.cameraMainObject.Transform.Position);
        // The camera sits at the target minus distance, so distance is also the direction towards
        // the dummy. A dot product above 0.999 allows about 2.5 degrees of error.
        Assert.True(System.Numerics.Vector3.Dot(cams.cameraMainObject.Transform.Forward, System.Numerics.Vector3.Normalize(cams.distance)) > 0.999f, "the dummy is not in the middle of the view");
        // With the second above this makes 3.4 seconds since the shot, the same wait the later
        // shots get in one go.
        rig.Host.RunSeconds(2.4f);
        Assert.False(cams.canFollowRagdoll);
        Assert.Same(cams.cameraCannonParent, cams.cameraMainObject.Transform.Parent);
        Assert.True(rig.End.FireButton.ActiveSelf);
        Assert.True(scope.scopeObj.ActiveSelf);

        shooter.MakeAShot();
        rig.Host.RunSeconds(3.4f);
        shooter.MakeAShot(); // the last
        Assert.False(cams.canEnableFireButton);
        rig.Host.RunSeconds(3.4f);
        // After the last shot the camera still goes back to its parent; just the button and the
        // scope stay hidden.
        Assert.Same(cams.cameraCannonParent, cams.cameraMainObject.Transform.Parent);
        Assert.False(rig.End.FireButton.ActiveSelf);
        Assert.False(scope.scopeObj.ActiveSelf);
    }

    [Fact]
    public void Skipping_a_side_view_returns_to_the_cannon_and_the_pending_return_does_not_fire_later()
    {
        using var rig = new CannonRig().InCannon();
        var cams = CannonCameraManager.instance!;
        cams.SetSpecificCameraByIndex(1);
        Assert.True(cams.cameraObjects[1].ActiveSelf);
        Assert.Same(cams.cameraObjects[1].GetComponent<Camera>(), Camera.Main);
        rig.Host.RunSeconds(1f);
        cams.SkipCameraWatching();
        Assert.True(cams.cameraObjects[0].ActiveSelf);
        Assert.Same(cams.mCam, Camera.Main);
        // View 2 is opened and skipped with no time passing, which leaves two cancelled returns
        // behind when view 1 opens again.
        cams.SetSpecificCameraByIndex(2);
        cams.SkipCameraWatching();
        cams.SetSpecificCameraByIndex(1);
        // The first view's return was started a second earlier, so if still pending it would fire
        // one second before this view's own. Stopping half a second short falls between the two,
        // and the extra second below passes the real return.
        rig.Host.RunSeconds(cams.timeToBackToMainCamera - 0.5f);
        Assert.True(cams.cameraObjects[1].ActiveSelf); // an earlier, skipped return did not cut this view short
        rig.Host.RunSeconds(1f);
        Assert.True(cams.cameraObjects[0].ActiveSelf);
    }

    [Fact]
    public void A_dummy_entering_the_stop_volume_ends_the_follow()
    {
        using var rig = new CannonRig().InCannon();
        var cams = CannonCameraManager.instance!;
        ForceOnCannon.instance!.MakeAShot();
        Assert.True(cams.canFollowRagdoll);
        var stop = CannonSceneryTests.All<CameraTriggerStopFollow>().Single();
        // The volume's trigger is called directly with one of the dummy's bodies, without flying
        // it there. No time has passed since the shot, so a timed return cannot be what ends the
        // follow.
        CannonFlightTests.CallTrigger(stop, CannonRagdollBehaviour.instance!.rigids[0]);
        Assert.False(cams.canFollowRagdoll);
    }

    [Fact]
    public void A_dummy_resting_at_the_far_end_never_cuts_a_later_follow_short()
    {
        using var rig = new CannonRig(SceneryVariant.var_b).InCannon();
        rig.Host.FrameTime = 0.1f; // a slow machine's frames
        var cams = CannonCameraManager.instance!;
        var shooter = ForceOnCannon.instance!;
        // The second shot repeats the first one's aim, towards where that dummy went, and the
        // third goes to the other side.
        foreach (var yaw in new[] { -5f, -5f, 5f })
        {
            Assert.True(rig.Host.RunUntil(() => rig.End.FireButton!.ActiveInHierarchy, 300));
            shooter.cannonPipe!.Parent!.LocalRotation = MathUtil.Euler(3f, yaw, 0f);
            shooter.MakeAShot();
            // Twelve frames of 0.1 seconds put the check 1.2 seconds into the flight, when the
            // follow must still be running.
            rig.Host.RunFrames(12);
            Assert.True(cams.canFollowRagdoll, "the follow ended early");
            Assert.Equal(cams.targetTransformToFollow!.Position - cams.distance, cams.cameraMainObject!.Transform.Position);
        }
    }
}
