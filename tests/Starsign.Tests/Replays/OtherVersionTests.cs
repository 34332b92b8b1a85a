/*
 * Follows a run stamped with another version through the places that meet it: the command line,
 * the verifier's loading, the folder's pruning and lists, and the two screens that offer runs.
 * Most tests take a good run and change only its ProgramVersion, so a refusal can come from
 * nothing but the stamp. Where a run is refused, the tests also look at what must survive: the
 * file on disk, its row in the list and the screen staying open.
 */
using System.Runtime.CompilerServices;
using Starsign.Cli;
using Starsign.Desktop;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Replays;

/// <summary>
/// A replay plays only on the version of the game that recorded it: another version's file is
/// refused at once, naming both versions, and the lists keep it, greyed with its version.
/// </summary>
public class OtherVersionTests
{
    /// <summary>The committed run as version 0.1.0 recorded it, before this round's changes to the game.</summary>
    private static string MadeBy010([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "made-by-0.1.0.ssreplay");

    [Fact]
    public void A_file_recorded_by_0_1_0_is_refused_at_open_naming_both_versions_never_verified()
    {
        // Reading alone does not refuse: ReplayFile.Read returns the file with its stamp, and the
        // refusal comes from the code that wants to play it.
        Assert.Equal("starsign 0.1.0", ReplayFile.Read(MadeBy010()).ProgramVersion);
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {MadeBy010()}");
        Assert.Equal(2, code);
        Assert.Equal("", stdout.Trim());
        // The refusal is one line on stderr with exit code 2 and nothing on stdout. The missing
        // "differs:" shows that the run was turned away before any checksum was compared.
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("starsign: --replay ", line);
        Assert.Contains("recorded by starsign 0.1.0", line);
        Assert.Contains($"({CommandLine.VersionText})", line);
        Assert.DoesNotContain("differs:", line);
    }

    /// <summary>A real run of this game, stamped as another version's: only the version stops it playing.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_run_of_another_version_is_refused_in_either_format_and_plays_once_it_names_this_one(ushort format)
    {
        using var tmp = new TempFolder();
        var run = RecordingTests.SessionReplays[0];
        var file = tmp["old" + ReplayFile.Extension];
        File.WriteAllBytes(file, ReplayFile.ToBytes(run with { ProgramVersion = "starsign 0.1.0" }, format));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayVerifier.Load(file));
        Assert.Contains("starsign 0.1.0", e.Message);
        Assert.Contains(CommandLine.VersionText, e.Message);

        // The same run in the same format goes over the same file with only the stamp changed, so
        // its loading now proves that the version was the sole reason for the refusal above.
        File.WriteAllBytes(file, ReplayFile.ToBytes(run with { ProgramVersion = CommandLine.VersionText }, format));
        Assert.Equal(run.Frames, ReplayVerifier.Load(file).Frames);
    }

    [Fact]
    public void Runs_of_another_version_are_kept_by_the_folder_as_any_run_is()
    {
        using var tmp = new TempFolder();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var ours = ReplayFileTests.Sample() with { ProgramVersion = CommandLine.VersionText };
        // Five old runs of 0.1.0 scoring best, then thirty of this version scoring little.
        for (int i = 0; i < 5; i++)
            ReplayFile.Write(ours with { ProgramVersion = "starsign 0.1.0", RecordedUtc = start.AddMinutes(i), Score = 9000 + i, Ship = 2 },
                tmp[$"old-{i}{ReplayFile.Extension}"]);
        // These thirty share ship 2 with the old five, so both compete for the same places. They
        // are a day newer and score 0 to 29 against 9000 to 9004: the old runs can stay by score,
        // not by being recent.
        for (int i = 0; i < 30; i++)
            ReplayFile.Write(ours with { RecordedUtc = start.AddDays(1).AddMinutes(i), Score = i, Ship = 2 }, tmp[$"new-{i:00}{ReplayFile.Extension}"]);

        ReplayLibrary.Prune(tmp.Path);

        var entries = ReplayLibrary.Entries(tmp.Path);
        // Among the ten best, so kept: their version is no reason to let them go.
        Assert.Equal(5, entries.Count(e => e.OtherVersion));
        Assert.All(entries.Where(e => e.OtherVersion), e => Assert.Equal("0.1.0", e.Version));
        var best = ReplayLibrary.BestOf(entries.Where(e => e.Ship == 2));
        // BestOf ranks by score whatever the version, highest first: the run written with i = 4
        // scores 9004 and leads. Leaving out other versions is the work of Offer, checked next.
        Assert.Equal(new[] { 9004, 9003, 9002, 9001, 9000 }, best.Take(5).Select(e => e.Score));
        // Listed after the runs that play, never among the best (the demo's and the practices' pick).
        var (offeredBest, offeredRecent) = ReplayLibrary.Offer(entries);
        Assert.DoesNotContain(offeredBest, e => e.OtherVersion);
        Assert.Equal(5, offeredRecent.Count(e => e.OtherVersion));
        // SkipWhile drops the leading playable rows, so what is left starts at the first row that
        // does not play. A playable row anywhere after it would fail here, which pins the order
        // and not just the counts.
        Assert.All(offeredRecent.SkipWhile(e => e.Playable), e => Assert.False(e.Playable));
    }

    private static readonly ViewMapping View = ViewMapping.For(540, 960);

    [Fact]
    public async Task The_replays_list_shows_them_after_the_good_runs_and_says_why_they_do_not_play()
    {
        using var tmp = new TempFolder();
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var folder = Path.Combine(tmp.Path, "replays");
        Directory.CreateDirectory(folder);
        var run = RecordingTests.SessionReplays[0];
        ReplayFile.Write(run with { ProgramVersion = "starsign 0.1.0" }, Path.Combine(folder, "a" + ReplayFile.Extension));
        var screen = new ReplayScreen(world, folder, StarsignGame.FirstScene);
        var dev = new FakeDevices();
        world.Log.Keep();
        void Frame()
        {
            // Holds is asked again before Step because Read handles the keys and may change
            // whether the screen still has the world. EndFrame runs either way, so input does not
            // carry over into the next frame.
            if (screen.Holds(world)) screen.Read(dev, View, 1.0 / 60);
            if (screen.Holds(world)) screen.Step(world, 1);
            dev.EndFrame();
        }
        screen.OpenList();
        // The folder is read in the background. Awaiting it before the frame leaves that frame a
        // finished result to take up, after which ListReading is false.
        await screen.FolderRead;
        Frame();
        Assert.False(screen.ListReading);
        Assert.Contains(world.Log.Lines, l => l.Contains("0 best, 1 recent, 0 practice", StringComparison.Ordinal));
        // The folder holds a single run and no key has moved the choice, so Enter lands on the
        // refused row.
        dev.Tap(Key.Enter);
        Frame();
        Assert.False(screen.Watching);
        Assert.Equal("version 0.1.0: it plays on that version only", screen.Message);
        Assert.Contains(world.Log.Lines, l => l.Contains("recorded by starsign 0.1.0", StringComparison.Ordinal) && l.Contains(Starsign.Cli.CommandLine.VersionText, StringComparison.Ordinal));
        // Being refused must not cost the player the file.
        Assert.True(File.Exists(Path.Combine(folder, "a" + ReplayFile.Extension)));
    }

    [Fact]
    public async Task The_records_keep_a_run_of_another_version_after_the_checked_runs_and_do_not_play_it()
    {
        using var tmp = new TempFolder();
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = RecordingTests.SessionReplays[0];
        // The old run claims 1000 points more than the new one, so a list ranked by claimed score
        // would put it first and fail the order checked below.
        ReplayFile.Write(run with { ProgramVersion = "starsign 0.1.0", Score = run.Score + 1000 }, tmp["old" + ReplayFile.Extension]);
        ReplayFile.Write(run with { ProgramVersion = CommandLine.VersionText }, tmp["new" + ReplayFile.Extension]);
        var dev = new FakeDevices();
        var records = new RecordsScreen(world, tmp.Path, dev, () => View);
        Replay? watched = null;
        records.Watch = r => watched = r;
        records.Open();
        // The runs are checked in the background, so the test polls for up to 2000 rounds of 10
        // ms, about 20 seconds. Holds is called for its effect and its answer dropped. If the time
        // runs out the loop just ends, and the asserts below fail.
        for (int i = 0; i < 2000 && (records.Showing is null || records.Checking > 0); i++)
        {
            await Task.Delay(10);
            records.Holds(world);
        }
        records.Holds(world);
        var (_, runs) = records.Showing!.Value;
        Assert.Equal(2, runs.Count);
        // It cannot be checked here, so what it says (a better score) never ranks it: it keeps its row after the checked run.
        Assert.False(runs[0].OtherVersion);
        Assert.True(runs[1].OtherVersion, "the run of another version is kept, after the checked one");
        records.Read(dev, View, 1.0 / 60);
        dev.EndFrame();
        // Down moves to the second row, the old run. Enter there must neither call Watch nor close
        // the screen.
        dev.Tap(Key.Down);
        records.Read(dev, View, 1.0 / 60);
        dev.EndFrame();
        dev.Tap(Key.Enter);
        records.Read(dev, View, 1.0 / 60);
        Assert.Null(watched);
        Assert.True(records.IsOpen);
        dev.EndFrame();
        // Back up on the checked run the same key does call Watch, so the null above was a refusal
        // and not a key that went unread.
        dev.Tap(Key.Up);
        records.Read(dev, View, 1.0 / 60);
        dev.EndFrame();
        dev.Tap(Key.Enter);
        records.Read(dev, View, 1.0 / 60);
        Assert.Equal(CommandLine.VersionText, watched?.ProgramVersion);
    }
}
