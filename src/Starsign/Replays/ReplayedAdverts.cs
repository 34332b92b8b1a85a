using Starsign.Engine.Ads;
namespace Starsign.Replays;

/// <summary>
/// The advertising service of a replay: it shows nothing and loads nothing, and delivers the
/// events the recorded run received, at the frames it received them (a reward counts again).
/// </summary>
public sealed class ReplayedAdverts : RewardedVideoBase
{
    public override void LoadAd(AdRequest request, string adUnitId) { }

    public override bool IsLoaded() => false;

    public override void Show() { }

    /// <summary>Delivers a recorded event at the coming frame boundary.</summary>
    public void Play(in ReplayEvent e) => Raise(e.Ad, e.Ad switch
    {
        AdEventKind.FailedToLoad => new AdFailedToLoadEventArgs(e.Text ?? ""),
        AdEventKind.Rewarded => new AdRewardEventArgs(e.Text ?? "", e.Amount),
        _ => EventArgs.Empty,
    });
}
