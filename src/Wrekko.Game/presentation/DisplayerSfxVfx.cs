/*
 * Plays the two purchase sounds through the shared SoundManager and switches two confetti objects
 * on or off. Sounds and confetti are separate calls, so a caller wanting both makes both; with no
 * SoundManager the sounds are skipped.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Presentation;

/// <summary>The purchase fanfare and confetti.</summary>
public sealed class DisplayerSfxVfx : Component
{
    public static DisplayerSfxVfx? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<DisplayerSfxVfx?> InstanceLocal = new();

    public GameObject? confetti1, confetti2;
    public AudioSource? unlockElementSound, aplauz;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlaySoundsForBuy()
    {
        SoundManager.instance?.PlayAudioOneShot(unlockElementSound);
        SoundManager.instance?.PlayAudioOneShot(aplauz);
    }

    public void ShowConfetti()
    {
        Restart(confetti1);
        Restart(confetti2);
    }

    public void StopConfetti()
    {
        confetti1?.SetActive(false);
        confetti2?.SetActive(false);
    }

    private static void Restart(GameObject? confetti)
    {
        if (confetti is null) return;
        // Switched off first so that confetti still active from an earlier call goes through a
        // fresh activation; switching on alone would leave it as it was.
        confetti.SetActive(false);
        confetti.SetActive(true);
    }
}
