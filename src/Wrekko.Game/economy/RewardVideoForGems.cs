/*
 * Pays gems for a watched video and writes the amount on three labels. Start shows 40, then a
 * coroutine replaces it a second later with the remote value, 80 being the default it passes.
 * OpenVideo hands the player a callback that credits the wallet, and OnDestroy abandons whatever
 * is pending.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;

namespace Wrekko.Game.Economy;

/// <summary>The store's gems-for-a-video buttons.</summary>
public sealed class RewardVideoForGems : Component
{
    public int RewardForVideoWatched = 40;
    public Text? button1rew, button2rew, button3rew;

    public const string RewardKey = "GEMS_REW_FOR_VIDEO_IN_STORE";
    public const int StartReward = 40;
    public const int DefaultReward = 80;
    public const string Placement = "GEMS_IN_STORE_VIDEO";

    private readonly RewardedVideo _video = new();

    protected override void Start()
    {
        SetReward(StartReward);
        StartCoroutine(ReadRemoteLater());
    }

    protected override void OnDestroy() => _video.Abandon();

    private System.Collections.IEnumerator ReadRemoteLater()
    {
        yield return WaitForSecondsRealtime.Of(1f);
        SetReward(RemoteValues.Int(RewardKey, DefaultReward));
    }

    private void SetReward(int v)
    {
        RewardForVideoWatched = v;
        string text = "+" + v;
        if (button1rew is not null) button1rew.Value = text;
        if (button2rew is not null) button2rew.Value = text;
        if (button3rew is not null) button3rew.Value = text;
    }

    public void OpenVideo()
    {
        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.normalButtonSound);
        // a tap while one is awaited asks again: the facade may not have been ready for the first
        _video.Abandon();
        // The callback reads RewardForVideoWatched when it runs, not at the tap, so a remote value
        // that arrives while the video plays is the amount paid.
        _video.Show(Placement, () => Store.instance?.AddGems(RewardForVideoWatched));
    }
}
