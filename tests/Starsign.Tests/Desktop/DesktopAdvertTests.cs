/*
 * Takes DesktopRewardedVideo through loading, showing, reward and close without a window. Rig
 * records its events by name in the order they arrive, and Run moves its time on by calling
 * FrameBoundary. Outcomes come in later frames, so a test must call Run between a request and its
 * check.
 */
using Starsign.Desktop;
using Starsign.Engine.Ads;
namespace Starsign.Tests.Desktop;

public class DesktopAdvertTests
{
    private static (DesktopRewardedVideo ads, List<string> events) Rig()
    {
        var ads = new DesktopRewardedVideo(_ => null);
        var events = new List<string>();
        ads.Loaded += (_, _) => events.Add("loaded");
        ads.FailedToLoad += (_, e) => events.Add("failed:" + e.Message);
        ads.Opened += (_, _) => events.Add("opened");
        ads.Started += (_, _) => events.Add("started");
        ads.Rewarded += (_, e) => events.Add($"rewarded:{e.Amount} {e.Type}");
        ads.Closed += (_, _) => events.Add("closed");
        return (ads, events);
    }

    /// <summary>
    /// Feeds whole frames of a sixtieth of a second. Rounding in the sum can add one frame, so
    /// checks near a limit need some margin.
    /// </summary>
    private static void Run(DesktopRewardedVideo ads, double seconds)
    {
        for (double t = 0; t < seconds; t += 1.0 / 60) ads.FrameBoundary(1.0 / 60);
    }

    [Fact]
    public void A_load_finishes_a_moment_later_and_can_be_made_to_fail()
    {
        var (ads, events) = Rig();
        // The count is used up by the first load, so the second one succeeds.
        ads.FailNextLoads = 1;
        ads.LoadAd(AdRequest.Default(), "unit");
        Assert.Empty(events); // never inside the call
        Run(ads, 1);
        ads.LoadAd(AdRequest.Default(), "unit");
        Run(ads, 1);
        Assert.Equal(["failed:no advert to show right now", "loaded"], events);
        Assert.True(ads.IsLoaded());
    }

    [Fact]
    public void A_shown_advert_counts_down_rewards_and_waits_for_its_close_control_unless_told_otherwise()
    {
        var (ads, events) = Rig();
        ads.LoadAd(AdRequest.Default(), "unit");
        Run(ads, 1);
        events.Clear();
        ads.Show();
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsLoaded());
        // Stops half a second short of the countdown's end; the next Run goes half a second past
        // it.
        Run(ads, DesktopRewardedVideo.CountdownSeconds - 0.5);
        Assert.Equal(["opened", "started"], events);
        Run(ads, 1);
        Assert.Equal("rewarded:1 ship tokens", events[^1]);
        Run(ads, 30);
        Assert.True(ads.IsShowing); // a player must press close

        // The advert has already waited some 30 seconds, so a limit of 2 is long over and a tenth
        // of a second is enough.
        ads.CloseByItselfAfter = 2;
        Run(ads, 0.1);
        Assert.Equal("closed", events[^1]);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void Two_requests_in_a_row_get_two_outcomes()
    {
        var (ads, events) = Rig();
        ads.FailNextLoads = 1;
        ads.LoadAd(AdRequest.Default(), "unit");
        Run(ads, 0.2);
        // The second request must not swallow the first one's failure.
        ads.LoadAd(AdRequest.Default(), "unit");
        Run(ads, 1);
        Assert.Equal(["failed:no advert to show right now", "loaded"], events);
    }

    [Fact]
    public void Showing_with_nothing_loaded_does_nothing()
    {
        var (ads, events) = Rig();
        ads.Show();
        Run(ads, 10);
        Assert.Empty(events);
        Assert.False(ads.IsShowing);
    }
}
