using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

// Bosses are born and leave just inside the top of the view: a ripple and a white flare over the
// picture make them arrive and go instead of popping in and out.
public sealed partial class EffectLayer
{
    /// <summary>How long the flare over an arriving boss lasts, in seconds.</summary>
    public const float WarpFlare = 0.45f;

    // A pair is the most that leaves at once.
    private readonly SceneObject?[] leaving = new SceneObject?[2];
    private readonly Vector2[] leavingAt = new Vector2[2];
    private readonly List<SceneObject> arriving = new(2);

    private void WarpIn()
    {
        // Both of a pair come in on the one event.
        world.FindAllWithTag(Tags.Boss, arriving);
        foreach (var boss in arriving)
        {
            if (!boss.ActiveInHierarchy || boss.ChildCount == 0) continue;
            var at = ViewMapping.WorldToCanvas(new Vector2(boss.Position.X, boss.Position.Y));
            AddGlint(null, boss.GetChild(Children.Picture), at, default, 0, WarpFlare);
            Ripple(at);
        }
        arriving.Clear();
    }

    private void WatchLeaving(SceneObject boss, Vector2 at)
    {
        int slot = leaving[0] is null || leaving[0] == boss ? 0 : 1;
        leaving[slot] = boss;
        leavingAt[slot] = at;
    }

    /// <summary>Called as each frame is drawn: a beaten boss gone from the field leaves a ripple where it was.</summary>
    private void SeeLeaving()
    {
        for (int i = 0; i < leaving.Length; i++)
        {
            if (leaving[i] is not { } boss) continue;
            if (boss.ActiveInHierarchy)
            {
                leavingAt[i] = ViewMapping.WorldToCanvas(new Vector2(boss.Position.X, boss.Position.Y));
                continue;
            }
            // A loss or a reload takes the boss away too: only a boss that went its way ripples.
            if (GameStatus.InRun(world)) Ripple(leavingAt[i]);
            leaving[i] = null;
        }
    }

    private void Ripple(Vector2 at) => AddBurst(at, 28, 80, 0.5f, 0, 2, Cyan, Pale, White, fire: false);
}
