/*
 * Tests how an on-screen stick moves the flying dummy sideways, when that is allowed and how its
 * speed is tuned. Rig builds a session, a carrier parented to a seat, a full-screen stick and the
 * pan component that links them. Launch takes the session through driving to flying, which
 * detaches the carrier; Hold then keeps the stick pushed while frames run. The tests read the
 * carrier's position and the pan component's flags, hint and label.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Tests.UI;

namespace Wrekko.Tests.Ragdoll;

public class InAirSteeringTests
{
    /// <summary>A session, a car seat carrying the dummy's carrier, the pan component and an on-screen stick.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly UIFixture Ui = new();
        public readonly GameManager Game;
        public readonly PanRagdoll_moveLeftRight Pan;
        public readonly Transform Seat, Carrier;
        public readonly Text Label;
        public readonly GameObject Hint;
        public readonly FirebaseRemoteConfig Config;

        public Rig(string remote = "TRUE", float max = 3f)
        {
            using (Ui.Engine.Components.Batch())
            {
                Config = new GameObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>();
                // The remote value is in place before any state change, because permission to
                // steer is settled when driving begins.
                Config.remoteConfigs["USE_STEERING_IN_AIR"] = remote;
                Game = new GameObject("GameManager").AddComponent<GameManager>();
                Seat = new GameObject("Seat").Transform;
                Seat.Position = new Vector3(0f, 1f, 5f);
                Carrier = new GameObject("Carrier", Seat).Transform;
                // In world space the carrier starts at (0, 1.3, 5), the seat's position plus this
                // offset.
                Carrier.LocalPosition = new Vector3(0f, 0.3f, 0f);
                var canvas = Ui.Canvas();
                var stick = UIFixture.Rect(canvas, "stick", new Vector2(1080, 1920), anchorMin: Vector2.Zero, pivot: Vector2.Zero);
                stick.GameObject.AddComponent<Joystick>().Radius = 100f;
                Label = new GameObject("PanText").AddComponent<Text>();
                Hint = new GameObject("Hint");
                Hint.SetActive(false);
                Pan = new GameObject("Pan").AddComponent<PanRagdoll_moveLeftRight>();
                Pan.ragdoll_ParentToMove = Carrier;
                Pan.maxRagdollOffsetOnXAxis = max;
                Pan.speed = 5f;
                Pan.panText = Label;
                Pan.steeringHint = Hint;
            }
            // This first frame lets the components start, and the speed label is expected to be
            // filled in after it.
            Ui.Host.Step();
        }

        /// <summary>Holds the stick pushed sideways by <paramref name="h"/> of its radius.</summary>
        public void Hold(float h)
        {
            // The press lands in the middle of the 1080 by 1920 stick area and is not released.
            // With a radius of 100, moving by h * 100 makes the stick read h: 0.11 is 11 units to
            // the right.
            Ui.Down(new Vector2(540, 960));
            Ui.MoveTo(new Vector2(540 + h * 100f, 960));
        }

        public void Launch()
        {
            // Skipping driving would leave steering undecided for the run, so it must come before
            // flying.
            Game.ChangeGameState(gameState.driving);
            Game.ChangeGameState(gameState.flying);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    // stick, start x of the carrier, moves right / left / not at all
    [InlineData(0.1f, 0f, 0)]
    [InlineData(0.11f, 0f, 1)]
    [InlineData(-0.1f, 0f, 0)]
    [InlineData(-0.11f, 0f, -1)]
    [InlineData(1f, 3f, 0)]      // at the limit it cannot go further right
    [InlineData(-1f, 3f, -1)]    // but it can come back
    [InlineData(-1f, -3f, 0)]
    [InlineData(1f, -3f, 1)]
    public void Stick_moves_the_flying_dummy_sideways_within_the_limit(float h, float startX, int direction)
    {
        using var r = new Rig();
        r.Launch();
        Assert.True(r.Pan.canSteerInAir);
        Assert.Null(r.Carrier.Parent);
        // The carrier has no parent by now, so this is a world position; y and z are the values it
        // already had.
        r.Carrier.Position = new Vector3(startX, 1.3f, 5f);
        r.Hold(h);
        r.Ui.Host.RunSeconds(0.5f);
        float moved = r.Carrier.Position.X - startX;
        // Even a stick at 0.11 must move the carrier more than 0.5 in half a second. Speed scaled
        // by the stick would give only 0.11 * 5 * 0.5 = 0.275, so past the 0.1 threshold the full
        // speed applies, about 2.5 in that time.
        if (direction == 0) Assert.Equal(0f, moved, 4);
        else Assert.True(moved * direction > 0.5f, $"moved {moved:0.000}");
        // The reported value is the raw stick reading, even when the threshold or the limit
        // prevents movement.
        Assert.Equal(h, r.Pan.steeringValue, 3);
    }

    [Fact]
    public void Sideways_speed_is_speed_times_the_step()
    {
        // The wide limit keeps the carrier from being stopped at 3, as about 5 units are covered
        // in the second.
        using var r = new Rig(max: 100f);
        r.Launch();
        r.Hold(1f);
        r.Ui.Host.Step(); // the press lands this frame
        float x0 = r.Carrier.Position.X;
        // Movement happens per fixed step, and a second of frames need not hold exactly 50 of
        // them, so the steps are counted from the fixed clock. Rounding removes floating point
        // error; 50 steps would give 50 * 5 * 0.02 = 5.
        long steps0 = (long)Math.Round(r.Ui.Engine.Time.FixedTime / 0.02);
        r.Ui.Host.RunSeconds(1f);
        long steps = (long)Math.Round(r.Ui.Engine.Time.FixedTime / 0.02) - steps0;
        Assert.Equal(steps * 5f * 0.02f, r.Carrier.Position.X - x0, 3);
    }

    [Theory]
    // remote value, allowed in the air
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    [InlineData("", false)]
    [InlineData("FALSE", false)]
    public void Steering_is_decided_per_run_and_off_outside_the_flight(string remote, bool allowed)
    {
        using var r = new Rig(remote);
        r.Game.ChangeGameState(gameState.driving);
        // Driving settles the permission, which only the exact upper case "TRUE" grants, but
        // steering itself stays off until the flight.
        Assert.Equal(allowed, r.Pan.canEvenUseIt);
        Assert.False(r.Pan.canSteerInAir);
        r.Game.ChangeGameState(gameState.flying);
        Assert.Equal(allowed, r.Pan.canSteerInAir);
        Assert.Equal(allowed, r.Hint.ActiveSelf);
        Assert.Null(r.Carrier.Parent);   // detached whether or not steering is allowed

        r.Game.ChangeGameState(gameState.dollStopped);
        Assert.False(r.Pan.canSteerInAir);
        Assert.False(r.Pan.canEvenUseIt);
        Assert.False(r.Hint.ActiveSelf);

        // The carrier is moved far off first, so the checks below show that the restart really
        // restores its parent and its local offset.
        r.Carrier.Position = new Vector3(2f, 7f, 40f);
        r.Game.OnRestart(false);
        Assert.Same(r.Seat, r.Carrier.Parent);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), r.Carrier.LocalPosition);
    }

    [Theory]
    // start speed, presses (+ up, - down), speed after, label
    [InlineData(14.9f, 1, 15f, "Pan speed 15.0")]
    [InlineData(14.9f, 2, 15f, "Pan speed 15.0")]
    [InlineData(2.1f, -1, 2f, "Pan speed 2.0")]
    [InlineData(2.1f, -3, 2f, "Pan speed 2.0")]
    [InlineData(5f, 1, 5.2f, "Pan speed 5.2")]
    public void Speed_buttons_keep_the_speed_between_two_and_fifteen(float start, int presses, float expected, string label)
    {
        using var r = new Rig();
        Assert.Equal("Pan speed 5.0", r.Label.Value);
        // Setting the field directly skips the buttons, so the label checked at the end must have
        // been refreshed by a press.
        r.Pan.speed = start;
        // Each press changes the speed by 0.2 and then clamps it: 14.9 + 0.2 = 15.1 becomes 15,
        // and 2.1 - 0.2 = 1.9 becomes 2. Further presses at a bound change nothing.
        for (int i = 0; i < Math.Abs(presses); i++)
            if (presses > 0) r.Pan.IncreaseSpeed(); else r.Pan.DecreaseSpeed();
        Assert.Equal(expected, r.Pan.speed, 4);
        Assert.Equal(label, r.Label.Value);
    }
}
