using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>The player's vibration switch; every haptic call reads it first.</summary>
public sealed class VibrationStartAndStop : Component
{
    public static VibrationStartAndStop? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<VibrationStartAndStop?> InstanceLocal = new();

    public bool vibrationOn;
    public GameObject? vibrationBlocked, vibrationUnlocked;
    /// <summary>The stored value read at creation ("VIBRATION_ON" is inverted: 0 means on).</summary>
    public int vibrationOnInt;

    /// <summary>An impact was played with vibration on (the desktop shakes the camera instead of a motor).</summary>
    public event Action<HapticImpact>? ImpactPlayed;

    internal void PlayImpact(HapticImpact strength) => ImpactPlayed?.Invoke(strength);

    protected override void Awake()
    {
        instance = this;
        vibrationOnInt = PlayerPrefs.GetInt("VIBRATION_ON", 0);
        vibrationOn = vibrationOnInt == 0;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SwitchVibration()
    {
        GameManager.Instance?.ClickMenuButton();
        vibrationOn = !vibrationOn;
        Apply();
    }

    private void Apply()
    {
        vibrationBlocked?.SetActive(!vibrationOn);
        vibrationUnlocked?.SetActive(vibrationOn);
        if (vibrationOn) Haptics.Prepare(); else Haptics.Release();
        PlayerPrefs.SetInt("VIBRATION_ON", vibrationOn ? 0 : 1);
    }
}
