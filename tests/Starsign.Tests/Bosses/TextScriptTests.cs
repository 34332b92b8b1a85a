/*
 * Checks how a caption with a TextScript travels the arena's caption path: it jumps to point 0,
 * flies on, holds at points tagged as shoot points and is destroyed after the last. Launch puts a
 * caption on the canvas, and Follow runs it frame by frame, sorting each frame into a phase by how
 * far it moved. The timing checks count those frames at 60 a second.
 */
using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class TextScriptTests
{
    private static BossArena ThreePoints() =>
        new(captionPath: [new(-6, 0), new(0, 0), new(6, 0)], captionPathTags: ["Untagged", Tags.ShootPoint, "Untagged"]);

    private static SceneObject Launch(BossArena arena)
    {
        var caption = arena.World.Clone(BossArena.CaptionTemplate(), arena.Canvas);
        // Off the path and with z at 3, so the first frame must both move the caption to point 0
        // and zero its z.
        caption.Position = new Vector3(50, 50, 3);
        return caption;
    }

    private enum Phase { Flying, Holding, Gone }

    /// <summary>What the caption did in each frame until it was gone.</summary>
    private static List<(Phase phase, Vector3 at, float moved)> Follow(BossArena arena, SceneObject caption)
    {
        var frames = new List<(Phase, Vector3, float)>();
        for (int f = 0; f < 1000 && !caption.IsDestroyed; f++)
        {
            var before = caption.Position;
            arena.Frames(1);
            if (caption.IsDestroyed) { frames.Add((Phase.Gone, before, 0)); break; }
            float moved = Vector3.Distance(before, caption.Position);
            // Only an exact zero counts as holding. The first recorded frame is exempt, so a
            // caption still resting on its starting point isn't taken for a pause.
            frames.Add((moved == 0 && f > 0 ? Phase.Holding : Phase.Flying, caption.Position, moved));
        }
        return frames;
    }

    [Fact]
    public void CaptionFliesThePathHoldsAtThePausePointAndGoesAfterTheLast()
    {
        var arena = ThreePoints();
        var caption = Launch(arena);

        arena.Frames(1);
        Assert.Equal(new Vector3(-6, 0, 0), caption.Position);

        var frames = Follow(arena, caption);
        Assert.Equal(Phase.Gone, frames[^1].phase);

        // Flying at 13 units a second, except the frame that lands on a point.
        float step = 13f / 60f;
        var flights = frames.Where(f => f.phase == Phase.Flying).ToList();
        // Six units at about 0.217 a frame is 27 full steps and a shorter one, so each of the two
        // landings may differ.
        Assert.True(flights.Count(f => Math.Abs(f.moved - step) < 1e-4f) >= flights.Count - 2);

        // One unbroken hold, on point 1, of just over two seconds.
        int firstHold = frames.FindIndex(f => f.phase == Phase.Holding);
        int lastHold = frames.FindLastIndex(f => f.phase == Phase.Holding);
        int held = lastHold - firstHold + 1;
        Assert.All(frames.GetRange(firstHold, held), f => Assert.Equal(Phase.Holding, f.phase));
        Assert.Equal(new Vector3(0, 0, 0), frames[firstHold].at);
        Assert.True(held / 60f > 2f);
        // Together with the check above, this allows a hold of 121 or 122 frames only.
        Assert.True((held - 2) / 60f <= 2f);

        // On point 2 for exactly one frame, then gone.
        Assert.Equal(new Vector3(6, 0, 0), frames[^2].at);
        Assert.NotEqual(new Vector3(6, 0, 0), frames[^3].at);
    }

    [Fact]
    public void LastPointAsAPauseHoldsBeforeGoing()
    {
        var arena = new BossArena(captionPath: [new(-6, 0), new(0, 0), new(3, 0)],
            captionPathTags: ["Untagged", "Untagged", Tags.ShootPoint]);
        var caption = Launch(arena);
        arena.Frames(1);

        var frames = Follow(arena, caption);

        int firstHold = frames.FindIndex(f => f.phase == Phase.Holding);
        Assert.True(firstHold > 0);
        Assert.Equal(new Vector3(3, 0, 0), frames[firstHold].at);
        Assert.All(frames.Skip(firstHold).SkipLast(1), f => Assert.Equal(Phase.Holding, f.phase));
        // The last entry is the Gone frame, so it is left out of the held time.
        Assert.True((frames.Count - 1 - firstHold) / 60f > 2f);
    }

    [Fact]
    public void TwoCaptionsRunThePathIndependently()
    {
        var arena = ThreePoints();
        var first = Launch(arena);
        arena.Frames(10);
        var second = Launch(arena);

        Assert.True(arena.Runner.RunUntil(_ => first.IsDestroyed, 1000));
        Assert.False(second.IsDestroyed);
        // The second caption started 10 frames later and must end exactly 10 frames later.
        // Progress or a pause timer shared between captions would break that gap.
        arena.Frames(9);
        Assert.False(second.IsDestroyed);
        arena.Frames(1);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void ACollectedRelicsCaptionTakesThePath()
    {
        var arena = ThreePoints();
        // Dropped away from the path, so the caption is born at (4, 4) and has to jump to point 0
        // like a launched one.
        arena.Collect(arena.DropRelic("SagitariusObj1", new Vector2(4, 4)));
        var caption = arena.Canvas.Children.Single(c => c.Get<TextScript>() is not null);

        arena.Frames(1);

        Assert.Equal(new Vector3(-6, 0, 0), caption.Position);
        Assert.Equal("The Rope!", caption.GetChild(Children.CaptionTitle).Text!.Text);
    }
}
