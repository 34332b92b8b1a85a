using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Ui;

/// <summary>
/// The options panel on "OptionsUI": slides in like the statistics panel, and keeps the best-score
/// label out of the way while it is open.
/// </summary>
public sealed class optionsMenuScript : Behaviour
{
    private const float SlideSpeed = 50f;

    public SceneObject? MaxScore;

    internal bool StatsOpening;
    internal bool StatsClosing;
    internal Vector2 tarjet1;
    internal Vector2 tarjet2;

    public override void BeforeFirstFrame()
    {
        var p = SceneObject.Position;
        tarjet1 = new Vector2(p.X, p.Y);
        tarjet2 = new Vector2(0, p.Y);
    }

    public override void EachFrame()
    {
        if (StatsOpening) Move(tarjet2);
        else if (StatsClosing) Move(tarjet1);
    }

    public void StatsOn()
    {
        if (StatsClosing) return;
        if (MaxScore is { IsDestroyed: false }) MaxScore.SetActive(false);
        StatsOpening = true;
    }

    public void StatsOff()
    {
        if (StatsOpening) return;
        if (MaxScore is { IsDestroyed: false }) MaxScore.SetActive(true);
        StatsClosing = true;
    }

    public void QuitTheGame() => World.App.Quit();

    internal void Move(Vector2 v)
    {
        var target = new Vector3(v, 0);
        SceneObject.Position = Planar.Step(SceneObject.Position, target, SlideSpeed * Time.DeltaTime);
        if (V3Equal(SceneObject.Position, target))
        {
            StatsOpening = false;
            StatsClosing = false;
        }
    }

    internal bool V3Equal(Vector3 a, Vector3 b) => Planar.Equal(a, b);
}
