using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Applies a quality tier to the scene (sun and shadows, optional objects, surfaces, the engine's quality level and
/// frame rate) and remembers the player's or the measurement's choice.
/// </summary>
public sealed class Performance : Component
{
    public const string PrefKey = "performanceLevel";

    public static Performance? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<Performance?> InstanceLocal = new();

    /// <summary>A tier asked for on the command line: applied for this run instead of the stored one, never stored.</summary>
    public static DeviceQuality? CommandLineQuality { get => CommandLineQualityLocal.Value; set => CommandLineQualityLocal.Value = value; }
    private static readonly EngineLocal<DeviceQuality?> CommandLineQualityLocal = new();

    public Light? directionalLight;
    public GameObject?[] objectsToDeactivateOnMediumDevices = [];
    public GameObject?[] objectsToDeactivateOnLowDevices = [];
    /// <summary>Marker shown while high quality is off.</summary>
    public GameObject? highQualityOff;
    public int deviceQuality;
    public MaterialList[] materialsList = [];

    /// <summary>Raised after a tier was applied, with the tier.</summary>
    public event Action<DeviceQuality>? QualityApplied;

    public DeviceQuality Tier => (DeviceQuality)deviceQuality;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        deviceQuality = (int)(CommandLineQuality ?? StoredTier());
        SetPerformanceBasedOnDeviceQuality((DeviceQuality)deviceQuality);
    }

    /// <summary>The stored tier; a value that is no tier falls back to high.</summary>
    public static DeviceQuality StoredTier()
    {
        int v = PlayerPrefs.GetInt(PrefKey, (int)DeviceQuality.high);
        if (v is >= 0 and <= 2) return (DeviceQuality)v;
        Log.Warning($"stored {PrefKey} {v} is no quality tier; high is used");
        return DeviceQuality.high;
    }

    /// <summary>Stores and applies a tier (the measurement and the settings panel).</summary>
    public void SetPerformance(DeviceQuality q)
    {
        deviceQuality = (int)q;
        PlayerPrefs.SetInt(PrefKey, deviceQuality);
        SetPerformanceBasedOnDeviceQuality(q);
    }

    /// <summary>The quality button: toggles between low and high; a medium tier stays.</summary>
    public void SetPerformance()
    {
        GameManager.Instance?.ClickMenuButton();
        if (deviceQuality == (int)DeviceQuality.low)
        {
            deviceQuality = (int)DeviceQuality.high;
            SetPerformanceBasedOnDeviceQuality(DeviceQuality.high);
        }
        else if (deviceQuality == (int)DeviceQuality.high)
        {
            deviceQuality = (int)DeviceQuality.low;
            SetPerformanceBasedOnDeviceQuality(DeviceQuality.low);
        }
        PlayerPrefs.SetInt(PrefKey, deviceQuality);
        SetPerformanceBasedOnDeviceQuality((DeviceQuality)deviceQuality);
    }

    public void SetPrefferedPerformance() => SetPerformanceBasedOnDeviceQuality((DeviceQuality)deviceQuality);

    private void SetPerformanceBasedOnDeviceQuality(DeviceQuality q)
    {
        ORVEX.SendEvent(q.ToString().ToUpperInvariant() + "_QUALITY");
        var quality = RenderSettings.Quality;
        switch (q)
        {
            case DeviceQuality.low:
                directionalLight?.GameObject.SetActive(false);
                SetActive(objectsToDeactivateOnMediumDevices, false);
                SetActive(objectsToDeactivateOnLowDevices, false);
                quality.TargetFrameRate = 30;
                highQualityOff?.SetActive(true);
                quality.SetLevel(1);
                foreach (var m in materialsList) Give(m, m.LoShader);
                break;
            case DeviceQuality.medium:
                // the player can pick medium in the settings at any time, so it also undoes what low switched off
                directionalLight?.GameObject.SetActive(true);
                if (directionalLight is not null) directionalLight.CastShadows = false;
                SetActive(objectsToDeactivateOnLowDevices, true);
                SetActive(objectsToDeactivateOnMediumDevices, false);
                highQualityOff?.SetActive(true);
                quality.SetLevel(RenderQuality.MediumLevel);
                foreach (var m in materialsList) Give(m, m.MediumShader);
                quality.TargetFrameRate = 30;
                break;
            default:
                directionalLight?.GameObject.SetActive(true);
                // medium may have taken the sun's shadows; high gives them back
                if (directionalLight is not null) directionalLight.CastShadows = true;
                SetActive(objectsToDeactivateOnMediumDevices, true);
                SetActive(objectsToDeactivateOnLowDevices, true);
                quality.TargetFrameRate = 60;
                highQualityOff?.SetActive(false);
                quality.SetLevel(5);
                foreach (var m in materialsList) Give(m, m.HiShader);
                break;
        }
        QualityApplied?.Invoke(q);
    }

    private static void SetActive(GameObject?[] objects, bool on)
    {
        foreach (var o in objects) o?.SetActive(on);
    }

    private static void Give(MaterialList entry, string? look)
    {
        if (look is null || entry.materialHolder is null) return;
        entry.materialHolder.Texture = look.Length == 0 ? null : look;
    }
}
