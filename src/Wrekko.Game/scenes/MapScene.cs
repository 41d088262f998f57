using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Engine.Vehicles;
using Wrekko.Game.Course;
using Wrekko.Game.Economy;
using Wrekko.Game.Layout;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>Lays out one map scene: light, sky, camera, the session's managers, the course and the menu.</summary>
public static class MapScene
{
    public static void Build(MapDefinition map, int mapIndex, MapCatalogue maps)
    {
        RenderSettings.Reset();
        RenderSettings.SkyTop = map.SkyTop;
        RenderSettings.SkyHorizon = map.SkyHorizon;
        RenderSettings.FogColor = map.SkyHorizon;
        RenderSettings.FogStart = 80f;
        RenderSettings.FogEnd = map.CourseLength * 2.2f;

        var sun = new GameObject("Sun");
        // from the right and a little ahead, so shadows fall to the left and towards the camera where they can be seen
        sun.Transform.Rotation = MathUtil.Euler(55f, -110f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Intensity = 1.05f;

        // the rig moves and aims; the camera under it only shakes
        var rigObj = new GameObject("CameraRig");
        var camAnimator = rigObj.AddComponent<Animator>();
        var rig = rigObj.AddComponent<CameraRig>();
        rig.animator = camAnimator;
        rig.groundLevel = map.Base.FieldLevel;
        var camObj = new GameObject("MainCamera", rigObj.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.ClearColor = map.SkyHorizon;
        cam.FarClip = map.CourseLength * 3f + 200f;
        rig.view = cam;
        var listener = camObj.AddComponent<AudioListener>();
        // the camera the end of a run switches to: on the same rig, so the settled dummy stays framed
        var ragdollCam = new GameObject("RagdollCamera", rigObj.Transform);
        var rc = ragdollCam.AddComponent<Camera>();
        rc.FieldOfView = cam.FieldOfView;
        rc.ClearColor = cam.ClearColor;
        rc.FarClip = cam.FarClip;
        ragdollCam.AddComponent<AudioListener>();
        ragdollCam.SetActive(false);
        // the shake pauses the camera's animator, never the rig: a frozen rig would lose the flying dummy
        var shaker = camObj.AddComponent<CameraShaker>();
        shaker.anim = camAnimator;

        var managers = new GameObject("Managers");
        var ui = managers.AddComponent<UIAnimationsManager>();
        var sound = BuildSound(managers, listener);
        var vibration = managers.AddComponent<VibrationStartAndStop>();
        shaker.vibration = vibration;
        managers.AddComponent<DisplayerSfxVfx>();
        var gm = managers.AddComponent<GameManager>();
        gm.uiAnimManager = ui;
        gm.cameraAnimator = camAnimator;
        gm.cameraMain = camObj;
        gm.cameraWithRagdoll = ragdollCam;
        gm.slowMotionValue = 0.35f;
        managers.AddComponent<RunLengthLimit>();

        Layers.SetCollision(Layers.Car, Layers.Ragdoll, false);
        var course = CourseBuilder.Build(map);
        CourseObjects.Build(map, mapIndex, course.Root.Transform, gm);
        var performance = BuildQuality(managers, sunLight, course.Root.Transform, map);
        new GameObject("Skidmarks").AddComponent<Skidmarks>();
        var car = CarBuilder.Build(course.StartMark, mapIndex);
        var rearWheels = new[] { "WheelRL", "WheelRR" }.Select(n => car.Root.Transform.Find(n)!.GameObject.GetComponent<WheelCollider>()!).ToArray();
        DustTrail.Build(car.Root, car.Body, rearWheels, RoadDust.For(map.SceneName, map.Ground));
        gm.rearWheelDrive = car.Drive;
        car.Drive.engine = CarSound(car.Root, "engineLoop", 0.6f);
        car.Drive.slidingCar = CarSound(car.Root, "tyreSkid", 0.5f);
        rig.car = car.Root.Transform;

        // the action camera rides on the car's bonnet; the camera button swaps it with the main one
        var goPro = new GameObject("ActionCamera", car.Root.Transform);
        var mount = goPro.AddComponent<ActionCamera>();
        var sw = car.Switcher;
        mount.models = new[] { sw.dodge, sw.vwArteon, sw.vwGolf, sw.silverado }.OfType<Vehicle.VehicleDefinition>().ToArray();
        mount.groundLevel = map.Base.FieldLevel;
        goPro.Transform.LocalPosition = mount.Mount();
        goPro.Transform.LocalRotation = MathUtil.Euler(mount.bonnetEuler);
        var goProCam = goPro.AddComponent<Camera>();
        goProCam.FieldOfView = 75f;
        // the bonnet is a hand's breadth below the lens: a nearer start of the view keeps it from being cut away
        goProCam.NearClip = 0.1f;
        goProCam.Depth = 1f;
        goProCam.ClearColor = map.SkyHorizon;
        goProCam.FarClip = cam.FarClip;
        var toggle = managers.AddComponent<CameraToggleChange>();
        toggle.MainCamera = camObj;
        toggle.GoProCamera = goPro;
        goPro.SetActive(false);

        StartFlares(course.Root.Transform, camObj.Transform, map.Palette);
        gm.flaresOnFront = FrontFlares(course.Root.Transform, map.Palette);
        gm.barriers = [StartBarrier(course.Root.Transform, map.Palette)];
        GateCelebration(course.Root.Transform, course.GateZ, map.Base);

        var dummy = DummyBuilder.Build(car.Seat);
        var flight = dummy.Root.AddComponent<ForceOnStart>();
        flight.rig = dummy.Main;
        flight.poses = dummy.Poses;
        flight.worldMin = course.WorldMin;
        flight.worldMax = course.WorldMax;
        rig.dummy = dummy.Main.Transform;
        BuildRagdollCamera(gm, cam, dummy.Main.Transform);
        gm.flyingParticle = FlightTrail(dummy.Main.Transform);
        var blasts = new List<ParticlePlayAndHideMesh>();
        course.Root.GetComponentsInChildren(blasts, includeInactive: true);
        foreach (var b in blasts) b.ragdollRigidbody = dummy.Main;
        // the course's fans, trampolines and birds were laid out before the dummy existed
        var fans = new List<FanBehaviour>();
        course.Root.GetComponentsInChildren(fans, includeInactive: true);
        foreach (var f in fans) f.ragdollRigidbody = flight;
        var bounces = new List<BounceBehaviour>();
        course.Root.GetComponentsInChildren(bounces, includeInactive: true);
        foreach (var b in bounces) b.ragdollRigidbody = flight;
        var flocks = new List<BirdsParent>();
        course.Root.GetComponentsInChildren(flocks, includeInactive: true);
        foreach (var f in flocks) f.ragdoll = dummy.Main.Transform;
        mount.dummy = dummy.Main.Transform;
        car.Suspension.ragDoll = dummy.Root;
        car.Suspension.ragDollForceOnStart = flight;
        car.Suspension.transformsInRagdoll = dummy.Bones;
        car.Suspension.rigidbodies = dummy.Bodies;
        // one channel carries the run's big bonuses from the gate, the car and the dummy to the scorer
        var bonuses = new BonusChannel();
        course.Gate.bonuses = bonuses;
        car.Suspension.bonuses = bonuses;
        if (dummy.HeadDetect is { } head) head.bonuses = bonuses;
        car.Suspension.maxForce = 5f;
        car.Suspension.maxCarAngle = 25f;
        var landing = map.Tuning.LandingRewards;
        car.Suspension.rew1 = landing[0]; car.Suspension.rew2 = landing[1]; car.Suspension.rew3 = landing[2];
        foreach (var fx in dummy.Effects) fx.gameManager = gm;
        course.Water.AddComponent<DetectOnWater>().forceOnStart = flight;
        course.WaterVolume.AddComponent<WaterSplashActivator>().audioSources.Add(sound.waterSoftSplash!);

        var pan = managers.AddComponent<PanRagdoll_moveLeftRight>();
        pan.ragdoll_ParentToMove = dummy.Root.Transform;
        pan.maxRagdollOffsetOnXAxis = 12f;
        pan.speed = 6f;
        var steeringHint = BuildFlightSteering(pan, cam, dummy.Root.Transform);

        var levelsCloser = MenuUi.Build(map, mapIndex, gm, ui, sound, vibration, managers, car.Drive, maps.All);
        foreach (var boost in managers.GetComponent<BoostsManager>()!.boosts)
            if (boost.boostType == BoostType.dollBounce) boost.physicMaterial = dummy.Surface;
        SettingsUi.Build(ui, sound, vibration, performance);
        RateUsUi.Build(ui, managers).gameManager = gm;
        // this map's own wallet: while the scene is built the shared one is still the last map's
        IncomeUi.Build(ui, managers.GetComponent<Store>());
        levelsCloser.bannersManager = PublisherUi.Build(managers, ui, gm);
        if (car.Drive.steeringJoystick?.GetComponent<JoystickGate>() is { } gate) gate.panRagdoll = () => pan.canEvenUseIt;

        // scoring and the end-of-run summary (after the menu, so the summary lies over it and finds the wallet)
        var summary = SummaryUi.Build(gm, managers, cam, map.Target);
        summary.panRagdoll = pan;
        gm.soundOnEnd = summary.fanfares; // a fanfare still sounding is cut when the player returns to the menu
        var recorder = managers.AddComponent<FlightRecorder>();
        recorder.bones = Array.ConvertAll(dummy.Bodies, b => b.Transform);
        recorder.Allocate();
        if (managers.GetComponent<ReplayPlayer>() is { } replay) { replay.recorder = recorder; replay.rig = rig; }
        ScoringUi.Build(map, mapIndex, gm, course, cam, managers, summary, dummy.Main.Transform, steeringHint).bonuses = bonuses;
        ShopUi.Build(managers, gm, ui, dummy, car, camObj);
    }

    /// <summary>The quality tier's scene values: the sun, the optional scenery and the surfaces that go plain on low.</summary>
    private static Performance BuildQuality(GameObject managers, Light sun, Transform course, MapDefinition map)
    {
        var detail = SceneryDetail.Build(course, map);
        var performance = managers.AddComponent<Performance>();
        performance.directionalLight = sun;
        performance.objectsToDeactivateOnMediumDevices = detail.OffOnMedium;
        performance.objectsToDeactivateOnLowDevices = detail.OffOnLow;
        var surfaces = new List<MaterialList>();
        foreach (var name in new[] { "Road", "Ramp", "KerbLeft", "KerbRight", "EndWall" })
            if (course.Find(name)?.GameObject.GetComponent<MeshRenderer>() is { } r)
                surfaces.Add(new MaterialList(r, r.Texture ?? "", r.Texture ?? "", ""));
        performance.materialsList = surfaces.ToArray();
        managers.AddComponent<HUDFPS>();
        return performance;
    }

    /// <summary>The in-air steering hint with its pan-speed controls, shown while the dummy may be steered.</summary>
    private static RectTransform BuildFlightSteering(PanRagdoll_moveLeftRight pan, Camera cam, Transform dummy)
    {
        var canvas = Ui.Canvas("FlightCanvas", sortOrder: 25).Transform;
        var hint = Ui.Rect("InAirSteeringHint", canvas, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(760, 220));
        // the caption with the two ways the dummy can be pushed
        Ui.Label(hint.Transform, "Caption", "steer_in_air", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(560, 76), 54f, Ui.Accent);
        Ui.Label(hint.Transform, "ArrowLeft", "\u2190", new Vector2(0.5f, 1f), new Vector2(-330, -40), new Vector2(80, 76), 60f, Ui.Accent, localise: false);
        Ui.Label(hint.Transform, "ArrowRight", "\u2192", new Vector2(0.5f, 1f), new Vector2(330, -40), new Vector2(80, 76), 60f, Ui.Accent, localise: false);
        // the speed control: a dark pill with round − and + either side and a gauge under the value
        var pill = Ui.Rect("SpeedControl", hint.Transform, new Vector2(0.5f, 0f), new Vector2(0, 66), new Vector2(600, 124));
        Ui.Image(pill, new Color(0.08f, 0.1f, 0.16f, 0.72f), raycast: false).CornerRadius = 62f;
        var slower = RoundButton(hint.Transform, "Slower", -238f, vertical: false);
        slower.OnClick += pan.DecreaseSpeed;
        var faster = RoundButton(hint.Transform, "Faster", 238f, vertical: true);
        faster.OnClick += pan.IncreaseSpeed;
        pan.panText = Ui.Label(pill.Transform, "PanSpeed", PanRagdoll_moveLeftRight.PanLabel(pan.speed), new Vector2(0.5f, 0.5f), new Vector2(0, 16),
            new Vector2(330, 56), 40f, localise: false);
        var track = Ui.Rect("Gauge", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(300, 16));
        Ui.Image(track, new Color(1, 1, 1, 0.18f), raycast: false).CornerRadius = 8f;
        var fill = Ui.Image(Ui.Fill("Fill", track.Transform), Ui.Accent, ImageShape.Rounded, raycast: false);
        fill.CornerRadius = 8f;
        fill.FillAmount = PanSpeedGauge.Share(pan.speed);
        var gauge = hint.GameObject.AddComponent<PanSpeedGauge>();
        gauge.pan = pan;
        gauge.fill = fill;
        pan.steeringHint = hint.GameObject;
        hint.GameObject.SetActive(false);
        var placer = canvas.GameObject.AddComponent<SteeringHintPlacer>();
        placer.camera = cam;
        placer.dummy = dummy;
        placer.hint = hint;
        placer.home = hint.AnchoredPosition.Y;
        return hint;
    }

    /// <summary>A round button at the ends of the speed control, with a drawn minus, or a plus when it has the upright bar too.</summary>
    private static Button RoundButton(Transform hint, string name, float x, bool vertical)
    {
        // as tall as the pill: a thumb-sized 44 px even on the smallest window
        var b = Ui.Button(hint, name, "", new Vector2(0.5f, 0f), new Vector2(x, 66), new Vector2(124, 124), Ui.Accent);
        b.GetComponent<Image>()!.CornerRadius = 62f;
        Ui.Image(Ui.Rect("Bar", b.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 12)), Ui.Ink, ImageShape.Rounded, raycast: false).CornerRadius = 6f;
        if (vertical) Ui.Image(Ui.Rect("Upright", b.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 46)), Ui.Ink, ImageShape.Rounded, raycast: false).CornerRadius = 6f;
        return b;
    }

    /// <summary>Confetti bursts over the level gate, switched on one after another when the dummy flies through it.</summary>
    private static void GateCelebration(Transform course, float gateZ, CourseBase b)
    {
        // it goes off for whatever passes the gate, over the drawn gate too; the bursts fly from its top
        float high = MathF.Max(b.GateHeight, CourseBuilder.GatePassHeight);
        var zone = Prims.Trigger(course, "GateCelebration", new Vector3(0, b.FieldLevel + high * 0.5f, gateZ), new Vector3(b.GateWidth, high, 1.6f), Layers.Default);
        var bursts = new GameObject[3];
        for (int i = 0; i < bursts.Length; i++)
        {
            var go = new GameObject("Confetti" + i, course);
            go.Transform.LocalPosition = new Vector3((i - 1) * b.GateWidth * 0.4f, b.FieldLevel + b.GateHeight + 1f, gateZ);
            var e = go.AddComponent<ParticleEmitter>();
            e.MaxParticles = 120;
            e.EmissionRate = 60f;
            e.Lifetime = 2f;
            e.StartSpeed = 5f;
            e.SpreadAngle = 50f;
            e.StartSize = 0.3f;
            e.EndSize = 0.15f;
            e.GravityModifier = 0.3f;
            e.Palette = [Ui.Accent, Ui.Good, EconomyUi.Gem, Ui.Danger, Color.White];
            e.Flakes = true;
            e.PlayOnAwake = true;
            bursts[i] = go;
        }
        zone.AddComponent<TurnOnAnimationTrigger>().animators = bursts;
    }

    /// <summary>Wind streaks behind the flying dummy (shown by the session while it flies).</summary>
    private static GameObject FlightTrail(Transform dummy)
    {
        var go = new GameObject("FlyingParticle", dummy);
        var e = go.AddComponent<ParticleEmitter>();
        e.MaxParticles = 80;
        e.EmissionRate = 40f;
        e.Lifetime = 0.5f;
        e.StartSpeed = 1.5f;
        e.Direction = -Vector3.UnitZ;
        e.SpreadAngle = 25f;
        e.StartSize = 0.12f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(1f, 1f, 1f, 0.7f);
        e.PlayOnAwake = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>Road flares burning in front of the car until the first run of the scene starts.</summary>
    private static GameObject?[] FrontFlares(Transform course, Palette palette)
    {
        var flares = new GameObject?[2];
        for (int i = 0; i < flares.Length; i++)
        {
            var f = Prims.Shape(course, "FrontFlare" + i, PrimitiveShape.Cylinder, new Vector3(i == 0 ? -2.2f : 2.2f, 0.15f, 9f),
                new Vector3(0.12f, 0.15f, 0.12f), palette["flare"]);
            var e = new GameObject("Sparks", f.Transform).AddComponent<ParticleEmitter>();
            e.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            e.MaxParticles = 60;
            e.EmissionRate = 30f;
            e.Lifetime = 0.8f;
            e.StartSpeed = 1.2f;
            e.SpreadAngle = 35f;
            e.StartSize = 0.08f;
            e.EndSize = 0.02f;
            e.StartColor = palette["flare"];
            e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            e.GravityModifier = 0.1f;
            e.PlayOnAwake = true;
            flares[i] = f;
        }
        return flares;
    }

    /// <summary>The striped barrier beside the start line (the session's barrier 0).</summary>
    private static GameObject StartBarrier(Transform course, Palette palette)
    {
        var root = new GameObject("StartBarrier", course);
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(root.Transform, s < 0 ? "Left" : "Right", new Vector3(s * 6.2f, 0.5f, 1f), new Vector3(2.4f, 0.35f, 0.2f), palette["flarePole"], texture: "stripes");
        return root;
    }

    /// <summary>The camera that takes over from the main one to film the dummy after a record run.</summary>
    private static void BuildRagdollCamera(GameManager gm, Camera main, Transform dummy)
    {
        var obj = new GameObject("RagdollCamera");
        var c = obj.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.ClearColor = main.ClearColor;
        c.FarClip = main.FarClip;
        obj.AddComponent<AudioListener>();
        var film = obj.AddComponent<RagdollCamera>();
        film.target = dummy;
        film.view = c;
        obj.SetActive(false);
        gm.cameraWithRagdoll = obj;
    }

    /// <summary>Start-line lights: bright while the camera is near the start, fading with its distance.</summary>
    private static void StartFlares(Transform course, Transform camera, Palette palette)
    {
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -5.2f : 5.2f;
            var f = Prims.Shape(course, "StartFlare" + i, PrimitiveShape.Sphere, new Vector3(x, 2.6f, 3f), new Vector3(0.6f, 0.6f, 0.6f), palette["flare"]);
            Prims.Shape(course, "FlarePole" + i, PrimitiveShape.Cylinder, new Vector3(x, 1.2f, 3f), new Vector3(0.15f, 1.2f, 0.15f), palette["flarePole"]);
            var flare = f.AddComponent<FlareBrightnessDistance>();
            flare.firstParam = 12f;
            flare.distanceFrom = camera;
        }
    }

    private static AudioSource CarSound(GameObject car, string clip, float volume)
    {
        var s = new GameObject(clip, car.Transform).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(clip);
        s.Loop = true;
        s.Volume = volume;
        if (clip == "engineLoop") s.PlayOnAwake = true;
        return s;
    }

    private static SoundManager BuildSound(GameObject managers, AudioListener listener)
    {
        var holder = new GameObject("Sounds", managers.Transform);
        AudioSource Source(string name)
        {
            var s = new GameObject(name, holder.Transform).AddComponent<AudioSource>();
            s.Clip = SoundBank.Get(name);
            return s;
        }
        var sound = managers.AddComponent<SoundManager>();
        sound.listener = listener;
        sound.button = Source("button");
        sound.normalButtonSound = Source("normalButtonSound");
        sound.jumpPassLevel = Source("jumpPassLevel");
        sound.jumpHighScore = Source("jumpHighScore");
        sound.fanfares = Source("fanfares");
        sound.coins = Source("coins");
        sound.wind = Source("wind");
        sound.wind.Loop = true;
        sound.hitOnGround = Source("hitOnGround");
        sound.hitObstacle = Source("hitObstacle");
        sound.hitJumpTrigger = Source("hitJumpTrigger");
        sound.waterSoftSplash = Source("waterSoftSplash");
        sound.waterIntoSplash = Source("waterIntoSplash");
        sound.scream = Source("scream");
        sound.tolmshouts = Array.ConvertAll(SoundBank.TolmShoutNames, n => (AudioSource?)Source(n));
        sound.engingeButton = Source("button");
        sound.tireTractionButton = Source("button");
        sound.bounceButton = Source("button");
        return sound;
    }
}
