using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Run;

namespace Starsign.Replays;

/// <summary>
/// Plays a replay in a world: puts the world where the recorded load stood (stored settings in
/// memory only, clock, random numbers, pointer), loads the scene, then runs the recorded frames
/// one by one with their input, comparing the checksums as it goes.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay replay;
    private readonly ReplayedAdverts ads = new();
    private int next;
    private bool held;
    private Vector2 at;

    public ReplayPlayer(Replay replay) => this.replay = replay;

    public Replay Replay => replay;

    /// <summary>The kind of run the replay is played as (a practice run plays its source to the take-over).</summary>
    public RunKind Sandbox { get; init; } = RunKind.Replay;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Done => Frame >= replay.Frames;

    /// <summary>The first frame whose checksum did not match, or null while all have.</summary>
    public int? FirstMismatch { get; private set; }

    /// <summary>
    /// Gets the world ready and loads the replay's scene, as a sandboxed run on a copy of the
    /// recorded progress, so nothing a replay does reaches the player's.
    /// </summary>
    public void Begin(World world)
    {
        if (!world.Scenes.Contains(replay.Scene))
            throw new ReplayFormatException($"a replay of the scene '{replay.Scene}', which this program does not have");
        // The run's own rule (a trained practice's) comes with the recording, never from a store.
        RunDirector.Of(world).Enter(Sandbox, replay.Settings, ads, PracticeRules.Recorded(replay.Settings), daily: DailyRules.Recorded(replay.Settings));
        // A run recorded after an earlier load found the objects kept across loads already there.
        if (replay.AfterEarlierLoad && !world.HasSurvivors) world.LoadSceneNow(replay.Scene);
        // And a run recorded on the first load found none: kept ones from this world's own loads go.
        else if (!replay.AfterEarlierLoad && world.HasSurvivors)
            foreach (var root in world.Roots.ToArray())
                if (root.SurvivesLoads) world.Destroy(root);
        if (replay.Generator is { } generator) world.Random.Restore(generator);
        else world.Random.Restore(replay.Random);
        world.Time.Restore(replay.Clock);
        world.Input.Resume(replay.PointerHeldAtLoad, OnGrid(replay.PointerXAtLoad, replay.PointerYAtLoad));
        held = replay.PointerHeldAtLoad;
        at = OnGrid(replay.PointerXAtLoad, replay.PointerYAtLoad);
        world.LoadSceneNow(replay.Scene);
    }

    /// <summary>Plays the next recorded frame.</summary>
    public void Step(World world)
    {
        if (Done) return;
        int frame = Frame + 1;
        bool back = false;
        var events = replay.Events;
        while (next < events.Count && events[next].Frame == frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case ReplayEventKind.Down:
                    held = true;
                    at = OnGrid(e.X, e.Y);
                    break;
                case ReplayEventKind.Move:
                    at = OnGrid(e.X, e.Y);
                    break;
                case ReplayEventKind.Up:
                    held = false;
                    at = OnGrid(e.X, e.Y);
                    break;
                case ReplayEventKind.Back:
                    back = true;
                    break;
                case ReplayEventKind.Tap:
                    world.Input.QueueClick(e.Text!);
                    break;
                case ReplayEventKind.Ad:
                    ads.Play(e);
                    break;
            }
        }
        world.Frame(HeadlessRunner.FrameSeconds, new InputFrame { PointerHeld = held, Pointer = at, BackPressed = back });
        Frame = frame;
        if (FirstMismatch is not null) return;
        if (frame % Replay.ChecksumEvery == 0 && StateChecksum.Of(world, false) != replay.Checksums[frame / Replay.ChecksumEvery - 1]) FirstMismatch = frame;
        else if (frame == replay.Frames && StateChecksum.Of(world, true) != replay.FinalChecksum) FirstMismatch = frame;
    }

    private static Vector2 OnGrid(int x, int y) => new(x / InputState.PointerGrid, y / InputState.PointerGrid);

    /// <summary>The score the replay has come to so far.</summary>
    public static int Score(World world) => GameStatus.Score(world);
}
