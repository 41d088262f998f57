/*
 * Plays the store's gem video to each of three endings and compares the wallet with the balance
 * taken just before opening. House ad settings are static: they must be set before the video
 * opens, and the reset before the second video brings back the fill that the NoFill case switched
 * off.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.World;

public class GemsVideoTests
{
    public enum Outcome { Watched, Closed, NoFill }

    [Theory]
    [InlineData(Outcome.Watched, 80)]
    [InlineData(Outcome.Closed, 0)]
    [InlineData(Outcome.NoFill, 0)]
    public void The_store_video_adds_its_gems_only_when_watched_and_lets_go_of_the_video_events(Outcome outcome, int gems)
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        HouseAdSettings.VideoSeconds = 3f;
        if (outcome == Outcome.NoFill) HouseAdSettings.FillRate = 0f;
        Store store; RewardVideoForGems video;
        using (f.Engine.Components.Batch())
        {
            store = new GameObject("store").AddComponent<Store>();
            video = new GameObject("video").AddComponent<RewardVideoForGems>();
        }
        f.Host.RunSeconds(1.2f); // reward read from remote configuration: absent, so 80
        int before = store.GetPlayerGems();

        video.OpenVideo();
        // Running 3.5 s outlasts the 3 s video, while the closed case stops it after 1 s.
        if (outcome == Outcome.Watched) f.Host.RunSeconds(3.5f);
        else if (outcome == Outcome.Closed) { f.Host.RunSeconds(1f); HouseAds.Current!.Close(); }
        f.Host.RunSeconds(1.5f); // the mediation tells the end a second after the close
        Assert.Equal(before + gems, store.GetPlayerGems());

        // a later video for someone else pays nothing more here
        HouseAdSettings.Reset();
        // Shown through ORVEX rather than OpenVideo, so a handler left subscribed by the first
        // video would pay again here.
        ORVEX.ShowRewarded("GEMS_IN_STORE_VIDEO");
        HouseAds.Current!.WatchToEnd();
        f.Host.RunSeconds(0.5f);
        Assert.Equal(before + gems, store.GetPlayerGems());
    }
}
