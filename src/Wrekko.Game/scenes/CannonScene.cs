/*
 * Builds the cannon level in code, from an empty scene to a playable one. Build first creates the
 * managers and sets the forced variant, then adds light, sounds, sea, cliff, cannon, dummies,
 * cameras, both environments, the scenery layouts and finally the HUD. The order matters, because
 * later steps take objects made by earlier ones: dummies and scope camera hang on the barrel's
 * mouth, ship layouts on the ship, and the HUD receives the finished managers. Positions are plain
 * world numbers that must agree with each other, with the sea surface at y = 0 and the line of
 * fire along +z.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Cannon;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Scenes;

/// <summary>
/// Lays out the cannon scene: the cannon on its cliff, the prepared dummies, the cameras, the island and ship
/// environments with all five scenery layouts (the variant manager keeps one), the managers and the HUD.
/// </summary>
public static class CannonScene
{
    /// <summary>
    /// Handed to the end-of-game behaviour as the scene to load, so a finished round comes back to
    /// this same scene.
    /// </summary>
    public const string SceneName = "Cannon";
    /// <summary>
    /// Shots and ExtraShots together size the pool of dummies: 3 + 1 = 4 are built up front, and
    /// the ragdoll behaviour gets the same two numbers as its limits.
    /// </summary>
    public const int Shots = 3;
    public const int ExtraShots = 1;
    /// <summary>
    /// World height of the barrel's pivot. BuildCannon subtracts the carriage's 6 from it, which
    /// leaves the barrel 1.2 above the cliff top.
    /// </summary>
    public const float CannonHeight = 7.2f;
    /// <summary>
    /// Must equal the top of the ship's hull: its centre is at 1.2 and it is 4 tall, so 1.2 + 2 =
    /// 3.2. Deck layouts are raised by this amount, so a change to the hull needs a change here
    /// too.
    /// </summary>
    public const float DeckHeight = 3.2f;
    /// <summary>Where the passing ship's lane crosses the line of fire.</summary>
    public const float ShipLaneZ = 52f;

    private static readonly Color Sea = Color.Hex("#1e6f9f");
    private static readonly Color Sky = Color.Hex("#8ecae6");

    public static void Build() => Build(CannonSceneries.Shipped);

    /// <summary>
    /// Lays out every scenery in the given set. A variant passed in goes to the variant manager as
    /// the forced one; null leaves that field empty and the choice with the manager.
    /// </summary>
    public static void Build(CannonSceneries sceneries, SceneryVariant? variant = null)
    {
        // Reset comes before the assignments below, since running it after them would undo them.
        RenderSettings.Reset();
        RenderSettings.SkyTop = Color.Hex("#219ebc");
        RenderSettings.SkyHorizon = Sky;
        RenderSettings.FogColor = Sky;
        RenderSettings.FogStart = 90f;
        RenderSettings.FogEnd = 320f;

        // the scenery is drawn before anything else wakes, so every component starts on the kept variant
        var managers = new GameObject("CannonManagers");
        var variants = managers.AddComponent<CannonSceneryVariantManager>();
        variants.forcedVariant = variant;
        var cannonManager = managers.AddComponent<CannonManager>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var sounds = BuildSounds(managers);
        var listenerObj = new GameObject("Listener", managers.Transform);
        var listener = listenerObj.AddComponent<AudioListener>();
        var sound = managers.AddComponent<SoundManager>();
        sound.listener = listener;
        sound.normalButtonSound = Source(managers, "normalButtonSound");
        sound.button = Source(managers, "button");

        // the sea and the seabed under it
        var world = new GameObject("World");
        // Centred at -0.5 and 1 thick, so the surface lies at y = 0, the level that islands,
        // sharks and the ship's lane are placed from.
        var water = Prims.Box(world.Transform, "Sea", new Vector3(0f, -0.5f, 60f), new Vector3(700f, 1f, 700f), Sea);
        water.Layer = Layers.Water;
        var seaTrigger = water.AddComponent<BoxCollider>();
        seaTrigger.IsTrigger = true;
        // Spans y -4 to -2, so there are two units of water between the surface and the solid
        // floor that stops a sunk dummy.
        var bed = new GameObject("Seabed", world.Transform) { Layer = Layers.Ground };
        bed.Transform.LocalPosition = new Vector3(0f, -3f, 60f);
        bed.AddComponent<BoxCollider>().Size = new Vector3(700f, 2f, 700f);
        // it starts above the sea, so the dummies resting on the seabed under it never touch it again
        var stopFollow = Prims.Trigger(world.Transform, "FollowEnd", new Vector3(0f, 31f, 118f), new Vector3(200f, 60f, 4f), Layers.Default);
        stopFollow.AddComponent<CameraTriggerStopFollow>();

        // the cannon's cliff
        var cliff = Prims.SolidBox(world.Transform, "Cliff", new Vector3(0f, 2.75f, -2f), new Vector3(10f, 6.5f, 10f), Color.Hex("#7f5539"), Layers.Ground);
        // A child of the scaled cliff, so these numbers are fractions of the cliff's size: 0.04 of
        // 6.5 gives a layer 0.26 thick, and 1.02 lets it hang slightly over the edges.
        Prims.Box(cliff.Transform, "Grass", new Vector3(0f, 0.51f, 0f), new Vector3(1.02f, 0.04f, 1.02f), Color.Hex("#588157"));
        Prims.Shape(world.Transform, "CliffRock", PrimitiveShape.Sphere, new Vector3(3f, 0.5f, 3.5f), new Vector3(6f, 3f, 5f), Color.Hex("#6c584c"));

        // The three transforms returned here are the joints the rest of the scene hangs on: the
        // pivot is turned to aim, the pipe is where dummies leave, and the mount carries the main
        // camera.
        var cannon = BuildCannon(world.Transform, out var pivot, out var pipe, out var cameraMount);
        var behaviour = pivot.GameObject.AddComponent<CannonBehaviour>();
        behaviour.cannonTransform = pivot;
        var shooter = managers.AddComponent<ForceOnCannon>();
        shooter.cannonPipe = pipe;
        shooter.force = 38f;
        shooter.fireAudio = Source(managers, "hitJumpTrigger");
        // Hangs on the pipe, so the blast moves and turns with the barrel. At 220 particles a
        // second for 0.15 seconds it emits about 33, within the limit of 64.
        var blast = new GameObject("MuzzleBlast", pipe);
        var fx = blast.AddComponent<ParticleEmitter>();
        fx.Direction = Vector3.UnitZ; fx.SpreadAngle = 25f; fx.StartSpeed = 9f; fx.Lifetime = 0.6f; fx.EmissionRate = 220f; fx.Duration = 0.15f;
        fx.StartColor = Color.Hex("#ffe8d6"); fx.EndColor = Color.Hex("#6c757d00"); fx.StartSize = 0.7f; fx.EndSize = 1.6f; fx.MaxParticles = 64;
        shooter.particleWithShakeEffectToTurnOn = blast;
        _ = cannon;

        // prepared dummies: the normal shots plus one spare for each extra shot
        var dummies = managers.AddComponent<CannonRagdollBehaviour>();
        dummies.maxRagdollsToUse = Shots;
        dummies.maxAdditionalShots = ExtraShots;
        var keepers = new CannonRagdollInformationKeeper[Shots + ExtraShots];
        for (int i = 0; i < keepers.Length; i++) keepers[i] = Dummy(pipe, i);
        dummies.cannonRagdollsInfKeeperArray = keepers;
        // Sized from the first dummy, which fits the others because they come from the same
        // builder call and differ in name alone. The slots start as null and are not filled here.
        dummies.rigids = new Rigidbody[keepers[0].rigidbodies.Length];

        var cams = BuildCameras(managers, cameraMount, pivot, pipe);

        // environments and layouts
        var island = new GameObject("IslandEnvironment");
        // Both environments are built whatever variant is kept. The variant manager holds the two
        // roots, so it can tell land scenery from ship scenery.
        var ship = new GameObject("ShipEnvironment");
        variants.islandEnvironment = island;
        variants.shipEnvironment = ship;
        variants.var_ship_b_possible = true;
        BuildIslandBackdrop(island.Transform);
        // Must run before the layout loop, because ship layouts hang their deck pieces on the
        // returned ship.
        var cargo = BuildShip(ship.Transform, managers, sounds);

        var elements = managers.AddComponent<CannonElementsManager>();
        var chests = managers.AddComponent<CannonChestsManager>();
        chests.useSceneriesVariants = true;
        // One source serves the buildings of all layouts, so they share a single collapse sound.
        var collapse = Source(managers, "hitObstacle");
        foreach (var (v, layout) in sceneries.All)
        {
            // The two ship variants get the ship environment as their world and the moving ship as
            // deck parent. Others get the island environment and a null deck, which makes the
            // builder keep their pieces on land.
            bool shipLayout = v is SceneryVariant.var_ship or SceneryVariant.var_ship_b;
            var built = CannonSceneryBuilder.Build(layout, v, shipLayout ? ship.Transform : island.Transform, shipLayout ? cargo.Transform : null, DeckHeight, collapse);
            // The lists gather chests from every layout, including those that will not be kept.
            // Each chest carries its own variant, so the managers can tell them apart.
            chests.chests.AddRange(built.GoldChests);
            elements.allElementChests.AddRange(built.ElementChests);
        }

        var end = managers.AddComponent<CannonEndGameBehaviour>();
        end.sceneToLoad = SceneName;
        // Comes last because the HUD is wired to the finished end behaviour, dummies, shooter,
        // cameras and sounds.
        CannonUi.Build(managers, end, dummies, shooter, cams, sound);
        _ = cannonManager;
        _ = behaviour;
    }

    /// <summary>
    /// Makes a new child object with its own source on every call, named after the clip. Asking
    /// twice for one clip, as happens with "button", gives two independent sources whose volume and
    /// pitch can differ.
    /// </summary>
    private static AudioSource Source(GameObject managers, string clip)
    {
        var s = new GameObject(clip, managers.Transform).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(clip);
        return s;
    }

    private static CannonSoundManager BuildSounds(GameObject managers)
    {
        var s = managers.AddComponent<CannonSoundManager>();
        s.cannonblast = Source(managers, SoundBank.CannonBlast);
        s.scream = Source(managers, "scream");
        s.hit = Source(managers, "hitOnGround");
        s.buttonSound = Source(managers, "button");
        var move = Source(managers, "tyreSkid");
        // The one looping source here, since the barrel's movement has no fixed length; lower
        // volume and pitch turn the skid clip into a quiet rumble.
        move.Loop = true;
        move.Volume = 0.35f;
        move.Pitch = 0.6f;
        s.cannonmove = move;
        return s;
    }

    /// <summary>
    /// Creates a fixed carriage with a turning barrel on it. Mouth and camera mount are children of
    /// the barrel, so aiming the pivot carries the shot's origin and the view along, while carriage
    /// and wheels stay still.
    /// </summary>
    private static GameObject BuildCannon(Transform world, out Transform pivot, out Transform pipe, out Transform cameraMount)
    {
        var root = new GameObject("Cannon", world);
        root.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        var iron = Color.Hex("#343a40");
        var wood = Color.Hex("#8d5524");
        Prims.Box(root.Transform, "Carriage", new Vector3(0f, 0.5f, -0.3f), new Vector3(1.8f, 0.8f, 2.6f), wood);
        // Runs for s = -1 and s = 1, putting one wheel at x -1.05 and the other at 1.05; the 90
        // degree roll lays the cylinder's axis along the axle.
        for (int s = -1; s <= 1; s += 2)
            Prims.Shape(root.Transform, "Wheel" + s, PrimitiveShape.Cylinder, new Vector3(1.05f * s, 0.55f, -0.3f), new Vector3(1.1f, 0.12f, 1.1f), wood * 0.8f, new Vector3(0f, 0f, 90f));
        var p = new GameObject("Barrel", root.Transform);
        p.Transform.LocalPosition = new Vector3(0f, CannonHeight - 6f, 0f);
        p.Transform.LocalRotation = MathUtil.Euler(3f, 0f, 0f);
        // A cylinder is 2 tall at scale 1, so this tube is 4 long. Tipped onto the z axis it runs
        // from -1.4, where the breech sits, to 2.6, and the pipe at 2.9 lies just beyond the
        // opening.
        Prims.Shape(p.Transform, "Tube", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.6f), new Vector3(0.9f, 2f, 0.9f), iron, new Vector3(90f, 0f, 0f));
        Prims.Shape(p.Transform, "Breech", PrimitiveShape.Sphere, new Vector3(0f, 0f, -1.4f), new Vector3(1.1f, 1.1f, 1.1f), iron);
        Prims.Shape(p.Transform, "Muzzle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 2.55f), new Vector3(1.15f, 0.12f, 1.15f), Color.Hex("#ffb703"), new Vector3(90f, 0f, 0f));
        var mouth = new GameObject("CannonPipe", p.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 0f, 2.9f);
        var mount = new GameObject("CameraMount", p.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, 3.4f, -9.5f);
        mount.Transform.LocalRotation = MathUtil.Euler(4f, 0f, 0f);
        pivot = p.Transform;
        pipe = mouth.Transform;
        cameraMount = mount.Transform;
        return root;
    }

    /// <summary>
    /// Builds one dummy as a child of the pipe and records how it sits there. The loaded rotation
    /// is read straight after building, while the dummy is still in its loaded pose; parent and
    /// rotation together are what is needed to put it back.
    /// </summary>
    private static CannonRagdollInformationKeeper Dummy(Transform pipe, int index)
    {
        var rig = DummyBuilder.BuildCannonDummy(pipe, "CannonDummy" + index);
        var keeper = rig.Root.AddComponent<CannonRagdollInformationKeeper>();
        keeper.ragdollObjectMain = rig.Root;
        keeper.ragdollRigidbodyToShoot = rig.Main;
        keeper.rigidbodies = rig.Bodies;
        keeper.loadedParent = pipe;
        keeper.loadedRotation = rig.Root.Transform.LocalRotation;
        return keeper;
    }

    /// <summary>
    /// Carries the camera parts that the HUD needs out of BuildCameras, which fills all three
    /// fields before returning the object.
    /// </summary>
    public sealed class Cameras
    {
        public CannonCameraManager Manager = null!;
        public CannonCameraSetResolution Scope = null!;
        public Camera Main = null!;
    }

    private static Cameras BuildCameras(GameObject managers, Transform mount, Transform pivot, Transform pipe)
    {
        var mainObj = new GameObject("MainCamera", mount);
        var main = mainObj.AddComponent<Camera>();
        main.FieldOfView = 60f;
        main.ClearColor = Sky;
        main.FarClip = 600f;
        var holder = new GameObject("MainView");
        var side = new GameObject("SideCamera");
        side.Transform.Position = new Vector3(42f, 16f, 40f);
        // Looks at z 52, the depth of the ship's lane. The number is written out, so moving
        // ShipLaneZ does not move this view.
        side.Transform.LookAt(new Vector3(0f, 3f, 52f));
        var sideCam = side.AddComponent<Camera>();
        sideCam.FieldOfView = 55f;
        sideCam.Depth = 2f;
        sideCam.ClearColor = Sky;
        var high = new GameObject("HighCamera");
        high.Transform.Position = new Vector3(-30f, 38f, 20f);
        high.Transform.LookAt(new Vector3(0f, 0f, 58f));
        var highCam = high.AddComponent<Camera>();
        highCam.FieldOfView = 55f;
        highCam.Depth = 2f;
        highCam.ClearColor = Sky;

        var sharkObj = new GameObject("SharkCamera");
        var sharkCam = sharkObj.AddComponent<Camera>();
        sharkCam.FieldOfView = 50f;
        // One above the side and high cameras, so the shark view ranks over them when several are
        // on.
        sharkCam.Depth = 3f;
        sharkCam.ClearColor = Sky;
        sharkObj.AddComponent<SharkCameraAim>();

        var manager = managers.AddComponent<CannonCameraManager>();
        // The order is the index the manager sees: 0 the main view's empty holder, 1 the side
        // camera, 2 the high one.
        manager.cameraObjects = [holder, side, high];
        manager.cameraCannonParent = mount;
        manager.cameraMainObject = mainObj;
        manager.mCam = main;
        manager.sharkCameraObj = sharkObj;
        manager.timeToBackToMainCamera = 3.2f;
        manager.distance = new Vector3(0f, -2.6f, 7.5f);
        manager.canEvenFollow = true;
        manager.everyLayers = -1;
        // the main view's slot holds the main camera while it sits on the cannon
        mainObj.Transform.SetParent(mount, false);

        var scopeObj = new GameObject("ScopeCamera", pipe);
        // The z of 0.5 equals localMinZPos below, so the scope starts at the near end of its 0.5
        // to 2.5 travel. Change both together.
        scopeObj.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.5f);
        var scopeCam = scopeObj.AddComponent<Camera>();
        scopeCam.Viewport = CannonUi.ScopeViewport;
        scopeCam.ClearColor = Sky;
        scopeCam.FarClip = 600f;
        // Starts off, so the scope picture is not drawn until something enables it.
        scopeCam.Enabled = false;
        var scope = managers.AddComponent<CannonCameraSetResolution>();
        scope.cam = scopeCam;
        scope.scopeRenderer = scopeObj;
        scope.maxScope = 5;
        scope.localMinZPos = 0.5f;
        scope.localMaxZPos = 2.5f;
        _ = pivot;
        return new Cameras { Manager = manager, Scope = scope, Main = main };
    }

    private static void BuildIslandBackdrop(Transform env)
    {
        // far islands on the horizon, so the open sea reads as an archipelago
        Prims.Shape(env, "FarIsland0", PrimitiveShape.Sphere, new Vector3(-90f, -2f, 170f), new Vector3(60f, 14f, 30f), Color.Hex("#52796f"));
        Prims.Shape(env, "FarIsland1", PrimitiveShape.Sphere, new Vector3(110f, -3f, 200f), new Vector3(80f, 18f, 40f), Color.Hex("#354f52"));
    }

    /// <summary>
    /// Builds pier, lane and ship, and returns the ship's root, the parent for deck pieces. Ship
    /// parts use the lane's turned space, where local z runs across the line of fire.
    /// </summary>
    private static GameObject BuildShip(Transform env, GameObject managers, CannonSoundManager sounds)
    {
        // a fort's pier under the cannon instead of the beach, and the lane the ship sails along
        Prims.Box(env, "Pier", new Vector3(0f, 0.3f, 9f), new Vector3(4f, 0.6f, 14f), Color.Hex("#9c6644"));
        var lane = new GameObject("ShipLane", env);
        lane.Transform.Position = new Vector3(0f, 0f, ShipLaneZ);
        lane.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var cargo = new GameObject("Ship", lane.Transform) { Layer = Layers.Ship };
        var cruise = cargo.AddComponent<ShipCruise>();
        // Start and end are measured along the lane, not in world z: from -34 to 230 the ship
        // covers 264 units and crosses the line of fire at 0.
        cruise.startZ = -34f;
        cruise.endZ = 230f;
        cruise.speed = 4.5f;
        var body = cargo.AddComponent<Rigidbody>();
        // Kinematic, so the cruise component moves the ship and hits from dummies or debris cannot
        // push it off its lane.
        body.IsKinematic = true;
        var hullColor = Color.Hex("#6d2e46");
        var hull = Prims.Box(cargo.Transform, "Hull", new Vector3(0f, 1.2f, 0f), new Vector3(8f, 4f, 30f), hullColor);
        hull.Layer = Layers.Ship;
        // The collider sits on the ship's root beside the rigidbody and repeats the hull's size
        // and centre, so the two sets of numbers must change together.
        var hullCol = cargo.AddComponent<BoxCollider>();
        hullCol.Size = new Vector3(8f, 4f, 30f);
        hullCol.Center = new Vector3(0f, 1.2f, 0f);
        Prims.Shape(cargo.Transform, "Bow", PrimitiveShape.Cone, new Vector3(0f, 1.2f, 17.5f), new Vector3(8f, 5f, 4f), hullColor, new Vector3(90f, 0f, 0f));
        // Raised by 0.02 so the planks' top ends at 3.27, clear of the hull's top face at 3.2, and
        // the two do not flicker into each other.
        Prims.Box(cargo.Transform, "Deck", new Vector3(0f, DeckHeight + 0.02f, 0f), new Vector3(7.6f, 0.1f, 29.6f), Color.Hex("#ddb892"));
        var wake = new GameObject("Wake", cargo.Transform);
        // At the stern, since the hull is 30 long and centred on the root. About 18 × 2.5 = 45
        // foam particles live at once, under the limit of 60.
        wake.Transform.LocalPosition = new Vector3(0f, 0.2f, -15f);
        var foam = wake.AddComponent<ParticleEmitter>();
        foam.Direction = -Vector3.UnitZ; foam.SpreadAngle = 40f; foam.StartSpeed = 2f; foam.Lifetime = 2.5f; foam.EmissionRate = 18f;
        foam.StartColor = Color.White; foam.EndColor = Color.White.WithAlpha(0f); foam.StartSize = 0.9f; foam.EndSize = 2.2f; foam.PlayOnAwake = true; foam.MaxParticles = 60;

        // A child of the lane and not of the ship, so the gate stands still at 48 while the ship
        // sails up to it.
        var offer = Prims.Trigger(lane.Transform, "ShipOfferGate", new Vector3(0f, 2f, 48f), new Vector3(12f, 8f, 2f), Layers.Default);
        var activator = offer.AddComponent<CannonCargoActivator>();
        activator.cargo = cargo;
        activator.shipHorn = Source(managers, SoundBank.ShipHorn);
        _ = sounds;
        return cargo;
    }
}
