/*
 * Measures what each perk does to play, comparing a run without the element to one with it. For
 * the perks tried in small scenes, Measure picks a scene method, which builds a PerkWorld, adds
 * the objects, steps once, starts the run and returns one number that should be larger with the
 * perk. StartRun has to come before the event being measured, since worn perks count only from the
 * driving state on. Launch speed and wheel steering need the complete game and are measured by
 * PlayRun. TapOn and WheelLookup are helpers for these scenes.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Vehicles;
using Wrekko.Game.Course;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;
using Wrekko.Tests.World;

namespace Wrekko.Tests.Elements;

/// <summary>
/// Each perk, worn or not, in the situation it is made for: the same scene played twice, once without the element
/// and once with it equipped when the run starts, must come out measurably different.
/// </summary>
public class PerkTests
{
    /// <summary>A course-object world with a session, the element manager holding one element of the perk, and the run's perk holder.</summary>
    private sealed class PerkWorld : IDisposable
    {
        public readonly WorldRig World;
        public readonly GameManager Session;
        public readonly Element Worn;

        /// <summary>
        /// Builds the same world whether or not the element is worn; the equipped flag is the
        /// single difference between the two measurements.
        /// </summary>
        public PerkWorld(ElementPerk perk, float value, bool wearing, Dictionary<string, string>? remote = null)
        {
            World = new WorldRig(remote: remote);
            using (World.F.Engine.Components.Batch())
            {
                var manager = new GameObject("elements").AddComponent<ElementManager>();
                manager.useRentingSystem = false;
                // The number is written with the invariant culture, because a decimal comma, as in
                // 0,5, would break the JSON.
                var json = $$"""{ "elements": [ { "id": "E", "type": "Gadget", "perk": "{{perk}}", "perkValue": {{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] }""";
                manager.elements = ElementCatalogue.Place(manager.Transform, ElementCatalogue.Parse(json));
                Worn = manager.elements[0];
                // Marks the element as worn without bringing its perk into force. That is left to
                // ElementPerksInRun when the state changes.
                Worn.elementEquipped = wearing;
                Session = new GameObject("session").AddComponent<GameManager>();
                new GameObject("perks").AddComponent<ElementPerksInRun>();
            }
            World.Host.Step();
        }

        /// <summary>The run starts: the worn perks come in force.</summary>
        public void StartRun() => Session.ChangeGameState(gameState.driving);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A perk without a scene here throws, so a row added to WorldPerks without its scene fails
    /// clearly.
    /// </summary>
    private static float Measure(ElementPerk perk, float value, bool wearing) => perk switch
    {
        ElementPerk.bonusForDestObjects => BrokenCrateCoins(value, wearing),
        ElementPerk.biggerTriggerOnGems => GemsTakenPassingBy(value, wearing),
        ElementPerk.steeringInAir => SidewaysInAir(value, wearing),
        ElementPerk.hipsKickInAir => HipsUpAfterTap(value, wearing),
        ElementPerk.obstaclesResistance => SpeedAfterCrate(value, wearing),
        ElementPerk.costumeWaterBounce => UpAfterBounce(value, wearing, trampoline: false),
        ElementPerk.costumeTramBounce => UpAfterBounce(value, wearing, trampoline: true),
        _ => throw new ArgumentOutOfRangeException(nameof(perk)),
    };

    /// <summary>
    /// The factors sit a little under the expected gain to leave room for rounding and physics: a
    /// bonus of 0.5 turns 40 coins into 60, a ratio of 1.5 against the 1.49 demanded. A factor of 1
    /// asks for no more than a larger result.
    /// </summary>
    public static TheoryData<ElementPerk, float, float> WorldPerks => new()
    {
        // perk, its amount, what it multiplies the measure by at least
        { ElementPerk.bonusForDestObjects, 0.5f, 1.49f },
        { ElementPerk.biggerTriggerOnGems, 0.5f, 1f },
        { ElementPerk.steeringInAir, 0.8f, 1.7f },
        { ElementPerk.hipsKickInAir, 6f, 1f },
        { ElementPerk.obstaclesResistance, 0.6f, 1.02f },
        { ElementPerk.costumeWaterBounce, 0.4f, 1.35f },
        { ElementPerk.costumeTramBounce, 0.4f, 1.35f },
    };

    [Theory, MemberData(nameof(WorldPerks))]
    public void A_worn_perk_changes_what_it_acts_on_and_nothing_without_it(ElementPerk perk, float value, float atLeast)
    {
        float without = Measure(perk, value, wearing: false);
        float with = Measure(perk, value, wearing: true);
        Assert.True(with > without, $"{perk}: {with} with, {without} without");
        // A ratio means nothing when the plain measure is zero or negative, as for a gem that was
        // missed, so there the strict comparison above has to do.
        if (without > 0f) Assert.True(with >= without * atLeast, $"{perk}: {with} with, {without} without");
    }

    private static float BrokenCrateCoins(float value, bool wearing)
    {
        using var w = new PerkWorld(ElementPerk.bonusForDestObjects, value, wearing);
        ResetPositionAfterRestart crate;
        using (w.World.F.Engine.Components.Batch()) crate = Crate(new Vector3(0, 0.6f, 0), coins: 40);
        w.World.Host.Step();
        w.StartRun();
        // The car's nose starts 3.5 from the crate's centre and the trigger reaches out 0.8. At
        // speed 10 the gap of 2.7 takes about 0.27 seconds, well inside the second that is run.
        Ram(w.World, new Vector3(0, 0.6f, -5), 10f, withDrive: false);
        w.World.Host.RunSeconds(1f);
        return w.World.Scorer.differentBonuses;
    }

    private static float SpeedAfterCrate(float value, bool wearing)
    {
        using var w = new PerkWorld(ElementPerk.obstaclesResistance, value, wearing);
        // At 600 the crate has half the mass of the car, so the hit costs enough speed for the
        // resistance to show.
        using (w.World.F.Engine.Components.Batch()) Crate(new Vector3(0, 0.6f, 0), coins: 0, mass: 600f);
        w.World.Host.Step();
        w.StartRun();
        var car = Ram(w.World, new Vector3(0, 0.6f, -5), 12f, withDrive: true);
        w.World.Host.RunSeconds(1f);
        return car.Velocity.Z;
    }

    /// <summary>
    /// Builds a crate with a solid unit cube inside a trigger 1.6 wide. The trigger stands out 0.3
    /// on each side, so a car enters it before it touches the solid part.
    /// </summary>
    private static ResetPositionAfterRestart Crate(Vector3 at, int coins, float mass = 4f)
    {
        var go = new GameObject("crate") { Layer = Layers.Obstacles };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var t = go.AddComponent<BoxCollider>();
        t.Size = new Vector3(1.6f, 1.6f, 1.6f);
        t.IsTrigger = true;
        go.AddComponent<Rigidbody>().Mass = mass;
        var hit = go.AddComponent<ResetPositionAfterRestart>();
        hit.coinsForHit = coins;
        return hit;
    }

    private static Rigidbody Ram(WorldRig world, Vector3 from, float speed, bool withDrive)
    {
        var car = new GameObject("car") { Layer = Layers.Car };
        car.Transform.Position = from;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 3f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.UseGravity = false;
        if (withDrive) car.AddComponent<RearWheelDrive>().rigid = body;
        // One step runs with the car in place; only then is the body made dynamic and, after that,
        // given its speed.
        world.Host.Step();
        body.IsKinematic = false;
        body.Velocity = new Vector3(0, 0, speed);
        return body;
    }

    private static float GemsTakenPassingBy(float value, bool wearing)
    {
        using var w = new PerkWorld(ElementPerk.biggerTriggerOnGems, value, wearing);
        GemsObject gem;
        using (w.World.F.Engine.Components.Batch())
        {
            var go = new GameObject("gem");
            go.Transform.Position = new Vector3(0, 5, 0);
            // The trigger's radius of 1.4 falls 0.3 short of the passing dummy, so the gem is
            // taken only if the perk widens it by more than that.
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 1.4f;
            c.IsTrigger = true;
            gem = go.AddComponent<GemsObject>();
            var holder = new GameObject("gems").AddComponent<GemsManager>();
            holder.gemsObjects = [gem];
        }
        w.World.Host.Step();
        w.StartRun();
        // the dummy flies past, its surface 1.7 from the gem's centre
        w.World.Dummy(new Vector3(2f, 5f, -6f), new Vector3(0, 0, 12f), radius: 0.3f);
        // At speed 12 the dummy covers about 14 units in this time, from 6 before the gem to well
        // past it.
        w.World.Host.RunSeconds(1.2f);
        return gem.GemCollected ? 1f : 0f;
    }

    private static float SidewaysInAir(float value, bool wearing)
    {
        // Steering in the air is switched on through a remote value in both runs, so the perk only
        // changes how strong it is.
        using var w = new PerkWorld(ElementPerk.steeringInAir, value, wearing, new() { ["USE_STEERING_IN_AIR"] = "TRUE" });
        Transform carrier;
        using (w.World.F.Engine.Components.Batch())
        {
            var seat = new GameObject("seat").Transform;
            carrier = new GameObject("carrier", seat).Transform;
            var pan = new GameObject("pan").AddComponent<PanRagdoll_moveLeftRight>();
            pan.ragdoll_ParentToMove = carrier;
            // A limit far beyond what speed 5 covers in a second, so clamping cannot hide the
            // difference.
            pan.maxRagdollOffsetOnXAxis = 100f;
            pan.speed = 5f;
        }
        w.World.Host.Step();
        w.StartRun();
        // Driving comes first to bring the perk into force, then flying, the state in which the
        // steering is tested.
        w.Session.ChangeGameState(gameState.flying);
        w.World.F.Engine.Input.SetKey(GameKey.Right, true);
        w.World.Host.RunSeconds(1f);
        return carrier.Position.X;
    }

    private static float HipsUpAfterTap(float value, bool wearing)
    {
        using var w = new PerkWorld(ElementPerk.hipsKickInAir, value, wearing);
        var hips = w.World.Dummy(new Vector3(0, 10, 0), new Vector3(0, 0, 5));
        using (w.World.F.Engine.Components.Batch()) new GameObject("kick").AddComponent<HipsKickInAir>().hips = hips;
        w.World.Host.Step();
        w.StartRun();
        w.Session.ChangeGameState(gameState.flying);
        // The tap is planned for the next frame, counted from now. Set before the steps above, it
        // would already have passed; the four frames that follow include it.
        w.World.F.Engine.InputSource = new TapOn(w.World.F.Engine.Time.FrameCount + 1);
        w.World.Host.RunFrames(4);
        return hips.Velocity.Y;
    }

    /// <summary>
    /// One scene for both bounce perks: the flag picks the perk, the layer of the volume and the
    /// behaviour's own mode.
    /// </summary>
    private static float UpAfterBounce(float value, bool wearing, bool trampoline)
    {
        var perk = trampoline ? ElementPerk.costumeTramBounce : ElementPerk.costumeWaterBounce;
        using var w = new PerkWorld(perk, value, wearing);
        // Starts 5 above the bouncer's centre and moves down at 6, so it arrives within the 1.2
        // seconds that are run.
        var dummy = w.World.Dummy(new Vector3(0, 6, 0), new Vector3(0, -6, 2));
        using (w.World.F.Engine.Components.Batch())
        {
            var b = WorldRig.Volume("bouncer", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trampoline ? Layers.Default : Layers.Water).AddComponent<BounceBehaviour>();
            b.isTrampoline = trampoline;
            b.param = "0.2";
            b.bounceForceOnRagdoll = new Vector3(0, 40, 20);
            b.ragdollRigidbody = w.World.FlightOf(dummy);
        }
        w.World.Host.Step();
        w.StartRun();
        w.World.Host.RunSeconds(1.2f);
        return dummy.Velocity.Y;
    }

    [Fact]
    public void Perks_are_in_force_from_the_start_of_a_run_to_the_return_to_the_menu()
    {
        using var w = new PerkWorld(ElementPerk.bonusForDestObjects, 0.5f, wearing: true);
        var em = ElementManager.instance!;
        // The element is already worn, yet its amount is 0 because no run has started.
        Assert.Equal(0f, em.PerkAmount(ElementPerk.bonusForDestObjects));
        w.StartRun();
        Assert.Equal(0.5f, em.PerkAmount(ElementPerk.bonusForDestObjects));
        Assert.Equal(1.5f, w.World.Scorer.bonusMultiplierFromElements, 4);
        w.Session.ChangeGameState(gameState.flying);
        w.Session.ChangeGameState(gameState.dollStopped);
        // Neither the flight nor the stop of the dummy ends the perk; OnRestart does.
        Assert.Equal(0.5f, em.PerkAmount(ElementPerk.bonusForDestObjects));
        w.Session.OnRestart(false);
        Assert.Equal(0f, em.PerkAmount(ElementPerk.bonusForDestObjects));
        Assert.Equal(1f, w.World.Scorer.bonusMultiplierFromElements, 4);
        // a second run starts from nothing again, however often it is played
        for (int i = 0; i < 3; i++) { w.StartRun(); w.Session.OnRestart(false); }
        Assert.Equal(0f, em.PerkAmount(ElementPerk.bonusForDestObjects));
    }

    /// <summary>A seeded run of the whole game with one catalogue element worn (or nothing extra).</summary>
    private static (float launchSpeed, float steer, float maxAngle) PlayRun(string? wear)
    {
        // The fixed seed gives the compared runs the same start, so a difference comes from the
        // worn element.
        using var g = new GameFixture(seed: 11).ToMenu();
        // Waits for the element manager and all three panels, so that nothing is unlocked or
        // equipped while they are still loading.
        Assert.True(g.Host.RunUntil(() => ElementManager.instance is { loaded: true } && GadgetPanelManager.instance is { ready: true }
            && VehiclesPanelManager.instance is { ready: true } && CostumePanelManager.instance is { ready: true }, 300));
        if (wear is not null)
        {
            var e = ElementManager.instance!.Find(wear)!;
            // The element is unlocked before it is equipped, as the player owns nothing extra
            // here.
            e.UnlockElement();
            ElementManager.instance.OnElementEquip(e);
        }
        float launch = 0f, steer = 0f, angle = 0f;
        var gm = g.Game;
        // Subscribed before the click, because the click itself moves the game to driving. The
        // wheel limit is read at that very change.
        gm.gameStateChanged += s =>
        {
            if (s == gameState.driving) angle = RearWheelDrive.instance!.maxAngle;
        };
        gm.OnButtonBackgroundClick();
        Assert.Equal(gameState.driving, gm.gameState);
        // hold full right for a moment: the front wheels turn as far as the car lets them
        g.Engine.Input.SetKey(GameKey.Right, true);
        for (int i = 0; i < 30; i++)
        {
            g.Host.Step();
            // Keeps the largest angle of any wheel over the 30 steps. The absolute value makes the
            // direction of the turn irrelevant.
            foreach (var wc in RearWheelDrive.instance!.GetComponentsInChildrenList())
                steer = MathF.Max(steer, MathF.Abs(wc.SteerAngle));
        }
        g.Engine.Input.SetKey(GameKey.Right, false);
        Assert.True(g.RunUntilState(gameState.flying, 30), "the run never launched");
        var hips = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        // Takes the peak over the first six frames of flight, so the launch is caught even if its
        // speed builds up after the state change.
        for (int i = 0; i < 6; i++) { launch = MathF.Max(launch, hips.Velocity.Length()); g.Host.Step(); }
        return (launch, steer, angle);
    }

    [Fact]
    public void In_a_whole_run_the_jump_bonus_throws_the_dummy_faster_and_car_steering_turns_the_wheels_further()
    {
        var plain = PlayRun(null);
        var jump = PlayRun("COSTUME_SUPERHERO"); // a jump bonus of 15 %
        var steering = PlayRun("CAR_HATCHBACK"); // steering angle 40°
        // The bonus is 15 %, but only 10 % is demanded, which leaves room for the physics of a
        // whole run.
        Assert.True(jump.launchSpeed > plain.launchSpeed * 1.1f, $"launch {jump.launchSpeed} with, {plain.launchSpeed} without");
        Assert.Equal(40f, steering.maxAngle);
        // The angle actually reached is checked as well as the limit, which shows that the wheels
        // use it.
        Assert.True(steering.steer > plain.steer * 1.8f, $"steer {steering.steer} with, {plain.steer} without");
    }
}

/// <summary>A tap on one frame.</summary>
internal sealed class TapOn(long frame) : IInputSource
{
    /// <summary>
    /// Writes the key on every poll: down on the chosen frame, up on all others, so the tap ends by
    /// itself.
    /// </summary>
    public void Poll(InputState state, long f) => state.SetKey(GameKey.Tap, f == frame);
}

internal static class WheelLookup
{
    /// <summary>
    /// Wraps the engine call that fills a given list, so the wheels can be used directly in a
    /// foreach. Each call builds a new list.
    /// </summary>
    public static List<WheelCollider> GetComponentsInChildrenList(this Component c)
    {
        var list = new List<WheelCollider>();
        c.GameObject.GetComponentsInChildren(list);
        return list;
    }
}
