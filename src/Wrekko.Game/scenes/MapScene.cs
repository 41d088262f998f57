using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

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
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Intensity = 1.05f;

        // the rig moves and aims; the camera under it only shakes
        var rigObj = new GameObject("CameraRig");
        var camAnimator = rigObj.AddComponent<Animator>();
        var rig = rigObj.AddComponent<CameraRig>();
        rig.animator = camAnimator;
        var camObj = new GameObject("MainCamera", rigObj.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.ClearColor = map.SkyHorizon;
        cam.FarClip = map.CourseLength * 3f + 200f;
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
        camObj.AddComponent<CameraShaker>().anim = camAnimator;

        var managers = new GameObject("Managers");
        var ui = managers.AddComponent<UIAnimationsManager>();
        var sound = BuildSound(managers, listener);
        var vibration = managers.AddComponent<VibrationStartAndStop>();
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
        CourseObjects.Build(map, mapIndex, course.Root.Transform);
        var performance = BuildQuality(managers, sunLight, course.Root.Transform, map);
        new GameObject("Skidmarks").AddComponent<Skidmarks>();
        var car = CarBuilder.Build(course.StartMark, mapIndex);
        gm.rearWheelDrive = car.Drive;
        car.Drive.engine = CarSound(car.Root, "engineLoop", 0.6f);
        car.Drive.slidingCar = CarSound(car.Root, "tyreSkid", 0.5f);
        rig.car = car.Root.Transform;

        // the action camera rides on the car's bonnet; the camera button swaps it with the main one
        var goPro = new GameObject("ActionCamera", car.Root.Transform);
        var mount = goPro.AddComponent<ActionCamera>();
        goPro.Transform.LocalPosition = mount.bonnetPosition;
        goPro.Transform.LocalRotation = MathUtil.Euler(mount.bonnetEuler);
        var goProCam = goPro.AddComponent<Camera>();
        goProCam.FieldOfView = 75f;
        goProCam.Depth = 1f;
        goProCam.ClearColor = map.SkyHorizon;
        goProCam.FarClip = cam.FarClip;
        var toggle = managers.AddComponent<CameraToggleChange>();
        toggle.MainCamera = camObj;
        toggle.GoProCamera = goPro;
        goPro.SetActive(false);

        StartFlares(course.Root.Transform, camObj.Transform, map.Palette);

        var dummy = DummyBuilder.Build(car.Seat);
        var flight = dummy.Root.AddComponent<ForceOnStart>();
        flight.rig = dummy.Main;
        flight.poses = dummy.Poses;
        flight.worldMin = course.WorldMin;
        flight.worldMax = course.WorldMax;
        rig.dummy = dummy.Main.Transform;
        mount.dummy = dummy.Main.Transform;
        car.Suspension.ragDoll = dummy.Root;
        car.Suspension.ragDollForceOnStart = flight;
        car.Suspension.transformsInRagdoll = dummy.Bones;
        car.Suspension.rigidbodies = dummy.Bodies;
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

        MenuUi.Build(map, mapIndex, gm, ui, sound, vibration, managers, car.Drive, maps.All);
        SettingsUi.Build(ui, sound, vibration, performance);
        RateUsUi.Build(ui, managers);
        IncomeUi.Build(ui, Store.instance);
        PublisherUi.Build(managers);
        if (car.Drive.steeringJoystick?.GetComponent<JoystickGate>() is { } gate) gate.panRagdoll = () => pan.canEvenUseIt;

        // scoring and the end-of-run summary (after the menu, so the summary lies over it and finds the wallet)
        var summary = SummaryUi.Build(gm, managers, cam);
        summary.panRagdoll = pan;
        var recorder = managers.AddComponent<FlightRecorder>();
        recorder.bones = Array.ConvertAll(dummy.Bodies, b => b.Transform);
        recorder.Allocate();
        if (managers.GetComponent<ReplayPlayer>() is { } replay) { replay.recorder = recorder; replay.rig = rig; }
        ScoringUi.Build(map, mapIndex, gm, course, cam, managers, summary, dummy.Main.Transform);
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
