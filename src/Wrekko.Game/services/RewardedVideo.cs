using Wrekko.Game.Presentation;

namespace Wrekko.Game.Services;

/// <summary>
/// One rewarded video at a time for its owner: the handlers go on right before the facade is asked and come off on
/// any outcome, the game's sound is muted while it plays, and only a video watched to its end grants the reward.
/// </summary>
public sealed class RewardedVideo
{
    private Action? _watched, _notWatched;

    /// <summary>A video was asked for and has not ended yet.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Asks for a video at <paramref name="placement"/>; false (and nothing asked) while one is still waited for.</summary>
    public bool Show(string placement, Action watched, Action? notWatched = null)
    {
        if (Waiting) return false;
        Waiting = true;
        _watched = watched;
        _notWatched = notWatched;
        ORVEX.VideoSuccessEvent += OnWatched;
        ORVEX.VideoCancelEvent += OnNotWatched;
        ORVEX.VideoFailEvent += OnNotWatched;
        SoundManager.instance?.TurnOffVolumeOnVideo();
        ORVEX.ShowRewarded(placement);
        return true;
    }

    /// <summary>Lets go of a video still waited for (its owner is going away); nothing is granted.</summary>
    public void Abandon() => End();

    private void OnWatched()
    {
        var then = _watched;
        End();
        then?.Invoke();
    }

    private void OnNotWatched()
    {
        var then = _notWatched;
        End();
        then?.Invoke();
    }

    private void End()
    {
        if (!Waiting) return;
        Waiting = false;
        _watched = _notWatched = null;
        ORVEX.VideoSuccessEvent -= OnWatched;
        ORVEX.VideoCancelEvent -= OnNotWatched;
        ORVEX.VideoFailEvent -= OnNotWatched;
        SoundManager.instance?.SetSoundActiveDependOnPlayerSetBeforeVideo();
    }
}
