/*
 * Tests the daily run from its date to the records. DailyTests takes the rules alone, then the
 * command line, then the whole program run headless, then a world stepped by hand through a daily
 * and the plain run after it. DailyRecordsTests covers the tab that lists dailies and the pruning
 * that must spare them. What ties them together is the date, stored as a number in the replay's
 * settings under DailyRules.DateKey: a recorded run counts as a daily because of that entry, and
 * the player's own store must never receive it.
 */
using Starsign.Cli;
using Starsign.Input;
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Replays;

/// <summary>The daily challenge: one run a day from the date alone, the same for every player, counted as any run.</summary>
public class DailyTests
{
    // Worked out apart from the game (FNV-1a over the ASCII date, as README says): a change of formula shows here.
    [Theory]
    [InlineData(2027, 1, 3, 1465344526, 2)]
    [InlineData(2027, 1, 4, 1515677383, 16)]
    [InlineData(2026, 12, 31, 1294366724, 8)]
    [InlineData(2028, 2, 29, -509652944, 3)]
    public void The_day_gives_its_seed_and_ship(int y, int m, int d, int seed, int ship)
    {
        var day = new DateOnly(y, m, d);
        // The seed is the 32-bit hash read as a signed int, so it may be negative: for 2028-02-29
        // the hash is 3785314352, and less 4294967296 that is -509652944.
        Assert.Equal(seed, DailyRules.Seed(day));
        Assert.Equal(ship, DailyRules.Ship(day));
        // The number is the date's digits, 20270103 for 2027-01-03, and must lead back to the same
        // day.
        Assert.Equal(day, DailyRules.FromNumber(DailyRules.Number(day)));
    }

    [Theory]
    [InlineData("--daily 2027-13-01", "--daily: '2027-13-01' is not a date (YYYY-MM-DD)")]
    [InlineData("--daily 03.01.2027", "is not a date")]
    [InlineData("--daily 2027-01-03 --seed 4", "--daily: the day gives the seed; it cannot go with --seed")]
    [InlineData("--daily --practice Leo", "cannot go with --replay or --practice")]
    public void A_daily_asked_for_wrongly_is_refused(string args, string says)
    {
        // Split at spaces as a shell would. In the last row --daily is followed by another option,
        // which must not be taken for its date.
        var result = CommandLine.Parse(args.Split(' '));
        Assert.Equal(CommandLineOutcome.Error, result.Outcome);
        // Contains, because some rows give only the part of the message that matters.
        Assert.Contains(says, result.Text);
    }

    [Fact]
    public void A_daily_with_no_date_is_todays_in_utc()
    {
        // The day is read before and after the parse, since midnight UTC may pass in between;
        // either answer is then right.
        var before = DateOnly.FromDateTime(DateTime.UtcNow);
        var options = CommandLine.Parse(["--daily", "--headless"]).Options!;
        var after = DateOnly.FromDateTime(DateTime.UtcNow);
        Assert.True(options.Daily == before || options.Daily == after, $"{options.Daily}");
    }

    [Fact]
    public void Two_headless_dailies_of_one_day_give_one_dump_and_a_replay_that_verifies_on_the_lent_ship()
    {
        using var tmp = new TempFolder();
        var dumps = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // Each pass has its own data folder, so the second starts from a fresh store as the
            // first did and not from the first one's progress.
            var data = tmp[$"data{i}"];
            var dump = tmp[$"daily{i}.json"];
            var (code, _, stderr) = ProgramTests.RunProgram($"--headless --daily 2027-01-03 --autoplay --frames 1500 --dump {dump} --data-dir {data}");
            Assert.True(code == 0, stderr);
            dumps.Add(File.ReadAllText(dump));
        }
        // The dumps are compared as text, so any difference in the state they hold fails.
        Assert.Equal(dumps[0], dumps[1]);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(tmp["data0"], "replays")));
        var replay = ReplayFile.Read(file);
        // The seed is taken from the generator's position if the replay has one, otherwise from
        // its Random.
        Assert.Equal(1465344526, (replay.Generator?.Position ?? replay.Random).Seed);
        Assert.Equal(2, replay.Ship);
        Assert.Equal(20270103, replay.Settings.Single(kv => kv.Key == DailyRules.DateKey).Value);
        // Ship 2 is locked in a fresh store: flown on loan, and the loan unlocks nothing.
        Assert.DoesNotContain("\"2\":", dumps[0].Replace(" ", ""));
        // The date belongs to the replay's settings only; the dump must not show it as part of the
        // player's state.
        Assert.DoesNotContain(DailyRules.DateKey, dumps[0]);

        // No data folder is given here: the file itself has to bring the ship and settings its run
        // needs.
        var (vcode, stdout, verr) = ProgramTests.RunProgram($"--headless --replay {file}");
        Assert.True(vcode == 0, verr + stdout);
    }

    [Fact]
    public void The_daily_ends_with_its_run_and_the_next_start_screen_is_a_plain_one()
    {
        var mine = new MemorySettings();
        var world = GameWorld.Create(mine);
        var kept = new List<Replay>();
        // The recorder is attached before the scene loads, so it sees the run from its beginning.
        // It hands over a run when the run ends, here at the next load of the scene.
        new RunRecorder("starsign test", kept.Add).Attach(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var day = new DateOnly(2027, 1, 3);

        RunDirector.Of(world).StartDaily(day, StarsignGame.FirstScene);
        Assert.Equal(day, DailyRules.Day(world));
        // No click is queued and no input given in these 240 frames, so a run in flight must have
        // started by itself.
        for (int i = 0; i < 240; i++) world.Frame(HeadlessRunner.FrameSeconds, default);
        Assert.True(GameStatus.InRun(world), "the daily did not start by itself");

        // The run's own end loads the scene again, as a loss does: the daily is over.
        world.LoadSceneNow(StarsignGame.FirstScene);
        Assert.Null(DailyRules.Day(world));
        var daily = Assert.Single(kept);
        Assert.Equal(DailyRules.Ship(day), daily.Ship);
        Assert.Contains(daily.Settings, kv => kv.Key == DailyRules.DateKey);

        // The plain run after it: the player's own ship, no day, nothing of the daily stored.
        for (int i = 0; i < 90; i++) world.Frame(HeadlessRunner.FrameSeconds, default);
        // Unlike the daily, the plain run waits for START. The frames before the click let the
        // start screen come up.
        world.Input.QueueClick(Names.StartButton);
        for (int i = 0; i < 120; i++) world.Frame(HeadlessRunner.FrameSeconds, default);
        Assert.True(GameStatus.InRun(world));
        world.LoadSceneNow(StarsignGame.FirstScene);
        Assert.Equal(2, kept.Count);
        // Ship 0 is what the fresh store flies; the daily's ship 2 must not stay chosen.
        Assert.Equal(0, kept[1].Ship);
        Assert.DoesNotContain(kept[1].Settings, kv => kv.Key == DailyRules.DateKey);
        Assert.False(mine.HasKey(DailyRules.DateKey));
        // The loan must leave nothing stored under the ship's number, or the player would keep
        // what was only lent.
        Assert.False(mine.HasKey(DailyRules.Ship(day).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}

/// <summary>The records' DAILY tab and the folder that keeps the dailies it lists.</summary>
public class DailyRecordsTests
{
    private static readonly Starsign.Desktop.ViewMapping View = Starsign.Desktop.ViewMapping.For(540, 960);

    /// <summary>
    /// Makes a daily of a plain run by adding the date to its settings, put in ordinal key order.
    /// Only the run's words change, not its play, so the score given need not be what it plays to.
    /// The run must not hold a date already, or it would have two.
    /// </summary>
    private static Replay Daily(Replay run, int yyyymmdd, int score, DateTime when) => run with
    {
        ProgramVersion = CommandLine.VersionText,
        Score = score,
        RecordedUtc = when,
        Settings = run.Settings.Append(new(DailyRules.DateKey, yyyymmdd)).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList(),
    };

    [Fact]
    public async Task The_daily_tab_lists_the_best_run_of_each_day_latest_first_and_watches_it()
    {
        using var tmp = new TempFolder();
        // Real dailies, as the program records them: two of one day (a short and a longer one), one of the day before.
        foreach (var (day, frames) in new[] { ("2027-01-03", 1500), ("2027-01-03", 200), ("2027-01-02", 900) })
        {
            // The three runs share one data folder, so their replays land together in the folder
            // the screen reads.
            var (code, _, stderr) = ProgramTests.RunProgram($"--headless --daily {day} --autoplay --frames {frames} --data-dir {tmp["data"]}");
            Assert.True(code == 0, stderr);
        }
        var folder = Path.Combine(tmp["data"], ReplayLibrary.FolderName);
        var scores = Directory.GetFiles(folder).Select(ReplayFile.Read).Where(r => DailyRules.Recorded(r.Settings) == new DateOnly(2027, 1, 3)).Select(r => r.Score).ToList();
        // If both runs of the day scored the same, the test could not tell whether the better one
        // was picked.
        Assert.True(scores.Max() > scores.Min(), "the fixture's two runs of one day score alike");

        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var dev = new FakeDevices();
        var records = new Starsign.Practice.RecordsScreen(world, folder, dev, () => View);
        Replay? watched = null;
        // Catches the replay the screen asks to watch, so the test can look at it without playing
        // it.
        records.Watch = r => watched = r;
        records.Open();
        // At most 2000 waits of 10 ms, about 20 seconds. The checks go on during each wait, and
        // Holds lets the screen take in what they found.
        for (int i = 0; i < 2000 && (records.Showing is null || records.Checking > 0); i++)
        {
            await Task.Delay(10);
            records.Holds(world);
        }
        records.Read(dev, View, 1.0 / 60);
        Assert.NotEqual(Starsign.Practice.RecordsScreen.DailyTab, records.Showing!.Value.Ship);
        // The tab after the last ship's, reached by the arrows as a ship's is.
        dev.Tap(Key.Left);
        // The screen opened on a ship's tab; one step left goes round the end to the DAILY tab.
        records.Read(dev, View, 1.0 / 60);
        dev.EndFrame();
        var (tab, runs) = records.Showing!.Value;
        Assert.Equal(Starsign.Practice.RecordsScreen.DailyTab, tab);
        // Three files give two rows: the day with two runs shows only its best.
        Assert.Equal([new DateOnly(2027, 1, 3), new DateOnly(2027, 1, 2)], runs.Select(r => r.Daily!.Value));
        Assert.Equal(scores.Max(), runs[0].Check!.Score);
        dev.Tap(Key.Enter);
        records.Read(dev, View, 1.0 / 60);
        Assert.Equal(scores.Max(), watched?.Score);
        Assert.Equal(new DateOnly(2027, 1, 3), DailyRules.Recorded(watched!.Settings));
    }

    [Fact]
    public void The_folder_keeps_the_best_daily_of_a_day_that_no_other_rank_would_keep()
    {
        using var tmp = new TempFolder();
        var run = RecordingTests.SessionReplays[0] with { ProgramVersion = CommandLine.VersionText };
        var t = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);
        // Each of these scores more than 1 and is later than t, and there are five more than the
        // recent list keeps. Neither rank can therefore save a run of score 1 dated t.
        for (int i = 0; i < ReplayLibrary.KeepRecent + 5; i++)
            ReplayFile.Write(run with { Score = 1000 + i, RecordedUtc = t.AddMinutes(i + 1) }, tmp[$"run{i}" + ReplayFile.Extension]);
        // The control: the same score and date as the daily below but without a day. It must be
        // deleted, or the daily's survival would prove nothing.
        ReplayFile.Write(run with { Score = 1, RecordedUtc = t }, tmp["weak" + ReplayFile.Extension]);
        ReplayFile.Write(Daily(run, 20270103, 1, t), tmp["daily" + ReplayFile.Extension]);
        ReplayLibrary.Prune(tmp.Path);
        Assert.False(File.Exists(tmp["weak" + ReplayFile.Extension]), "the fixture keeps every run anyway");
        Assert.True(File.Exists(tmp["daily" + ReplayFile.Extension]));
    }
}
