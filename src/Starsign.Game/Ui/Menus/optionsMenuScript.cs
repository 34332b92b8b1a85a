using System.Numerics;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>
/// The options panel on "OptionsUI": slides in like the statistics panel, and keeps the best-score
/// label out of the way while it is open.
/// </summary>
public sealed class optionsMenuScript : SlidingPanel
{
    public SceneObject? MaxScore;

    public override void StatsOn()
    {
        if (StatsClosing) return;
        if (MaxScore is { IsDestroyed: false }) MaxScore.SetActive(false);
        StatsOpening = true;
    }

    public override void StatsOff()
    {
        if (StatsOpening) return;
        if (MaxScore is { IsDestroyed: false }) MaxScore.SetActive(true);
        StatsClosing = true;
    }

    public void QuitTheGame() => World.App.Quit();
}
