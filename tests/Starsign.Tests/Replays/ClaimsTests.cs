/*
 * Puts a replay that lies about its score beside real ones and checks that the places that pick a
 * best run pass it over. A test makes its own folder on disk, points one reader at it (the
 * library, the demo, practice or a screen) and compares the pick with the real file. Checks are
 * known by content hash beyond a single test, so a test that needs an unchecked file changes
 * RecordedUtc to get new contents. The screens check in the background: their tests wait on a
 * task, or keep calling Holds, for at most two minutes, and then read the lists.
 */
using System.Runtime.CompilerServices;
using Starsign.Desktop;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Replays;

/// <summary>
/// A replay's own words (its score, lap and ship) never rank it: the lists, RECORDS, the demo and
/// practice's "your best run" go by what playing the file found. The fixture: the committed long
/// run, and a copy of it with a good hash that says it scored 2,147,483,647 on lap 2,147,483,648;
/// it plays exactly as the real one does, so only its words are false.
/// </summary>
public class ClaimsTests
{
    /// <summary>
    /// The compiler fills in this source file's own path, so the replay is read from the source
    /// tree and need not be copied to the build output. It must stay beside this file under this
    /// name.
    /// </summary>
    private static string CommittedFile([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "autoplay-run.ssreplay");

    /// <summary>
    /// Read at first use and shared by the tests; they change it only through "with" copies, so the
    /// shared one stays as the file has it.
    /// </summary>
    private static readonly Lazy<Replay> Real = new(() => ReplayFile.Read(CommittedFile()));

    private sealed class Folder : IDisposable
    {
        public readonly TempFolder Tmp = new();
        /// <summary>
        /// This field hides System.IO.Path inside the class, which is why the calls below spell out
        /// the full name.
        /// </summary>
        public readonly string Path;
        public readonly string RealFile, Boast;

        public Folder()
        {
            Path = Tmp["replays"];
            Directory.CreateDirectory(Path);
            var real = Real.Value;
            RealFile = System.IO.Path.Combine(Path, "real" + ReplayFile.Extension);
            Boast = System.IO.Path.Combine(Path, "boast" + ReplayFile.Extension);
            ReplayFile.Write(real, RealFile);
            // Only the score, lap and date differ, so playing it gives the real run's score. Dated
            // a day later, it would come before the real run in a list that went by date alone;
            // the first test finds it last.
            ReplayFile.Write(real with { Score = int.MaxValue, Lap = int.MaxValue, RecordedUtc = real.RecordedUtc.AddDays(1) }, Boast);
            // Two lesser real runs beside them.
            var session = RecordingTests.SessionReplays;
            // The runs are stamped with this program's version because a run of another version
            // ranks after the checked ones. The index keeps the file names apart.
            for (int i = 0; i < session.Count; i++)
                ReplayFile.Write(session[i] with { ProgramVersion = Starsign.Cli.CommandLine.VersionText }, System.IO.Path.Combine(Path, $"session-{i}{ReplayFile.Extension}"));
        }

        public void Dispose() => Tmp.Dispose();
    }

    [Fact]
    public void The_lists_rank_by_what_a_run_plays_to_and_a_file_that_says_otherwise_is_a_bad_row()
    {
        using var folder = new Folder();
        // Both lists come back with their checks done, so Check can be read at once.
        var (best, recent) = ReplayLibrary.Offer(folder.Path);

        Assert.Equal(folder.RealFile, best[0].File);
        Assert.Equal(Real.Value.Score, best[0].Check!.Score);
        Assert.DoesNotContain(best, e => e.File == folder.Boast);
        // The scores are compared with themselves sorted, so two runs of equal score pass in
        // either order.
        Assert.Equal(best.Select(e => e.Check!.Score).OrderDescending(), best.Select(e => e.Check!.Score));
        // The false file is still listed once among the recent runs: it is shown with its fault,
        // not dropped.
        var boast = Assert.Single(recent, e => e.File == folder.Boast);
        Assert.False(boast.Playable);
        Assert.Contains($"it says score {int.MaxValue}, and plays to {Real.Value.Score}", boast.Fault);
        // The bad row comes after every good one.
        Assert.Equal(boast, recent[^1]);
    }

    [Fact]
    public void A_check_is_kept_by_the_hash_of_the_files_contents_for_the_launch()
    {
        using var folder = new Folder();
        // Called only for its side effect: checking the folder is what makes the real run known
        // below.
        ReplayLibrary.Offer(folder.Path);
        // The same contents under another name are known at once; other contents are not.
        File.Copy(folder.RealFile, Path.Combine(folder.Path, "again" + ReplayFile.Extension));
        Assert.NotNull(RunChecks.Known(ReplayFile.Read(Path.Combine(folder.Path, "again" + ReplayFile.Extension))));
        // A new date alone makes new contents, although the game in it plays the same. Nothing
        // here checks this file, so it must be unknown when asked about.
        ReplayFile.Write(Real.Value with { RecordedUtc = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc) }, Path.Combine(folder.Path, "other" + ReplayFile.Extension));
        Assert.Null(RunChecks.Known(ReplayFile.Read(Path.Combine(folder.Path, "other" + ReplayFile.Extension))));
    }

    [Fact]
    public async Task The_demo_plays_the_best_run_by_what_it_plays_to()
    {
        using var folder = new Folder();
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var screen = new ReplayScreen(world, folder.Path, StarsignGame.FirstScene);
        // The demo chooses from finished checks, so the test waits for them first; the time limit
        // turns a hang into a failure.
        await screen.FolderChecked().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(screen.WatchBestAsDemo());
        // The real run and the boast play alike, so only the content hash, which covers their
        // differing words, shows which one was taken.
        Assert.Equal(ReplayFile.Read(folder.RealFile).ContentHash, screen.Playing!.ContentHash);
    }

    [Fact]
    public void Practice_takes_your_best_run_by_what_it_plays_to()
    {
        using var folder = new Folder();
        // Playing the file lists the bosses it meets, with sign, lap and frame. The first of them
        // is what practice is asked for.
        var first = RunChecks.Now(ReplayFile.Read(folder.RealFile)).Entries[0];
        var start = PracticeFinder.ForBoss(first.Sign, first.Lap, folder.Path, [], seed: 1, Starsign.Cli.CommandLine.VersionText, PracticeLaunch.NewWorld);
        Assert.NotNull(start);
        Assert.Equal(PracticeStart.FromBestRun, start.From);
        Assert.Equal(ReplayFile.Read(folder.RealFile).ContentHash, start.Source.ContentHash);
        // The player takes over at the very frame where the check saw the boss come in.
        Assert.Equal(first.Frame, start.TakeOver);
    }

    [Fact]
    public void Records_show_what_each_run_played_to_each_number_within_its_column()
    {
        using var folder = new Folder();
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var view = ViewMapping.For(540, 960);
        var records = new RecordsScreen(world, folder.Path, new FakeDevices(), () => view);
        records.Open();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Showing is null until there is a list, and Checking counts the files still to be played.
        // Holds must be called again and again to let the screen move on; if time runs out the
        // loop just ends and the asserts below fail.
        while ((records.Showing is null || records.Checking > 0) && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            records.Holds(world);
            Thread.Sleep(10);
        }
        records.Holds(world);
        var (ship, runs) = records.Showing!.Value;
        Assert.Equal(0, records.Checking);
        Assert.Equal(folder.RealFile, runs[0].File);
        Assert.DoesNotContain(runs, r => r.File == folder.Boast);

        // With Recording on, the list keeps each drawn element's text and rectangle, so the page
        // can be tested without a window.
        var list = new ScreenList { Recording = true };
        records.Draw(new RecordingPageCanvas(list) { View = view }, view);
        var words = list.Elements.Select(e => e.Text).ToList();
        Assert.Contains(Real.Value.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), words);
        // The two forms are the claimed score and the claimed lap as shown, counted from one:
        // 2147483647 + 1 = 2147483648. Contains also finds them inside a longer text.
        Assert.DoesNotContain(words, w => w.Contains("2147483647", StringComparison.Ordinal) || w.Contains("2147483648", StringComparison.Ordinal));
        // The first row's numbers, each right-aligned in a column the next does not reach.
        var row = list.Elements.Where(e => Math.Abs(e.Rect.Y - list.Elements.First(x => x.Text == Real.Value.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)).Rect.Y) < 2)
            .OrderBy(e => e.Rect.X).ToList();
        // The cells are in order from left to right, so comparing neighbours is enough to find an
        // overlap.
        for (int i = 1; i < row.Count; i++)
            Assert.True(row[i - 1].Rect.Right <= row[i].Rect.Left, $"'{row[i - 1].Text}' runs into '{row[i].Text}'");
    }
    /// <summary>
    /// Draws the screen once, fails if two texts of a row overlap, and gives back the texts for the
    /// caller to search.
    /// </summary>
    private static List<string> Words(ReplayScreen screen, ViewMapping view)
    {
        var list = new ScreenList { Recording = true };
        screen.Draw(new RecordingPageCanvas(list) { View = view }, view);
        // Each row's words side by side, none running into the next column.
        foreach (var row in list.Elements.Where(e => e.Text.Length > 0).GroupBy(e => MathF.Round(e.Rect.Y)))
        {
            var cells = row.OrderBy(e => e.Rect.X).ToList();
            // Half a unit of overlap is let through: a cell ending at 100.4 passes against one
            // starting at 100, a cell ending at 100.6 does not.
            for (int i = 1; i < cells.Count; i++)
                Assert.True(cells[i - 1].Rect.Right <= cells[i].Rect.Left + 0.5f, $"'{cells[i - 1].Text}' runs into '{cells[i].Text}'");
        }
        return list.Elements.Select(e => e.Text).ToList();
    }

    [Fact]
    public async Task The_list_shows_at_once_and_fills_in_as_the_checks_come()
    {
        using var tmp = new TempFolder();
        // Contents no other test has: its check is not known yet, and a long run takes a while to play.
        var fresh = Real.Value with { RecordedUtc = DateTime.UtcNow };
        ReplayFile.Write(fresh, tmp["fresh" + ReplayFile.Extension]);
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var view = ViewMapping.For(540, 960);
        var dev = new FakeDevices();
        var screen = new ReplayScreen(world, tmp.Path, StarsignGame.FirstScene);
        screen.OpenList();
        // This task ends when the files are read, before they are played. The Read after it lets
        // the screen take in the result, as a frame of the window would.
        await screen.FolderRead;
        screen.Read(dev, view, 1.0 / 60);

        Assert.False(screen.ListReading);
        var before = Words(screen, view);
        Assert.Contains("RECENT", before);
        // The dots stand where a number is not known yet. BEST is missing because a run has no
        // rank until its check is done.
        Assert.Contains("..", before);
        Assert.DoesNotContain("BEST", before);

        await screen.FolderChecked().WaitAsync(TimeSpan.FromMinutes(2));
        screen.Read(dev, view, 1.0 / 60);
        var after = Words(screen, view);
        Assert.Contains("BEST", after);
        // The one run is listed twice, under BEST and under RECENT, so its score is drawn twice.
        Assert.Equal(2, after.Count(w => w == Real.Value.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.DoesNotContain("..", after);
    }
    [Fact]
    public void A_run_of_another_version_that_says_the_most_ranks_after_the_checked_ones_its_numbers_within_their_columns()
    {
        using var folder = new Folder();
        var old = Path.Combine(folder.Path, "old" + ReplayFile.Extension);
        // It makes the boast's claims but carries another version, so it is kept as a row with its
        // own numbers instead of being called bad.
        ReplayFile.Write(Real.Value with { ProgramVersion = "starsign 0.0.1", Score = int.MaxValue, Lap = int.MaxValue }, old);
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var view = ViewMapping.For(540, 960);
        var records = new RecordsScreen(world, folder.Path, new FakeDevices(), () => view);
        records.Open();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((records.Showing is null || records.Checking > 0) && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            records.Holds(world);
            Thread.Sleep(10);
        }
        records.Holds(world);
        var runs = records.Showing!.Value.Runs;
        Assert.Equal(folder.RealFile, runs[0].File);
        // Its claimed score is the highest possible, so only the rule that checked runs go first
        // can put it last.
        Assert.Equal(old, runs[^1].File);

        var list = new ScreenList { Recording = true };
        records.Draw(new RecordingPageCanvas(list) { View = view }, view);
        // The largest int is the widest score there is; finding it drawn gives the height of the
        // row to measure.
        var said = list.Elements.First(e => e.Text == int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var row = list.Elements.Where(e => Math.Abs(e.Rect.Y - said.Rect.Y) < 3 && e.Text.Length > 0).OrderBy(e => e.Rect.X).ToList();
        // Without a least number of cells, the loop below would pass on a row that drew next to
        // nothing.
        Assert.True(row.Count >= 6, string.Join(" | ", row.Select(e => e.Text)));
        for (int i = 1; i < row.Count; i++)
            Assert.True(row[i - 1].Rect.Right <= row[i].Rect.Left + 0.5f, $"'{row[i - 1].Text}' runs into '{row[i].Text}'");
    }
}
