using System.Numerics;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>
/// A start-screen panel that slides along x from where the scene put it (its resting place) to
/// x = 0 (shown) at 50 units a second of game time, and back.
/// </summary>
public abstract class SlidingPanel : Behaviour
{
    private const float SlideSpeed = 50f;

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

    public virtual void StatsOn()
    {
        if (!StatsClosing) StatsOpening = true;
    }

    public virtual void StatsOff()
    {
        if (!StatsOpening) StatsClosing = true;
    }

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
