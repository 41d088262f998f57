using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>The scene's shared sound sources and the player's sound switch.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<SoundManager?> InstanceLocal = new();

    public AudioSource? scream, wind, hitOnGround, hitObstacle, hitJumpTrigger, button, fanfares, waterSoftSplash, waterIntoSplash,
        normalButtonSound, engingeButton, tireTractionButton, bounceButton, coins, jumpBad, jumpHighScore, jumpPassLevel,
        duck, boja, trampolin, skokPodWoda, skokNiewWodzie, ciezkiNaZiemie, lekkiNaZiemie, hitOnStaticObj;
    public AudioSource?[] tolmshouts = Array.Empty<AudioSource?>();
    /// <summary>Index of the last shout chosen.</summary>
    public int x;
    /// <summary>Icon shown while sound is off; it also carries the player's choice across an ad.</summary>
    public GameObject? soundOff;
    public AudioListener? listener;

    protected override void Awake()
    {
        instance = this;
        bool on = PlayerPrefs.GetInt("SOUND_ON", 1) == 1;
        if (listener is not null) listener.Enabled = on;
        AudioListener.Volume = on ? 1f : 0f;
        soundOff?.SetActive(!on);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool SoundOn => listener?.Enabled ?? PlayerPrefs.GetInt("SOUND_ON", 1) == 1;

    /// <summary>Plays a source from its start; a missing source is ignored.</summary>
    public void PlayAudioOneShot(AudioSource? source)
    {
        if (source is null || source.IsDestroyed) return;
        source.Stop();
        source.Play();
    }

    public void PlayTolmShouts()
    {
        if (tolmshouts.Length == 0) return;
        x = Rng.Range(0, tolmshouts.Length);
        PlayAudioOneShot(tolmshouts[x]);
    }

    /// <summary>Bound to the sound button.</summary>
    public void SwitchSound()
    {
        if (SoundOn)
        {
            if (listener is not null) listener.Enabled = false;
            AudioListener.Volume = 0f;
            soundOff?.SetActive(true);
            PlayerPrefs.SetInt("SOUND_ON", 0);
        }
        else
        {
            if (listener is not null) listener.Enabled = true;
            AudioListener.Volume = 1f;
            PlayerPrefs.SetInt("SOUND_ON", 1);
            soundOff?.SetActive(false);
        }
        GameManager.Instance?.ClickMenuButton();
    }

    /// <summary>Silences the game while an ad plays; the listener keeps the player's choice.</summary>
    public void TurnOffVolumeOnVideo() => AudioListener.Volume = 0f;

    /// <summary>Restores the player's choice after an ad, as the off icon records it.</summary>
    public void SetSoundActiveDependOnPlayerSetBeforeVideo()
    {
        bool off = soundOff?.ActiveSelf ?? PlayerPrefs.GetInt("SOUND_ON", 1) != 1;
        if (listener is not null) listener.Enabled = !off;
        AudioListener.Volume = off ? 0f : 1f;
        soundOff?.SetActive(off);
    }
}
