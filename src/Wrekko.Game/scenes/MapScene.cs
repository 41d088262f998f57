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

        var rig = new GameObject("CameraRig");
        var camObj = new GameObject("MainCamera", rig.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 6.5f, -13f);
        camObj.Transform.LocalRotation = MathUtil.Euler(16f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = map.SkyHorizon;
        cam.FarClip = map.CourseLength * 3f;
        var listener = camObj.AddComponent<AudioListener>();
        var camAnimator = rig.AddComponent<Animator>();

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

        var course = CourseBuilder.Build(map, mapIndex, gm, rig.Transform);
        _ = course;

        MenuUi.Build(map, mapIndex, gm, ui, sound, vibration);
    }

    private static SoundManager BuildSound(GameObject managers, AudioListener listener)
    {
        var holder = new GameObject("Sounds", managers.Transform);
        AudioSource Source(string name)
        {
            var s = new GameObject(name, holder.Transform).AddComponent<AudioSource>();
            s.Clip = SoundClips.Get(name);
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
        sound.tolmshouts = new AudioSource?[] { Source("shout1"), Source("shout2"), Source("shout3") };
        return sound;
    }
}
