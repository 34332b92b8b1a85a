using System.Globalization;
using Starsign.Engine.Ads;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Game.Ads;

/// <summary>
/// Rewarded videos on "AdManager": keeps an advert loaded (with a few retries), shows it when the
/// game manager asks, and counts every reward in "AdsCount".
/// </summary>
public sealed class AdMobScript : Behaviour
{
    // The ad network's public test unit for rewarded video, for both: no real account is used.
    internal string id = "ca-app-pub-3940256099942544/5224354917";
    internal string dummyAdId = "ca-app-pub-3940256099942544/5224354917";

    internal IRewardedVideo rewardBasedVideo = null!;
    internal int tryiesToLoad;

    public override void BeforeFirstFrame()
    {
        tryiesToLoad = 0;
        rewardBasedVideo = World.Ads;
        // The first load goes out before the handlers are attached; its outcome arrives later.
        RequestRewardBasedVideo();
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
    }

    public void RequestRewardBasedVideo()
    {
        var request = AdRequest.Default();
        rewardBasedVideo.LoadAd(request, id);
    }

    public void ShowRewardBasedAd()
    {
        if (!rewardBasedVideo.IsLoaded())
        {
            Log.Write("Not Loaded");
            return;
        }
        Log.Write("Showed");
        rewardBasedVideo.Show();
    }

    internal void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        Log.Write("HandleRewardBasedVideoLoaded event received");
        tryiesToLoad = 0;
    }

    internal void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        // Five retries after a success or a fresh scene, then wait for the next close or load.
        if (tryiesToLoad > 4) return;
        tryiesToLoad++;
        RequestRewardBasedVideo();
    }

    internal void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        Log.Write("HandleRewardBasedVideoOpened event received");

    internal void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        Log.Write("HandleRewardBasedVideoStarted event received");

    internal void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        // Have the next advert on its way before anything else.
        RequestRewardBasedVideo();
        Log.Write("HandleRewardBasedVideoClosed event received");
    }

    internal void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args)
    {
        Log.Write("HandleRewardBasedVideoRewarded event received for "
                  + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        Settings.Increment("AdsCount");
    }

    internal void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        Log.Write("HandleRewardBasedVideoLeftApplication event received");
}
