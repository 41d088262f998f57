using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Lays out one map scene: light, sky, camera, the session's managers, the course and the menu.</summary>
public static class MapScene
{
    public static void Build(MapDefinition map, int mapIndex)
    {
        RenderSettings.Reset();
        RenderSettings.SkyTop = map.SkyTop;
        RenderSettings.SkyHorizon = map.SkyHorizon;
        RenderSettings.FogColor = map.SkyHorizon;
        RenderSettings.FogStart = 80f;
        RenderSettings.FogEnd = map.CourseLength * 2.2f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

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
        camObj.AddComponent<CameraShaker>().anim = rig;

        var managers = new GameObject("Managers");
        var ui = managers.AddComponent<UIAnimationsManager>();
        var sound = BuildSound(managers, listener);
        var vibration = managers.AddComponent<VibrationStartAndStop>();
        managers.AddComponent<DisplayerSfxVfx>();
        var gm = managers.AddComponent<GameManager>();
        gm.uiAnimManager = ui;
        gm.cameraAnimator = camAnimator;
        gm.cameraMain = camObj;
        gm.slowMotionValue = 0.35f;

        Layers.SetCollision(Layers.Car, Layers.Ragdoll, false);
        var course = CourseBuilder.Build(map);
        CourseObjects.Build(map, mapIndex, course.Root.Transform);
        new GameObject("Skidmarks").AddComponent<Skidmarks>();
        var car = CarBuilder.Build(course.StartMark, mapIndex);
        gm.rearWheelDrive = car.Drive;
        car.Drive.engine = CarSound(car.Root, "engineLoop", 0.6f);
        car.Drive.slidingCar = CarSound(car.Root, "tyreSkid", 0.5f);
        rig.car = car.Root.Transform;

        // the action camera rides on the car's bonnet; the camera button swaps it with the main one
        var goPro = new GameObject("ActionCamera", car.Root.Transform);
        goPro.Transform.LocalPosition = new Vector3(0, 1.9f, -1.2f);
        goPro.Transform.LocalRotation = MathUtil.Euler(8f, 0, 0);
        var goProCam = goPro.AddComponent<Camera>();
        goProCam.FieldOfView = 75f;
        goProCam.Depth = 1f;
        goProCam.ClearColor = map.SkyHorizon;
        goProCam.FarClip = cam.FarClip;
        var toggle = managers.AddComponent<CameraToggleChange>();
        toggle.MainCamera = camObj;
        toggle.GoProCamera = goPro;
        goPro.SetActive(false);

        StartFlares(course.Root.Transform, camObj.Transform);

        var dummy = DummyBuilder.Build(car.Seat);
        var flight = dummy.Root.AddComponent<ForceOnStart>();
        flight.rig = dummy.Main;
        flight.poses = dummy.Poses;
        rig.dummy = dummy.Main.Transform;
        car.Suspension.ragDoll = dummy.Root;
        car.Suspension.ragDollForceOnStart = flight;
        car.Suspension.transformsInRagdoll = dummy.Bones;
        car.Suspension.rigidbodies = dummy.Bodies;
        car.Suspension.maxForce = 5f;
        car.Suspension.maxCarAngle = 25f;
        car.Suspension.rew1 = 20 + mapIndex * 10; car.Suspension.rew2 = 50 + mapIndex * 20; car.Suspension.rew3 = 100 + mapIndex * 40;
        foreach (var fx in dummy.Effects) fx.gameManager = gm;
        course.Water.AddComponent<DetectOnWater>().forceOnStart = flight;
        course.WaterVolume.AddComponent<WaterSplashActivator>().audioSources.Add(sound.waterSoftSplash!);

        var pan = managers.AddComponent<PanRagdoll_moveLeftRight>();
        pan.ragdoll_ParentToMove = dummy.Root.Transform;
        pan.maxRagdollOffsetOnXAxis = 12f;
        pan.speed = 6f;

        MenuUi.Build(map, mapIndex, gm, ui, sound, vibration, managers, car.Drive);
        PublisherUi.Build(managers);
        if (car.Drive.steeringJoystick?.GetComponent<JoystickGate>() is { } gate) gate.panRagdoll = () => pan.canEvenUseIt;

        // scoring and the end-of-run summary (after the menu, so the summary lies over it and finds the wallet)
        var summary = SummaryUi.Build(gm, managers, cam);
        summary.panRagdoll = pan;
        ScoringUi.Build(map, mapIndex, gm, course, cam, managers, summary);
        ShopUi.Build(managers, gm, ui, dummy, car, camObj);
    }

    /// <summary>Start-line lights: bright while the camera is near the start, fading with its distance.</summary>
    private static void StartFlares(Transform course, Transform camera)
    {
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -5.2f : 5.2f;
            var f = Prims.Shape(course, "StartFlare" + i, PrimitiveShape.Sphere, new Vector3(x, 2.6f, 3f), new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#fff3b0"));
            Prims.Shape(course, "FlarePole" + i, PrimitiveShape.Cylinder, new Vector3(x, 1.2f, 3f), new Vector3(0.15f, 1.2f, 0.15f), Color.Hex("#343a40"));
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
