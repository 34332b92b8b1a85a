using System.Runtime.CompilerServices;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Replays;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Practice;

/// <summary>Reaching a boss's entry by playing a recorded run's inputs: the pilot's committed run, six bosses long.</summary>
public class BossEntryTests
{
    private static string Committed([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "autoplay-run.ssreplay");

    private static readonly Lazy<Replay> Run = new(() => ReplayFile.Read(Committed()));

    [Fact]
    public void A_long_run_meets_the_bosses_in_the_order_of_the_signs_and_counts_the_fights_it_won()
    {
        var (entries, beaten) = BossEntries.Summary(Run.Value, RecordingTests.NewWorld);
        // Since the second balance round the committed run is lost at Virgo, its sixth fight.
        Assert.True(entries.Count >= 6, $"{entries.Count} entries");
        Assert.Equal(ZodiacSigns.All.Take(Math.Min(12, entries.Count)), entries.Take(12).Select(e => e.Sign));
        Assert.All(entries.Take(12), e => Assert.Equal(1, e.Lap));
        Assert.True(entries.Zip(entries.Skip(1)).All(p => p.First.Frame < p.Second.Frame));
        // Every fight but perhaps the one the run was lost in was won.
        Assert.InRange(beaten, entries.Count - 1, entries.Count);
    }

    [Theory]
    [InlineData("Leo")]
    [InlineData("Gemini")]
    public void A_practice_taken_over_at_an_entry_starts_with_that_boss_just_come_in(string sign)
    {
        var entry = BossEntries.Find(Run.Value, sign, 1, RecordingTests.NewWorld);
        Assert.NotNull(entry);
        var before = RecordingTests.NewWorld();
        var early = new PracticeRun(new PracticeStart(Run.Value, entry.Value.Frame - 1, PracticeStart.FromYourRun), trainer: false);
        early.Begin(before);
        Assert.Null(before.FindWithTag(Tags.Boss));

        var world = RecordingTests.NewWorld();
        var run = new PracticeRun(new PracticeStart(Run.Value, entry.Value.Frame, PracticeStart.FromBestRun), trainer: false);
        run.Begin(world);
        Assert.Null(run.Drift);
        Assert.True(GameStatus.InRun(world));
        Assert.Equal(sign, ZodiacSigns.OfBoss(Assert.IsType<SceneObject>(world.FindWithTag(Tags.Boss)).Name));
    }
}
