using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Measures the frame rate once per install, over about the 2nd to 3.5th second after the first launch, and drops
/// the game to the low tier when the machine is too slow. Frame time comes from the engine's clock, so a test can
/// play a slow or a fast machine.
/// </summary>
public sealed class HUDFPS : Component
{
    public const string PrefKey = "FirsRunFps";

    public float lowThreshold = 45f;
    public float fpsDelayInSeconds = 2f;
    public int fpsIntervalsToCount = 2;
    public float frequency = 0.5f;
    public float accum;
    public int firsRunFps = -1;
    public int frames;
    public float fps;
    public List<float> fpsList = new();
    public float sum;

    private Coroutine? _adding;

    protected override void Start()
    {
        firsRunFps = PlayerPrefs.GetInt(PrefKey, -1);
        fpsList = new List<float>();
        StartCoroutine(FPS());
        // a tier forced on the command line would measure that tier, not the machine
        if (firsRunFps < 0 && Performance.CommandLineQuality is null) _adding = StartCoroutine(AddFPSRepeating());
    }

    protected override void Update()
    {
        frames++;
        // the unscaled frame: slow motion must not read as a slow machine
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) accum += 1f / dt;
    }

    private System.Collections.IEnumerator FPS()
    {
        while (true)
        {
            fps = frames > 0 ? accum / frames : 0f;
            accum = 0f;
            frames = 0;
            yield return WaitForSeconds.Of(frequency);
        }
    }

    private System.Collections.IEnumerator AddFPSRepeating()
    {
        yield return WaitForSeconds.Of(1f);
        while (true)
        {
            if (AddFPS()) yield break;
            yield return WaitForSeconds.Of(frequency);
        }
    }

    /// <summary>One sample; true once the measurement is done.</summary>
    private bool AddFPS()
    {
        if (Time.RealtimeSinceStartup <= fpsDelayInSeconds) return false;
        if (fps > 0f) fpsList.Add(fps);
        if (fpsList.Count <= fpsIntervalsToCount) return false;
        sum = 0f;
        foreach (var s in fpsList) sum += s;
        float average = sum / fpsList.Count;
        firsRunFps = (int)average;
        PlayerPrefs.SetInt(PrefKey, firsRunFps);
        if (average < lowThreshold) Performance.instance?.SetPerformance(DeviceQuality.low);
        _adding = null;
        return true;
    }
}
