using System.Drawing;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Run;
using Color = Starsign.Engine.Graphics.Color;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Replays;

/// <summary>
/// The replay's timeline: the bar under the run, gold up to the frame shown, a mark where each boss
/// enters (found by the run's check, so they show before they are reached), and going to any frame,
/// from worlds held along the replay (<see cref="Checkpoints"/>).
/// </summary>
internal sealed class ReplayTimeline(World world)
{
    /// <summary>The timeline over the mouse's bar, clear of the lives row however many; a press anywhere on its height seeks.</summary>
    public const float TimelineLeft = 12, TimelineWidth = 246, TimelineY = 428;

    private readonly List<int> bossEntries = new();
    private bool marked;
    // The run's check finds its boss entries in a world of its own, off the game's thread; a run
    // checked already (the list, the records) is not played again.
    private Task<RunCheck>? marks;

    /// <summary>The frames of the replay (from its load) at which a boss entered.</summary>
    public IReadOnlyList<int> BossEntries => bossEntries;

    /// <summary>The search for the boss marks of the replay watched, once asked (tests).</summary>
    public Task MarksFound => marks ?? Task.CompletedTask;

    /// <summary>A new replay is watched: its marks are not known yet.</summary>
    public void Reset()
    {
        bossEntries.Clear();
        marked = false;
        marks = null;
    }

    /// <summary>Asks for the marks of the replay watched once, and takes them when the check has found them.</summary>
    public void Look(ReplayPlayer p)
    {
        if (!marked)
        {
            marked = true;
            bossEntries.Clear();
            marks = RunChecks.Ask(p.Replay);
        }
        if (marks is not { IsCompleted: true } done) return;
        marks = null;
        if (!done.IsCompletedSuccessfully) return;
        foreach (var e in done.Result.Entries)
            if (bossEntries.Count == 0 || bossEntries[^1] < e.Frame) bossEntries.Add(e.Frame);
    }

    // Worlds held at frames of the replay watched, for its seeks (none for the demo).
    private Checkpoints? ladder;

    /// <summary>The seeks' checkpoints of the replay watched (tests).</summary>
    public Checkpoints? Ladder => ladder;

    /// <summary>Frames the last seek played to reach its frame (from a checkpoint, the one shown, or the load).</summary>
    public int LastSeekPlayed { get; private set; }

    /// <summary>Frames between the checkpoints of the next replay watched.</summary>
    public int CheckpointSpacing { get; set; } = Checkpoints.DefaultSpacing;

    /// <summary>A replay begins to be watched (not the demo's): worlds are held along it for its seeks.</summary>
    public void Hold(Replay replay)
    {
        Forget();
        ladder = new Checkpoints(replay, Checkpoints.Like(world), CheckpointSpacing);
    }

    /// <summary>No replay is seeked any more (the demo, the end, another run): the worlds held go.</summary>
    public void Forget()
    {
        ladder?.Dispose();
        ladder = null;
    }

    /// <summary>
    /// Plays the replay on to a frame (from its load): from the nearest world held at or before it
    /// (and past the one shown, going on), else on from here, else from its start again. Each player
    /// that shows the replay on the way is <paramref name="shown"/> before it plays; the last comes
    /// back. Nothing of the way there is heard.
    /// </summary>
    public ReplayPlayer PlayTo(ReplayPlayer p, int frame, Action<ReplayPlayer> shown)
    {
        var director = RunDirector.Of(world);
        using (director.QuietPass())
        {
            var held = ladder?.Take(frame, frame < p.Frame ? -1 : p.Frame);
            if (held is not null)
            {
                shown(p = held.Player);
                director.Show(held.World);
            }
            var showing = director.Shown;
            using (showing != world ? RunDirector.Of(showing).QuietPass() : null)
            {
                held?.Wake();
                if (frame < p.Frame)
                {
                    // None held before it: the run is played again from its start, every frame following from its inputs.
                    var again = new ReplayPlayer(p.Replay) { Sandbox = p.Sandbox };
                    shown(again);
                    again.Begin(showing);
                    p = again;
                }
                int from = p.Frame;
                while (p.Frame < frame && !p.Done) p.Step(showing);
                LastSeekPlayed = p.Frame - from;
            }
        }
        // The world taken is made again behind the seek, not beside it.
        ladder?.Resume();
        return p;
    }

    private static RectangleF Bar(ReplayLayout l) => l.Box(TimelineLeft, TimelineY, TimelineWidth, 3);

    /// <summary>Where on the timeline (0 to 1) the pointer presses, or null off it.</summary>
    public static float? At(ReplayLayout l, Vector2 mouse)
    {
        var local = (mouse - l.At(0, 0)) / l.Scale;
        if (local.Y < TimelineY - 6 || local.Y > TimelineY + 8 || local.X < TimelineLeft - 2 || local.X > TimelineLeft + TimelineWidth + 2) return null;
        return Math.Clamp((local.X - TimelineLeft) / TimelineWidth, 0, 1);
    }

    public void Draw(IPageCanvas canvas, ReplayLayout l, ReplayPlayer p)
    {
        var r = p.Replay;
        var bar = Bar(l);
        canvas.Open("timeline");
        canvas.Fill(bar, Color.FromBytes(40, 34, 80, 200));
        canvas.Fill(new RectangleF(bar.X, bar.Y, bar.Width * p.Frame / Math.Max(1, r.Frames), bar.Height), Gold);
        foreach (var entry in bossEntries)
        {
            float x = bar.X + bar.Width * entry / Math.Max(1, r.Frames);
            canvas.Fill(new RectangleF(x - l.Px(0.5f), bar.Y - l.Px(3), MathF.Max(1, l.Px(1)), bar.Height + l.Px(5)), ReplayInk.Alert);
        }
        canvas.Close();
    }
}
