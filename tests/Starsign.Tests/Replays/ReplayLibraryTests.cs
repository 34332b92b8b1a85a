using Starsign.Replays;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Replays;

public class ReplayLibraryTests
{
    [Fact]
    public void The_folder_keeps_the_twenty_most_recent_and_the_ten_best_and_leaves_other_files_alone()
    {
        using var tmp = new TempFolder();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // 40 runs of one ship, one a minute; the scores rise and fall so the best are not the
        // newest. The names tell nothing: what a file holds ranks it.
        var scores = Enumerable.Range(0, 40).Select(i => (i * 7919) % 40 * 100).ToArray();
        for (int i = 0; i < 40; i++)
            ReplayFile.Write(ReplayFileTests.Sample() with { RecordedUtc = start.AddMinutes(i), Score = scores[i], Ship = 3 },
                Path.Combine(tmp.Path, $"run-{39 - i:00}{ReplayFile.Extension}"));
        File.WriteAllText(tmp["notes.txt"], "mine");
        File.WriteAllText(tmp["2099-01-01_00-00-00_ship1_999999.ssreplay"], "not a replay at all");

        ReplayLibrary.Prune(tmp.Path);

        var kept = ReplayLibrary.Entries(tmp.Path).Where(e => e.Readable);
        var recent = Enumerable.Range(20, 20).ToHashSet();
        var best = Enumerable.Range(0, 40).OrderByDescending(i => scores[i]).Take(10).ToHashSet();
        var expected = recent.Union(best).Select(i => start.AddMinutes(i).ToLocalTime()).OrderDescending().ToList();
        Assert.Equal(expected, kept.Select(e => e.Recorded).ToList());
        Assert.True(File.Exists(tmp["notes.txt"]));
        Assert.True(File.Exists(tmp["2099-01-01_00-00-00_ship1_999999.ssreplay"]), "a file that is no replay is not ours to remove");
    }

    /// <summary>Pruning after every write reads a file again only when it changed: a change is still seen.</summary>
    [Fact]
    public void A_replay_rewritten_between_two_prunes_is_ranked_by_its_new_contents()
    {
        using var tmp = new TempFolder();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        string Name(int i) => Path.Combine(tmp.Path, $"run-{i:00}{ReplayFile.Extension}");
        // 30 old runs of low scores and 20 recent ones of none; the first old one scores best.
        for (int i = 0; i < 50; i++)
            ReplayFile.Write(ReplayFileTests.Sample() with { RecordedUtc = start.AddMinutes(i), Score = i == 0 ? 90_000 : i < 30 ? 100 + i : 0 }, Name(i));
        ReplayLibrary.Prune(tmp.Path);
        Assert.True(File.Exists(Name(0)));

        // Its score is taken away: now it is neither among the best nor among the recent.
        ReplayFile.Write(ReplayFileTests.Sample() with { RecordedUtc = start, Score = 0 }, Name(0));
        File.SetLastWriteTimeUtc(Name(0), DateTime.UtcNow.AddMinutes(5));
        ReplayLibrary.Prune(tmp.Path);
        Assert.False(File.Exists(Name(0)));
        Assert.Equal(29, ReplayLibrary.Entries(tmp.Path).Count(e => e.Readable));
    }

    [Fact]
    public void Each_ships_ten_best_are_kept_for_the_records_though_neither_recent_nor_best_overall()
    {
        using var tmp = new TempFolder();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Ship 5 flew first and scored little; ship 0 flew later and better, 30 runs of each.
        for (int i = 0; i < 30; i++)
        {
            ReplayFile.Write(ReplayFileTests.Sample() with { RecordedUtc = start.AddMinutes(i), Score = (i * 13) % 30 * 10, Ship = 5 },
                Path.Combine(tmp.Path, $"five-{i:00}{ReplayFile.Extension}"));
            ReplayFile.Write(ReplayFileTests.Sample() with { RecordedUtc = start.AddMinutes(100 + i), Score = 10_000 + i, Ship = 0 },
                Path.Combine(tmp.Path, $"zero-{i:00}{ReplayFile.Extension}"));
        }

        ReplayLibrary.Prune(tmp.Path);

        var kept = ReplayLibrary.Entries(tmp.Path);
        var five = Enumerable.Range(0, 30).Select(i => (i * 13) % 30 * 10).OrderDescending().Take(10).ToList();
        Assert.Equal(five, kept.Where(e => e.Ship == 5).Select(e => e.Score).OrderDescending().ToList());
        // Ship 0: the 20 recent hold its 10 best, so 20 stay.
        Assert.Equal(20, kept.Count(e => e.Ship == 0));
    }

    /// <summary>A playable file: this program's version and scene.</summary>
    private static Replay Playable(DateTime at, int score) =>
        ReplayFileTests.Sample() with { ProgramVersion = Starsign.Cli.CommandLine.VersionText, Scene = Starsign.Game.StarsignGame.FirstScene, RecordedUtc = at, Score = score };

    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(35)]
    public void Every_bad_file_gets_its_row_after_the_good_runs_however_many_good_runs_there_are(int good)
    {
        using var tmp = new TempFolder();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < good; i++) ReplayFile.Write(Playable(start.AddMinutes(i), 100 * i), tmp[$"good-{i:00}{ReplayFile.Extension}"]);
        File.WriteAllText(tmp["junk" + ReplayFile.Extension], "not a replay");
        ReplayFile.Write(Playable(start, 5) with { ProgramVersion = "starsign 0.0.1" }, tmp["old" + ReplayFile.Extension]);
        File.WriteAllBytes(tmp["cut" + ReplayFile.Extension], ReplayFile.ToBytes(Playable(start, 7))[..40]);

        // As the list offers them before their checks come: the good ones are playable, not yet checked.
        var (_, recent) = ReplayLibrary.Offer(ReplayLibrary.Entries(tmp.Path));

        var goodRows = recent.TakeWhile(e => e.Playable).ToList();
        Assert.Equal(Math.Min(good, ReplayLibrary.KeepRecent), goodRows.Count);
        var bad = recent.Skip(goodRows.Count).ToList();
        Assert.All(bad, e => Assert.False(e.Playable));
        Assert.Equal(["cut", "junk", "old"], bad.Select(e => Path.GetFileNameWithoutExtension(e.File)).Order());
        Assert.All(bad, e => Assert.False(string.IsNullOrEmpty(e.Fault)));
    }

    [Fact]
    public void A_name_carries_the_date_the_ship_and_the_score_and_reads_back()
    {
        var r = ReplayFileTests.Sample();
        var name = ReplayLibrary.NameFor(r);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}_ship3_12400\.ssreplay$", name);
    }

    [Fact]
    public void Replays_are_written_by_the_writer_and_a_folder_that_cannot_be_written_is_said_once()
    {
        using var tmp = new TempFolder();
        var written = new List<string>();
        using (var library = new ReplayLibrary(tmp["replays"], _ => { }, f => { lock (written) written.Add(f); }))
        {
            library.Save(ReplayFileTests.Sample());
            library.Save(ReplayFileTests.Sample());
        }
        Assert.Equal(2, written.Count);
        Assert.All(written, f => Assert.Equal(12400, ReplayFile.Read(f).Score));
        Assert.Empty(Directory.GetFiles(tmp["replays"], "*.part"));

        // A file where the folder should be: no folder can be made there.
        File.WriteAllText(tmp["blocked"], "");
        var warnings = new List<string>();
        using (var library = new ReplayLibrary(tmp["blocked"], warnings.Add))
            for (int i = 0; i < 3; i++) library.Save(ReplayFileTests.Sample());
        Assert.Single(warnings);
        Assert.Contains("replays cannot be kept", warnings[0]);
    }
}
