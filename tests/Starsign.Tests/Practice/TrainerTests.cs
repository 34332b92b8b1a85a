using System.Text.Json;
using Starsign.Desktop;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Replays;

namespace Starsign.Tests.Practice;

/// <summary>
/// The trainer in a practice run: the ship keeps its lives from the hand-over on, and it counts
/// the same hits that cost lives in the same run flown without it.
/// </summary>
public class TrainerTests
{
    /// <summary>A careless pilot's run, taken over a little after its START.</summary>
    private static PracticeStart Start()
    {
        var source = RecordingTests.SessionReplays[0];
        // 240 frames after START leaves room for a later test to take over 60 frames earlier and
        // still be inside the run.
        return new PracticeStart(source, source.RunStartFrame + 240, PracticeStart.FromYourRun);
    }

    private static (World world, PracticeRun run, HeadlessRunner runner) TakeOver(bool trainer, List<Replay>? kept = null)
    {
        var world = RecordingTests.NewWorld();
        if (kept is not null)
        {
            var recorder = new RunRecorder("starsign test", kept.Add);
            // The recorder must be attached before Begin, so that the recording also holds the
            // source's frames up to the take-over.
            recorder.Attach(world);
        }
        var run = new PracticeRun(Start(), trainer);
        run.Begin(world);
        return (world, run, new HeadlessRunner(world));
    }

    /// <summary>The life icons shown in the scene dump.</summary>
    private static int LivesInDump(World world)
    {
        using var dump = JsonDocument.Parse(SceneDump.ToJson(world));
        // The path is tested first, because GetProperty throws when an object has no image entry.
        return dump.RootElement.GetProperty("objects").EnumerateArray()
            .Count(o => o.GetProperty("path").GetString()!.StartsWith("VidasText/Life", StringComparison.Ordinal)
                        && o.GetProperty("image").GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void The_trainer_counts_the_hits_that_cost_lives_in_the_same_run_without_it()
    {
        // A ship left where it was, not steered, is hit now and then.
        var input = new InputFrame();
        // Two worlds start from the same frame and differ only in the trainer, which makes their
        // hits comparable.
        var (plain, _, plainRunner) = TakeOver(trainer: false);
        var (trained, run, trainedRunner) = TakeOver(trainer: true);
        int atTakeOver = LivesInDump(plain);
        Assert.Equal(atTakeOver, LivesInDump(trained));
        Assert.Equal(GameStatus.Lives(plain), atTakeOver);

        // Fly both until the untrained ship is down to its last life (it has not lost yet, so
        // both runs are still the same run).
        int frames = 0;
        // The limit keeps the loop from running forever if the ship is never hit; the check on
        // lost then fails.
        while (GameStatus.Lives(plain) > 1 && frames < 20_000)
        {
            plainRunner.Step(input);
            trainedRunner.Step(input);
            run.AfterFrame();
            frames++;
        }
        // With three lives at the take-over and one left, lost is 2 and the trainer must hold
        // exactly 2 hits.
        int lost = atTakeOver - LivesInDump(plain);
        Assert.True(lost >= 2, $"the untrained ship lost {lost} lives in {frames} frames");
        Assert.Equal(lost, run.Trainer!.Hits.Count);
        Assert.Equal(atTakeOver, LivesInDump(trained));
        Assert.All(run.Trainer.Hits, h => Assert.NotEqual("other", h.Kind));
    }

    [Fact]
    public void A_trained_practice_replay_plays_back_with_its_rule_and_the_plain_rules_would_not_match_it()
    {
        var kept = new List<Replay>();
        var (world, run, runner) = TakeOver(trainer: true, kept);
        var input = new InputFrame();
        // 12,000 frames: the first ship carries 10 lives since the fights fill the screen (6 before,
        // when 4,000 frames were enough for a still ship to be hit once more than it has lives).
        for (int i = 0; i < 12_000 && run.Trainer!.Hits.Count < GameStatus.Lives(world) + 1; i++) runner.Step(input);
        Assert.True(run.Trainer!.Hits.Count > GameStatus.Lives(world), "more hits than lives: a plain run would have been lost");
        // End the recording where it stands, as the program's end does.
        world.LoadSceneNow(Starsign.Game.StarsignGame.FirstScene);
        var practice = Assert.Single(kept);
        Assert.Contains(practice.Settings, kv => kv.Key == PracticeRules.TrainerFromKey);
        Assert.Null(ReplayVerifier.Verify(practice, RecordingTests.NewWorld).Mismatch);

        var plain = practice with { Settings = practice.Settings.Where(kv => kv.Key != PracticeRules.TrainerFromKey).ToList() };
        Assert.NotNull(ReplayVerifier.Verify(plain, RecordingTests.NewWorld).Mismatch);
    }

    [Fact]
    public void A_trained_practice_replay_taken_over_again_keeps_its_trainer_where_it_was_on_and_drops_it_before()
    {
        var kept = new List<Replay>();
        var (world, run, runner) = TakeOver(trainer: true, kept);
        var input = new InputFrame();
        // 12,000 frames: the first ship carries 10 lives since the fights fill the screen (6 before,
        // when 4,000 frames were enough for a still ship to be hit once more than it has lives).
        for (int i = 0; i < 12_000 && run.Trainer!.Hits.Count < GameStatus.Lives(world) + 1; i++) runner.Step(input);
        world.LoadSceneNow(Starsign.Game.StarsignGame.FirstScene);
        var practice = Assert.Single(kept);
        int firstTakeOver = Start().TakeOver;

        var later = new PracticeRun(new PracticeStart(practice, practice.Frames - 30, PracticeStart.FromYourRun), trainer: false);
        later.Begin(RecordingTests.NewWorld());
        Assert.True(later.TrainerOn, "the ship kept its lives in the source by then");
        Assert.Null(later.Drift);

        var earlier = new PracticeRun(new PracticeStart(practice, firstTakeOver - 60, PracticeStart.FromYourRun), trainer: false);
        earlier.Begin(RecordingTests.NewWorld());
        Assert.False(earlier.TrainerOn);
        Assert.Null(earlier.Drift);
    }

    [Fact]
    public void Hits_before_the_take_over_still_cost_lives_and_the_source_plays_as_recorded_up_to_it()
    {
        var start = Start();
        var (world, run, _) = TakeOver(trainer: true);
        Assert.Null(run.Drift);
        // The source's own run, played to the same frame by the plain rules.
        var check = RecordingTests.NewWorld();
        var player = new ReplayPlayer(start.Source);
        player.Begin(check);
        while (player.Frame < start.TakeOver) player.Step(check);
        Assert.Equal(GameStatus.Lives(check), GameStatus.Lives(world));
        Assert.Equal(StateChecksum.Of(check, false), StateChecksum.Of(world, false));
        Assert.Empty(run.Trainer!.Hits);
    }

    /// <summary>
    /// Different tags can share a kind: in the last row ShootDestructible and ShootNoAction both
    /// count as boss shots, which makes 2 against 1 for the meteor.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Enemy", "ShootDestructible", "Enemy" }, "meteors", 2)]
    [InlineData(new[] { "Boss", "ShootIndestructible", "ShootIndestructible" }, "unbreakable shots", 2)]
    [InlineData(new[] { "ShootDestructible", "ShootNoAction", "Enemy" }, "boss shots", 2)]
    public void The_summary_names_the_kind_of_attack_that_hit_most(string[] tags, string kind, int count)
    {
        var hits = tags.Select((t, i) => new Trainer.Hit(i, default, Trainer.KindOf(t))).ToList();
        Assert.Equal((kind, count), Trainer.MostOf(hits));
        // With no hits there is no kind to name, so the result is null and not a count of zero.
        Assert.Null(Trainer.MostOf([]));
    }
}
