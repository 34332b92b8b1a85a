using Starsign.Engine.Ads;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Replays;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Replays;

/// <summary>
/// Runs recorded in a headless world play back the same: the first run of a world, and a later
/// one that starts after a reload, with objects kept across loads already there.
/// </summary>
public class RecordingTests
{
    private const string Version = "starsign test";

    /// <summary>Two runs of a careless pilot, each from its START to the reload after its loss.</summary>
    private static readonly Lazy<List<Replay>> Session = new(() => Record(seed: 21, runs: 2));

    internal static IReadOnlyList<Replay> SessionReplays => Session.Value;

    internal static World NewWorld() => GameWorld.Create(new MemorySettings());

    private static List<Replay> Record(int seed, int runs)
    {
        var replays = new List<Replay>();
        var world = GameWorld.Create(new MemorySettings(), seed);
        var recorder = new RunRecorder(Version, replays.Add);
        recorder.Attach(world);
        world.LoadSceneNow(Starsign.Game.StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(seed, 0.1f));
        // Room for five careless runs with their reloads: since the second balance round they last longer.
        for (int i = 0; i < 80_000 && replays.Count < runs; i++) run.Step();
        Assert.Equal(runs, replays.Count);
        return replays;
    }

    [Fact]
    public void A_recorded_run_holds_its_start_its_inputs_and_its_outcome()
    {
        var first = Session.Value[0];
        Assert.Equal(Version, first.ProgramVersion);
        Assert.True(first.Finished);
        Assert.False(first.AfterEarlierLoad);
        Assert.True(first.RunStartFrame > 60, "the run starts after the curtain lifts");
        Assert.True(first.Score > 0);
        Assert.Contains(first.Events, e => e.Kind == ReplayEventKind.Tap && e.Text == Names.StartButton);
        Assert.Contains(first.Events, e => e.Kind == ReplayEventKind.Down);
        Assert.Contains(first.Events, e => e.Kind == ReplayEventKind.Move);
        Assert.Equal(first.Frames / Replay.ChecksumEvery, first.Checksums.Count);
        // What the scene load found stored: ship 0 is written by the first frame, so not yet.
        Assert.DoesNotContain(first.Settings, kv => kv.Key == "MaxScore");

        var second = Session.Value[1];
        Assert.True(second.AfterEarlierLoad);
        Assert.Contains(second.Settings, kv => kv.Key == "MaxScore" && kv.Value == first.Score);
        Assert.Equal(first.Clock.FrameCount + first.Frames, second.Clock.FrameCount);
        Assert.True(second.Random.Draws > first.Random.Draws);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_recorded_run_plays_back_to_the_same_checksums_and_score(int which)
    {
        var replay = ThroughTheFile(Session.Value[which]);
        var outcome = ReplayVerifier.Verify(replay, NewWorld);
        Assert.Null(outcome.Mismatch);
        Assert.Equal(replay.Score, outcome.Score);
    }

    [Fact]
    public void Runs_around_an_advert_record_its_events_and_still_play_back()
    {
        // The fourth reload shows an advert; its reward reaches the stored settings while the
        // next start screen is up, so the run after it must carry the advert's events.
        var replays = Record(seed: 8, runs: 5);
        var withAdvert = replays.Where(r => r.Events.Any(e => e.Kind == ReplayEventKind.Ad && e.Ad == AdEventKind.Rewarded)).ToList();
        Assert.NotEmpty(withAdvert);
        Assert.All(replays, r => Assert.Null(ReplayVerifier.Verify(ThroughTheFile(r), NewWorld).Mismatch));

        // Without the advert's events the reward is missing, and the replay says so.
        var r = withAdvert[0];
        var outcome = ReplayVerifier.Verify(r with { Events = r.Events.Where(e => e.Kind != ReplayEventKind.Ad).ToList() }, NewWorld);
        Assert.NotNull(outcome.Mismatch);
    }

    [Fact]
    public void A_changed_input_is_caught_near_where_it_changes_the_game()
    {
        var replay = Session.Value[0];
        // Move the finger a little, two seconds into the run: the ship flies elsewhere from then on.
        int at = replay.RunStartFrame + 120;
        var i = replay.Events.ToList().FindIndex(e => e.Kind == ReplayEventKind.Move && e.Frame >= at);
        var events = replay.Events.ToList();
        events[i] = events[i] with { X = events[i].X + 200 };
        var edited = replay with { Events = events };

        var outcome = ReplayVerifier.Verify(edited, NewWorld);
        Assert.NotNull(outcome.Mismatch);
        Assert.InRange(outcome.Mismatch!.Value, events[i].Frame, events[i].Frame + 2 * Replay.ChecksumEvery);
    }

    [Fact]
    public void A_replay_plays_on_a_copy_of_the_settings_and_leaves_the_worlds_own_alone()
    {
        var replay = Session.Value[0];
        var mine = new MemorySettings();
        mine.SetInt("MaxScore", 5);
        var world = GameWorld.Create(mine);
        var player = new ReplayPlayer(replay);
        player.Begin(world);
        while (!player.Done) player.Step(world);
        Assert.Equal([new KeyValuePair<string, int>("MaxScore", 5)], mine.Snapshot());
        Assert.Equal(replay.Score, world.Settings.GetInt("MaxScore"));
    }

    [Fact]
    public void A_start_screen_left_without_a_run_is_not_kept_and_a_run_cut_off_is_kept_unfinished()
    {
        var replays = new List<Replay>();
        var world = GameWorld.Create(new MemorySettings(), 3);
        var recorder = new RunRecorder(Version, replays.Add);
        recorder.Attach(world);
        world.LoadSceneNow(Starsign.Game.StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        GameWorld.Frames(run, 30);
        world.LoadSceneNow(Starsign.Game.StarsignGame.FirstScene);
        Assert.Empty(replays);

        run.Drivers.Add(new Autopilot(3));
        Assert.True(run.RunUntil(GameStatus.InRun, 600));
        GameWorld.Frames(run, 200, new InputFrame { PointerHeld = true, Pointer = new(0.3f, -3f) });
        recorder.Finish();
        var cut = Assert.Single(replays);
        Assert.False(cut.Finished);
        Assert.Null(ReplayVerifier.Verify(ThroughTheFile(cut), NewWorld).Mismatch);
    }

    internal static Replay ThroughTheFile(Replay r) => ReplayFile.FromBytes(ReplayFile.ToBytes(r));
}
