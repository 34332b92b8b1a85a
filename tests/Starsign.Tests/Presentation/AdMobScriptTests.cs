/*
 * Checks how the advert script loads, retries, shows and counts rewards, by reading its log lines,
 * its retry counter and the stored AdsCount. AdRig builds a world whose scene holds just the
 * advert object and puts a simulated advert layer under it. Tests plan load outcomes on that
 * layer, then step frames, because a request's outcome is heard at a later frame boundary. Plans
 * therefore have to be made before the request they are meant for.
 */
using Starsign.Engine.Ads;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Ads;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Presentation;

/// <summary>"AdManager" over the simulated advert layer, with every log line kept.</summary>
internal sealed class AdRig
{
    public AdRig(IStoredSettings? settings = null)
    {
        World = new World(settings ?? new MemorySettings(), seed: 9);
        // Keeping starts before the scene loads, so no line the script writes is missed.
        World.Log.Keep();
        Ads = new SimulatedRewardedVideo { AdLength = 0.5 };
        // The layer is in place before the scene loads, so the script takes this one as its
        // rewardBasedVideo.
        World.Ads = Ads;
        World.Scenes.Register(Starsign.Game.Scene.SceneContract.Scene, w => w.CreateObject(Names.AdManager).Add<AdMobScript>());
        World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }
    public SimulatedRewardedVideo Ads { get; }
    public HeadlessRunner Runner { get; }
    /// <summary>
    /// Looked up on each use, so after a scene reload it gives the new scene's script and not the
    /// old one.
    /// </summary>
    public AdMobScript Script => World.Find(Names.AdManager)!.Require<AdMobScript>();
    public IReadOnlyList<string> Lines => World.Log.Lines;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step(default);
    }

    public int CountLines(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Shows the loaded advert and plays it through to its close.</summary>
    public void WatchOne()
    {
        Script.ShowRewardBasedAd();
        // The closes so far are the baseline: on a second advert the wait is for its own close,
        // not satisfied by the first one's line.
        int closes = CountLines("HandleRewardBasedVideoClosed");
        Assert.True(Runner.RunUntil(_ => CountLines("HandleRewardBasedVideoClosed") > closes, 200));
        // The close asks for the next advert, and these frames let that load arrive, so WatchOne
        // can be called again straight away.
        Frames(2);
    }
}

public sealed class AdMobScriptTests
{
    private const string Failed = "HandleRewardBasedVideoFailedToLoad event received with message: ";

    [Fact]
    public void Before_the_first_frame_one_load_goes_out_with_the_test_unit_and_its_outcome_is_heard()
    {
        var rig = new AdRig();
        // Loading the scene asks for nothing; the request goes out during the first frame.
        Assert.Equal(0, rig.Ads.LoadRequests);
        rig.Frames(1);
        Assert.Equal(1, rig.Ads.LoadRequests);
        Assert.Equal(rig.Script.id, rig.Ads.LastAdUnit);
        Assert.StartsWith("ca-app-pub-3940256099942544/", rig.Script.id);
        Assert.Same(rig.World.Ads, rig.Script.rewardBasedVideo);
        rig.Frames(1);
        Assert.Equal(["HandleRewardBasedVideoLoaded event received"], rig.Lines);
        Assert.True(rig.Ads.IsLoaded());
    }

    /// <summary>
    /// "FFFFFF" is one first load and five retries, six attempts, leaving the counter at 5. Nine
    /// failures planned give the same, with three never used. "FFS" succeeds on the third attempt,
    /// which puts the counter back to 0.
    /// </summary>
    [Theory]
    // F fails, S succeeds, each planned in turn; loads beyond the plan succeed.
    [InlineData("FFFFFF", 6, 5)]
    [InlineData("FFFFFFFFF", 6, 5)]
    [InlineData("FFS", 3, 0)]
    [InlineData("FFFFFS", 6, 0)]
    [InlineData("S", 1, 0)]
    public void Failed_loads_are_retried_at_most_five_times(string plan, int attempts, int counter)
    {
        var rig = new AdRig();
        // A message plans a failure and null plans a success.
        foreach (var c in plan) rig.Ads.PlanLoad(c == 'F' ? "no fill " + rig.Ads.LoadRequests : null);
        // One outcome arrives per frame, so 20 frames are more than six attempts need, and a
        // seventh would show up in the count.
        rig.Frames(20);
        Assert.Equal(attempts, rig.Ads.LoadRequests);
        Assert.Equal(counter, rig.Script.tryiesToLoad);
        // Planned failures that were never reached log nothing: nine planned give min(9, 6) = 6
        // lines.
        Assert.Equal(Math.Min(plan.Count(c => c == 'F'), attempts), rig.CountLines(Failed));
    }

    [Fact]
    public void The_failure_line_carries_the_message_of_the_layer()
    {
        var rig = new AdRig();
        rig.Ads.PlanLoad("Network Error");
        rig.Frames(2);
        Assert.Equal(Failed + "Network Error", rig.Lines[0]);
    }

    [Fact]
    public void A_success_resets_the_counter_and_a_later_run_of_failures_counts_from_zero()
    {
        var rig = new AdRig();
        rig.Ads.PlanLoad("a");
        rig.Ads.PlanLoad("b");
        rig.Ads.PlanLoad(null);
        var counters = new List<int>();
        // The first load goes out before the first frame's start hooks end; each outcome then
        // arrives at the next frame boundary.
        for (int i = 0; i < 3; i++)
        {
            rig.Frames(1);
            counters.Add(rig.Script.tryiesToLoad);
        }
        Assert.Equal([1, 2, 0], counters);

        rig.Ads.PlanLoad("c");
        rig.Ads.PlanLoad("d");
        rig.Ads.PlanLoad("e");
        // After a success no load is under way, so the next series has to be started by hand.
        rig.Script.RequestRewardBasedVideo();
        counters.Clear();
        for (int i = 0; i < 3; i++)
        {
            rig.Frames(1);
            counters.Add(rig.Script.tryiesToLoad);
        }
        // The request total below is three loads from the first series, the one asked for by hand,
        // and a retry after each of c, d and e.
        Assert.Equal([1, 2, 3], counters);
        // Loading goes on: the fourth retry is already asked for.
        Assert.Equal(7, rig.Ads.LoadRequests);
    }

    [Fact]
    public void Showing_with_nothing_loaded_logs_it_and_asks_for_nothing()
    {
        var rig = new AdRig();
        // Six failures use up the first load and its five retries, so nothing is loaded or still
        // being asked for when Show is called.
        for (int i = 0; i < 6; i++) rig.Ads.PlanLoad("no fill");
        rig.Frames(10);
        int requests = rig.Ads.LoadRequests;
        rig.Script.ShowRewardBasedAd();
        rig.Frames(5);
        Assert.Equal("Not Loaded", rig.Lines[^1]);
        Assert.Equal(requests, rig.Ads.LoadRequests);
        Assert.Equal(0, rig.Ads.Shows);
    }

    [Fact]
    public void A_shown_advert_logs_each_event_in_turn_and_the_close_asks_for_the_next_before_its_line()
    {
        var rig = new AdRig();
        var requestsAtLine = new List<(string line, int requests)>();
        // The sink notes the request count at the moment each line is written, which shows whether
        // a request came before or after its line.
        rig.World.Log.AddSink(line => requestsAtLine.Add((line, rig.Ads.LoadRequests)));
        rig.Frames(2);
        rig.WatchOne();

        Assert.Equal(1, rig.Ads.Shows);
        Assert.Equal(
            [
                "HandleRewardBasedVideoLoaded event received",
                "Showed",
                "HandleRewardBasedVideoOpened event received",
                "HandleRewardBasedVideoStarted event received",
                "HandleRewardBasedVideoRewarded event received for 10 coins",
                "HandleRewardBasedVideoClosed event received",
                "HandleRewardBasedVideoLoaded event received",
            ],
            rig.Lines);
        var closed = requestsAtLine.Single(p => p.line == "HandleRewardBasedVideoClosed event received");
        // The first load makes one request and the close's makes two, so a count of 2 means the
        // new request was already out when the line was written.
        Assert.Equal(2, closed.requests);
    }

    [Fact]
    public void A_close_keeps_the_retry_counter_where_it_was()
    {
        var rig = new AdRig();
        rig.Frames(2);
        // Set by hand after the first load succeeded, so the counter is at its limit when the
        // close asks for another advert.
        rig.Script.tryiesToLoad = 5;
        rig.Ads.PlanLoad("still no fill");
        rig.Script.ShowRewardBasedAd();
        Assert.True(rig.Runner.RunUntil(_ => rig.CountLines(Failed) == 1, 200));
        rig.Frames(3);
        // The close's own load failed and, the counter being past four, nothing follows it.
        Assert.Equal(2, rig.Ads.LoadRequests);
        // Neither the close nor the failed load after it moves the counter.
        Assert.Equal(5, rig.Script.tryiesToLoad);
    }

    /// <summary>
    /// The amount is written without needless decimals, so 10.0 reads "10", while 2.5 and 0.1 keep
    /// theirs with a point.
    /// </summary>
    [Theory]
    [InlineData(10.0, "coins", "10 coins")]
    [InlineData(2.5, "gems", "2.5 gems")]
    [InlineData(0.1, "Reward", "0.1 Reward")]
    public void The_reward_line_holds_the_amount_and_the_type(double amount, string type, string tail)
    {
        var rig = new AdRig();
        rig.Ads.RewardAmount = amount;
        rig.Ads.RewardType = type;
        rig.Frames(2);
        rig.WatchOne();
        Assert.Contains("HandleRewardBasedVideoRewarded event received for " + tail, rig.Lines);
    }

    [Fact]
    public void Three_adverts_watched_count_three_rewards_from_an_absent_key()
    {
        var settings = new MemorySettings();
        var rig = new AdRig(settings);
        rig.Frames(2);
        for (int i = 0; i < 3; i++) rig.WatchOne();
        Assert.Equal(3, rig.Ads.Shows);
        // The default of -1 tells a missing key from a stored count; an absent key counts up from
        // 0.
        Assert.Equal(3, settings.GetInt("AdsCount", -1));
    }

    [Fact]
    public void After_a_reload_a_reward_is_counted_once_by_the_new_scene()
    {
        var settings = new MemorySettings([new("AdsCount", 30)]);
        var rig = new AdRig(settings);
        rig.Frames(2);
        // The advert layer outlives the reload while the script is replaced. If the old script
        // still heard its events, one reward would be counted twice and give 32.
        rig.World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
        rig.Frames(2);
        rig.WatchOne();
        Assert.Equal(31, settings.GetInt("AdsCount"));
        Assert.Equal(1, rig.CountLines("HandleRewardBasedVideoRewarded"));
    }
}
