/*
 * Runs the batch command in-process on small batches and checks its outputs against each other:
 * the CSV rows, the printed table, the charts' sizes and the exit status. ReadCsv and ReadTable
 * turn the two texts back into values. Where a test needs a second opinion, it plays the same runs
 * again through BatchPlayer, which works because a run depends on its settings and seed alone.
 * Other tests cover refused options and output files, a disk that fills up, and the two simple
 * pilots, which are driven directly in a world without a batch.
 */
using System.Globalization;
using System.Numerics;
using Starsign.Batch;
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game.Balance;
using Starsign.Game.Pilot;
using Starsign.Game.Player;
using Starsign.Game.Scene;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Balance;

/// <summary>
/// The batch fills every core with worlds of its own; it runs apart from the other tests so that
/// load never leaks into their timing and allocation figures.
/// </summary>
[CollectionDefinition(nameof(BatchTests), DisableParallelization = true)]
public sealed class BatchCollection;

/// <summary>
/// Ties the class to the definition above by name. Without it xUnit would give the class a
/// collection of its own, and the definition's setting would not apply.
/// </summary>
[Collection(nameof(BatchTests))]
public class BatchTests
{
    private static readonly SharedArt Art = new();

    /// <summary>A CSV row read back, as a spreadsheet would.</summary>
    private sealed record Row(int Run, int Seed, string Pilot, int Ship, int Lap, string Boss, double Seconds, int Hits, string Outcome, double? Top,
        double ShotsP50, double ShotsP90, double LowShare, double Cadence, double Damage, double Drift);

    /// <summary>
    /// Splits at each comma with no regard for quotes, and reads the columns by position.
    /// </summary>
    private static List<Row> ReadCsv(string file)
    {
        var lines = File.ReadAllLines(file);
        // The heading must match to the letter, because a column added or moved would otherwise be
        // read as another. Change it together with Row and the indexes below.
        Assert.Equal("run,seed,pilot,ship,lap,boss,fight_seconds,hits_taken,outcome,defeat_top,boss_shots_p50,boss_shots_p90,boss_low_share,entry_cadence,entry_damage,entry_drift", lines[0]);
        return lines.Skip(1).Select(l => l.Split(',')).Select(p => new Row(
            int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture), p[2],
            int.Parse(p[3], CultureInfo.InvariantCulture), int.Parse(p[4], CultureInfo.InvariantCulture), p[5],
            double.Parse(p[6], CultureInfo.InvariantCulture), int.Parse(p[7], CultureInfo.InvariantCulture), p[8],
            p[9].Length == 0 ? null : double.Parse(p[9], CultureInfo.InvariantCulture),
            double.Parse(p[10], CultureInfo.InvariantCulture), double.Parse(p[11], CultureInfo.InvariantCulture),
            double.Parse(p[12], CultureInfo.InvariantCulture), double.Parse(p[13], CultureInfo.InvariantCulture),
            double.Parse(p[14], CultureInfo.InvariantCulture), double.Parse(p[15], CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>The table's lines of a batch's report, by lap and boss, split into their columns.</summary>
    private static Dictionary<(int Lap, string Boss), string[]> ReadTable(string report)
    {
        // Trimming the entries also removes the carriage return that a line may end with on
        // Windows.
        var lines = report.Split('\n', StringSplitOptions.TrimEntries);
        int heading = Array.IndexOf(lines, BatchSummary.Heading);
        Assert.True(heading >= 0, "the report has no table");
        // The table ends at the first line that is empty or doesn't start with a digit. Columns
        // are cut at spaces, so a boss name must not contain one, and a lap and boss listed twice
        // would throw in ToDictionary.
        return lines.Skip(heading + 1).TakeWhile(l => l.Length > 0 && char.IsDigit(l[0]))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(c => (int.Parse(c[0], CultureInfo.InvariantCulture), c[1]));
    }

    [Theory]
    [InlineData("auto", 0, 5, 501)]
    [InlineData("parked", 0, 6, 502)]
    public void A_small_batch_table_says_what_its_rows_say(string pilot, int ship, int runs, int seed)
    {
        using var folder = new TempFolder();
        var stdout = new StringWriter();
        // The fights go to a file in the temporary folder and the table to a StringWriter, so both
        // accounts of one batch can be compared.
        int code = BatchCommand.Run(["--runs", $"{runs}", "--pilot", pilot, "--ship", $"{ship}", "--seed", $"{seed}", "--csv", folder["f.csv"], "--threads", "4"],
            stdout, new StringWriter(), terminal: false);
        Assert.Equal(0, code);
        var rows = ReadCsv(folder["f.csv"]);
        var table = ReadTable(stdout.ToString());
        var c = CultureInfo.InvariantCulture;

        // Both sides are sorted, so this compares which laps and bosses appear and not their order
        // in the table.
        Assert.Equal(rows.Select(r => (r.Lap, r.Boss)).Distinct().Order(), table.Keys.Order());
        foreach (var ((lap, boss), cols) in table)
        {
            var mine = rows.Where(r => r.Lap == lap && r.Boss == boss).ToList();
            int lost = mine.Count(r => r.Outcome == "lost");
            // Only defeated bosses have a top edge, so this may be empty even when there were
            // fights.
            var tops = mine.Where(r => r.Top is not null).Select(r => r.Top!.Value).ToList();
            // The fifteen columns worked out again from the rows, in the table's order. The two
            // loss shares differ in what they divide by: one loss in 4 fights of a 5-run batch is
            // 20.0% of the runs but 25.0% of the fights.
            string[] expected =
            [
                $"{lap}", boss, $"{mine.Count}",
                BatchSummary.Percentile(mine.Select(r => r.Seconds).Order().ToArray(), 0.5).ToString("0.0", c),
                BatchSummary.Percentile(mine.Select(r => r.Seconds).Order().ToArray(), 0.95).ToString("0.0", c),
                mine.Max(r => r.Seconds).ToString("0.0", c),
                $"{mine.Count - lost}",
                ((double)lost / runs).ToString("0.0%", c),
                ((double)lost / mine.Count).ToString("0.0%", c),
                ((double)mine.Sum(r => r.Hits) / mine.Count).ToString("0.00", c),
                tops.Count == 0 ? "-" : tops.Max().ToString("0.00", c),
                BatchSummary.Percentile(mine.Select(r => r.ShotsP50).Order().ToArray(), 0.5).ToString("0.0", c),
                mine.Min(r => r.ShotsP50).ToString("0.0", c),
                BatchSummary.Percentile(mine.Select(r => r.ShotsP90).Order().ToArray(), 0.5).ToString("0.0", c),
                mine.Average(r => r.LowShare).ToString("0%", c),
            ];
            // The CSV rounds to thousandths and the table further: a tie at the last digit may round
            // either way, so the two may differ by one in it (seed 501: 20.7 from the CSV, 20.8 in the table).
            Assert.Equal(expected.Length, cols.Length);
            // Columns 3 to 5 and 11 to 13 have one decimal and may be off by one step of 0.1, with
            // a little over for floating point. Column 10 has two decimals, and is "-" and
            // compared as text when no boss was defeated. Column 14 is a whole percentage. The
            // rest must match exactly, as text.
            for (int i = 0; i < expected.Length; i++)
                if (i is >= 3 and <= 5 or >= 11 and <= 13) Assert.Equal(double.Parse(expected[i], c), double.Parse(cols[i], c), 0.101);
                else if (i == 10 && tops.Count > 0) Assert.Equal(tops.Max(), double.Parse(cols[i], c), 0.006);
                else if (i == 14) Assert.Equal(mine.Average(r => r.LowShare) * 100, double.Parse(cols[i].TrimEnd('%'), c), 0.51);
                else Assert.Equal(expected[i], cols[i]);
        }
        // Every defeat has its top edge and no lost fight has one.
        Assert.All(rows, r => Assert.Equal(r.Outcome == "defeated", r.Top is not null));
    }

    /// <summary>What a dump of one frame shows: boss shots in view, bosses, and whether one is below y = 1.</summary>
    private static (int Shots, int Bosses, bool Low, bool OnLine) Look(byte[] dump)
    {
        // Works from the JSON of the dump and not from the world, so that what is counted owes
        // nothing to the batch's own counting.
        using var json = System.Text.Json.JsonDocument.Parse(dump);
        int shots = 0, bosses = 0;
        bool low = false, onLine = false;
        foreach (var o in json.RootElement.GetProperty("objects").EnumerateArray())
        {
            string tag = o.GetProperty("tag").GetString()!;
            var at = o.GetProperty("position");
            double x = at[0].GetDouble(), y = at[1].GetDouble();
            // The three tags are one pattern, so the limits on x and y apply to each of them. A
            // shot counts by its position: one whose centre has left the field is out, even if its
            // edge still shows.
            if (tag is Tags.ShootDestructible or Tags.ShootIndestructible or Tags.ShootNoAction
                && Math.Abs(x) <= SampleScene.HalfWidth && Math.Abs(y) <= SampleScene.HalfHeight) shots++;
            if (tag == Tags.Boss)
            {
                // A sign may have two bosses on the field; one of them below the line is enough to
                // make the frame low.
                bosses++;
                low |= y < 1;
                // The dump rounds to millionths: a boss a hair under the line reads as on it.
                onLine |= Math.Abs(y - 1) <= 1e-6;
            }
        }
        return (shots, bosses, low, onLine);
    }

    /// <summary>
    /// Compare adds to three counters passed by reference, so the closing check covers the runs of
    /// both pilots together. It guards against a comparison that passes because nothing happened in
    /// the fights.
    /// </summary>
    [Fact]
    public void The_boss_shot_low_and_entry_columns_say_what_dumps_of_the_same_runs_show()
    {
        int busy = 0, low = 0, grown = 0;
        // The closing check depends on what happens in these runs. A change to the game's rules
        // can take that away, and other seeds then have to be found.
        foreach (var (pilot, runs, seed) in new[] { ("parked", 2, 629), ("auto", 1, 612) })
            Compare(pilot, runs, seed, ref busy, ref low, ref grown);
        // The runs chosen show all three: fights with shots on screen, bosses that came down and
        // went back up, and a ship the planets had changed before a boss came in.
        Assert.True(busy > 0 && low > 0 && grown > 0, $"busy {busy}, low {low}, grown {grown}");
    }

    private static void Compare(string pilot, int runs, int seed, ref int busy, ref int low, ref int grown)
    {
        const int ship = 0;
        using var folder = new TempFolder();
        int code = BatchCommand.Run(["--runs", $"{runs}", "--pilot", pilot, "--ship", $"{ship}", "--seed", $"{seed}", "--csv", folder["f.csv"], "--threads", "2"],
            new StringWriter(), new StringWriter(), terminal: false);
        Assert.Equal(0, code);
        var rows = ReadCsv(folder["f.csv"]);
        // These must be the settings given to the command above, or the replay would be of other
        // runs than the rows describe.
        var batch = new BatchSettings(runs, pilot == "auto" ? BatchPilot.Auto : BatchPilot.Parked, ship, seed);
        var c = CultureInfo.InvariantCulture;
        for (int run = 1; run <= runs; run++)
        {
            // Every frame of the run, as its dump shows it.
            var frames = new List<(int Shots, int Bosses, bool Low, bool OnLine)>();
            // And the ship's cadence, damage and sideways shot speed after every frame.
            var stats = new List<(float Cadence, float Damage, float Drift)>();
            // The callback gets the world after each frame and fills both lists, so one index
            // means the same frame in each.
            BatchPlayer.Play(batch, run, Art, w =>
            {
                frames.Add(Look(Starsign.Desktop.SceneDump.ToJson(w)));
                var ship = w.FindWithTag(Tags.Player)?.Get<Controller>();
                // Frames without a ship get an entry as well, which keeps the two lists in step.
                // NaN equals no number, so such an entry can't pass for real figures.
                stats.Add(ship is null ? (float.NaN, float.NaN, float.NaN) : (ship.ShootCadence, ship.ShootDamage, ship.ShootSpeed.X));
            });
            // A fight begins on the frame its boss appears on a field without one.
            var starts = Enumerable.Range(0, frames.Count).Where(i => frames[i].Bosses > 0 && (i == 0 || frames[i - 1].Bosses == 0)).ToList();
            var mine = rows.Where(r => r.Run == run).ToList();
            // Rows and starts are paired by position from here on, so their numbers must agree
            // first.
            Assert.Equal(mine.Count, starts.Count);
            for (int k = 0; k < mine.Count; k++)
            {
                // Seconds are turned back into frames at 60 a second. Rounding to thousandths
                // shifts the product by 0.03 at most, so Round finds the whole number: 20.733 s
                // gives 1243.98, which is 1244 frames.
                int n = (int)Math.Round(mine[k].Seconds * 60);
                var fight = frames.Skip(starts[k]).Take(n).ToList();
                // Take gives fewer when the frames run out, so this fails if the row claims a
                // longer fight than was played.
                Assert.Equal(n, fight.Count);
                // Percentile is given its values in ascending order throughout this class, hence
                // the sorting.
                var shots = fight.Select(f => (double)f.Shots).Order().ToArray();
                double share = (double)fight.Count(f => f.Low) / n;
                string where = string.Create(c, $"run {run}, {mine[k].Boss}");
                // A margin of 0.051 covers a figure rounded to tenths, half a step and a little
                // more.
                Assert.True(Math.Abs(BatchSummary.Percentile(shots, 0.5) - mine[k].ShotsP50) <= 0.051, where);
                Assert.True(Math.Abs(BatchSummary.Percentile(shots, 0.9) - mine[k].ShotsP90) <= 0.051, where);
                double onLine = (double)fight.Count(f => f.OnLine) / n;
                // The 0.0006 covers the rounding to thousandths. Frames with a boss on the line
                // may be read either way, so their share is added: 3 such frames in a fight of
                // 1200 allow another 0.0025.
                Assert.True(Math.Abs(share - mine[k].LowShare) <= 0.0006 + onLine,
                    $"{where}: low share {share:0.0000} in the dumps, {mine[k].LowShare:0.0000} in the CSV, {onLine:0.0000} of the frames on the line");
                // What the planets and relics had made of the ship as the boss came in.
                var entry = stats[starts[k]];
                // The figures are taken on the very frame the boss appears; anything the ship
                // gains later in the fight must not show in the row.
                Assert.Equal(Math.Round(entry.Cadence, 3), mine[k].Cadence, 3);
                Assert.Equal(Math.Round(entry.Damage, 3), mine[k].Damage, 3);
                Assert.Equal(Math.Round(entry.Drift, 3), mine[k].Drift, 3);
                // An exact comparison with the design's own cadence: any change at all since the
                // start counts as grown.
                if (entry.Cadence != ShipDesigns.All[ship].Cadence) grown++;
                if (mine[k].ShotsP90 > 0) busy++;
                // Strictly between 0 and 1, so the bosses spent part of the fight below the line
                // and part above it.
                if (mine[k].LowShare is > 0 and < 1) low++;
            }
        }
    }

    [Fact]
    public void A_small_batch_writes_rows_that_add_up_to_its_summary_and_chart()
    {
        using var folder = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // No chart and no thread count are given, so the defaults are tested too: the chart is
        // looked for beside the CSV further down, under the same name with .png.
        int code = BatchCommand.Run(["--runs", "4", "--pilot", "parked", "--ship", "0", "--seed", "11", "--csv", folder["fights.csv"]],
            stdout, stderr, terminal: false);

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        var rows = ReadCsv(folder["fights.csv"]);
        // The summary is built from a second playing of the same four runs, not from the command's
        // own results, so it agrees with the CSV only if the runs can be repeated.
        var summary = new BatchSummary(new BatchSettings(4, BatchPilot.Parked, 0, 11),
            Enumerable.Range(1, 4).Select(run => BatchPlayer.Play(new BatchSettings(4, BatchPilot.Parked, 0, 11), run, Art)).ToArray());

        Assert.NotEmpty(rows);
        // Runs count from 1 and the first takes the batch's seed: run 1 has seed 11 and run 4 has
        // seed 14.
        Assert.All(rows, r => Assert.Equal(("parked", 0, 11 + r.Run - 1), (r.Pilot, r.Ship, r.Seed)));
        // Together with the counts per boss below, this shows that no row belongs to a boss
        // missing from the summary.
        Assert.Equal(rows.Count, summary.Bosses.Sum(b => b.Fights));
        foreach (var b in summary.Bosses)
        {
            var mine = rows.Where(r => r.Lap == b.Lap && r.Boss == b.Boss).Select(r => r.Seconds).Order().ToArray();
            Assert.Equal(b.Fights, mine.Length);
            // The 2 is a number of decimals: both values are rounded to hundredths before they are
            // compared, as the CSV's seconds are already rounded.
            Assert.Equal(b.P50, BatchSummary.Percentile(mine, 0.5), 2);
            Assert.Equal(b.P95, BatchSummary.Percentile(mine, 0.95), 2);
            Assert.Equal(b.Lost, rows.Count(r => r.Lap == b.Lap && r.Boss == b.Boss && r.Outcome == "lost"));
            Assert.Contains($" {b.Boss}", stdout.ToString());
        }
        // Each run: the signs in cycle order, every fight won but perhaps the last, which ends it.
        foreach (var run in rows.GroupBy(r => r.Run))
        {
            var fights = run.ToList();
            // Take gives one cycle of signs at most, so this holds only while no run of the batch
            // gets past the last sign.
            Assert.Equal(ZodiacSigns().Take(fights.Count), fights.Select(f => f.Boss));
            Assert.All(fights.SkipLast(1), f => Assert.Equal("defeated", f.Outcome));
            // Run numbers start at 1 and the array at 0.
            Assert.All(fights, f => Assert.InRange(f.Seconds, 0, summary.Runs[f.Run - 1].Seconds));
        }
        int lostInFights = rows.Count(r => r.Outcome == "lost");
        // Each of the four runs must be accounted for once: lost in a fight, lost between bosses,
        // or stopped at the cap.
        Assert.Equal(4, lostInFights + summary.LostBetweenBosses + summary.Capped.Count);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"run length p50: {summary.RunSecondsP50:0.0} s"), stdout.ToString());
        Assert.Contains($"lap 1 completed: ", stdout.ToString());

        var png = File.ReadAllBytes(folder["fights.png"]);
        Assert.Equal((FightChart.Width, FightChart.Height), PngSize(png));

        static IEnumerable<string> ZodiacSigns() => Starsign.Game.Flow.ZodiacSigns.All;
    }

    /// <summary>
    /// The header chunk comes first in a PNG: after 8 bytes of signature, 4 of length and 4 of
    /// type, the width is at byte 16 and the height at 20, both big-endian.
    /// </summary>
    private static (int, int) PngSize(byte[] png) =>
        (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    [Fact]
    public void Ship_all_plays_the_same_seeds_in_every_ship_and_writes_a_row_a_ship()
    {
        using var folder = new TempFolder();
        var stdout = new StringWriter();
        int code = BatchCommand.Run(["--runs", "2", "--pilot", "parked", "--ship", "all", "--seed", "77", "--csv", folder["h.csv"], "--threads", "4"],
            stdout, new StringWriter(), terminal: false);

        Assert.Equal(0, code);
        var rows = ReadCsv(folder["h.csv"]);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.TrimEntries);
        // The survey is found by its heading, and its rows are the lines after it that start with
        // a digit.
        var survey = lines.SkipWhile(l => l != HangarSurvey.Heading).Skip(1).TakeWhile(l => l.Length > 0 && char.IsDigit(l[0])).ToList();
        Assert.Equal(ShipDesigns.All.Count, survey.Count);
        // Rows must stand in the order of the ship numbers, since row and ship share one index.
        for (int ship = 0; ship < ShipDesigns.All.Count; ship++)
        {
            var cols = survey[ship].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal($"{ship}", cols[0]);
            // Looked for in the whole line and not in a column, because a name with a space in it
            // would be split.
            Assert.Contains(ShipDesigns.All[ship].Name, survey[ship]);
            // Each ship flew seeds 77 and 78, and the same seed in the same ship is the same run.
            var mine = rows.Where(r => r.Ship == ship).ToList();
            Assert.All(mine, r => Assert.Contains(r.Seed, new[] { 77, 78 }));
            // Run 2 of a batch that starts at seed 77 has seed 78. It is played alone here and
            // must go as it did among all the ships.
            var alone = BatchPlayer.Play(new BatchSettings(2, BatchPilot.Parked, ship, 77), 2, Art);
            Assert.Equal(alone.Fights.Select(f => (f.Boss, f.Outcome)), mine.Where(r => r.Run == 2).Select(r => (r.Boss, r.Outcome)));
        }
        Assert.Equal((HangarSurvey.Width, HangarSurvey.Height), PngSize(File.ReadAllBytes(folder["h.png"])));
    }

    [Fact]
    public void Runs_depend_on_their_seed_only_not_on_the_threads_around_them()
    {
        // Three runs on three threads, set against the middle one played again with a single
        // thread. Anything shared between worlds, such as a common random source, could make the
        // two differ.
        var batch = new BatchSettings(3, BatchPilot.Wander, 0, 40) { Threads = 3 };
        var together = BatchPlayer.PlayAll(batch, Art);
        // Run 2 here is the entry at index 1 above.
        var alone = BatchPlayer.Play(batch with { Threads = 1 }, 2, Art);

        Assert.Equal(alone.Fights, together[1].Fights);
        Assert.Equal((alone.Seconds, alone.Score), (together[1].Seconds, together[1].Score));
        // Results come in the order of the runs, whichever thread finishes first.
        Assert.Equal([40, 41, 42], together.Select(r => r.Seed));
        Assert.True(together[0].Fights.Count > 0 || together[0].Score >= 0);
    }

    [Fact]
    public void A_run_that_reaches_the_cap_is_stopped_and_reported()
    {
        // The strongest ship flown by the autopilot outlives 25 seconds: the cap ends both runs.
        var batch = new BatchSettings(2, BatchPilot.Auto, 16, 3) { CapSeconds = 25 };
        var runs = BatchPlayer.PlayAll(batch, Art);
        var summary = new BatchSummary(batch, runs);

        Assert.All(runs, r => Assert.True(r.Capped));
        // Compared to one decimal, as time moves on in whole frames.
        Assert.All(runs, r => Assert.Equal(25, r.Seconds, 1));
        Assert.Equal(2, summary.Capped.Count);
        Assert.Contains("stopped at the cap (25 s of play): 2 (runs 1, 2)", summary.Format());
        // A fight still on at the cap is written as lost, never longer than the run.
        Assert.All(runs.SelectMany(r => r.Fights), f => Assert.True(f.FightSeconds <= 25));
    }

    /// <summary>
    /// Each case spoils one option of an otherwise complete command line, so the message can have
    /// one cause only. The messages carry the permitted ranges, so a change to a limit, such as the
    /// number of ships, has to be made here as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--pilot", "auto", "--ship", "0", "--seed", "1", "--csv", "f.csv" }, "--runs is required")]
    [InlineData(new[] { "--runs", "5", "--pilot", "drunk", "--ship", "0", "--seed", "1", "--csv", "f.csv" }, "--pilot: 'drunk' is not one of auto, parked, wander")]
    [InlineData(new[] { "--runs", "5", "--pilot", "auto", "--ship", "19", "--seed", "1", "--csv", "f.csv" }, "--ship: '19' is out of range (0 to 18)")]
    [InlineData(new[] { "--runs", "0", "--pilot", "auto", "--ship", "0", "--seed", "1", "--csv", "f.csv" }, "--runs: '0' is out of range (1 to 1000000)")]
    [InlineData(new[] { "--runs", "5", "--pilot", "auto", "--ship", "0", "--seed", "x", "--csv", "f.csv" }, "--seed: 'x' is not a whole number")]
    [InlineData(new[] { "--runs", "5", "--pilot", "auto", "--ship", "0", "--seed", "1", "--csv" }, "--csv: missing its value")]
    [InlineData(new[] { "--runs", "5", "--pilot", "auto", "--ship", "0", "--seed", "1", "--csv", "f.csv", "--fast", "1" }, "unknown option '--fast'")]
    [InlineData(new[] { "--runs", "5", "--pilot", "auto", "--ship", "0", "--seed", "1", "--csv", "f.csv", "--cap-minutes", "0" }, "--cap-minutes: '0' is not a number of minutes above 0 (at most a day)")]
    public void Bad_batch_options_say_what_is_wrong_and_run_nothing(string[] args, string error)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, BatchCommand.Run(args, stdout, stderr, terminal: false));
        // The line break and "usage:" are part of the expected text, so nothing may follow the
        // message on its line.
        Assert.StartsWith($"starsign batch: {error}{Environment.NewLine}usage:", stderr.ToString());
        // Nothing on standard output means that no table was printed.
        Assert.Equal("", stdout.ToString());
    }

    public enum BadOutput { ChartIsTheCsv, CsvIsADevice, CsvIsAPipe, MissingFolder, FolderThatTakesNoFiles, ChartNotPng, ChartInAMissingFolder }

    /// <summary>
    /// In the expected messages {0} stands for the CSV's path and {1} for the missing folder. Both
    /// lie in a temporary folder and are known only once the test runs, so they are filled in
    /// below.
    /// </summary>
    [Theory]
    [InlineData(BadOutput.ChartIsTheCsv, "--chart: '{0}' is the CSV's own file")]
    [InlineData(BadOutput.CsvIsADevice, "--csv: '/dev/null' is not a regular file")]
    [InlineData(BadOutput.CsvIsAPipe, "--csv: '{0}' is not a regular file")]
    [InlineData(BadOutput.MissingFolder, "--csv: the folder '{1}' does not exist")]
    [InlineData(BadOutput.FolderThatTakesNoFiles, "--csv: '/proc/fights.csv' cannot be written")]
    [InlineData(BadOutput.ChartNotPng, "--chart: '{0}.json' does not end in .png")]
    [InlineData(BadOutput.ChartInAMissingFolder, "--chart: the folder '{1}' does not exist")]
    public async Task An_output_file_that_cannot_be_written_is_refused_before_any_run_is_played(BadOutput bad, string said)
    {
        // The cases need /dev/null, /proc and mkfifo. On other systems the test returns at once
        // and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var csv = folder["fights.csv"];
        var missing = folder["not-made"];
        // FolderThatTakesNoFiles has no line of its own and takes the last one.
        string[] output = bad switch
        {
            BadOutput.ChartIsTheCsv => ["--csv", csv, "--chart", csv],
            BadOutput.CsvIsADevice => ["--csv", "/dev/null"],
            BadOutput.CsvIsAPipe => ["--csv", csv],
            BadOutput.MissingFolder => ["--csv", Path.Combine(missing, "fights.csv")],
            BadOutput.ChartNotPng => ["--csv", csv, "--chart", csv + ".json"],
            BadOutput.ChartInAMissingFolder => ["--csv", csv, "--chart", Path.Combine(missing, "chart.png")],
            _ => ["--csv", "/proc/fights.csv"],
        };
        if (bad == BadOutput.CsvIsAPipe)
        {
            // The pipe must exist before the command looks at the path, so the test waits for
            // mkfifo to end.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [csv]);
            await mkfifo.WaitForExitAsync();
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // A pipe nobody reads would hold the writer for ever.
        int code = await Task.Run(() => BatchCommand.Run(["--runs", "1", "--pilot", "parked", "--ship", "0", "--seed", "1", .. output],
            stdout, stderr, terminal: false)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(2, code);
        Assert.StartsWith("starsign batch: " + string.Format(CultureInfo.InvariantCulture, said, csv, missing), stderr.ToString());
        Assert.Equal("", stdout.ToString());
        // The default chart beside /dev/null would have this name; a refusal must not leave one
        // behind.
        Assert.False(File.Exists("/dev/null.png"));
        // Nor may the command create the folder it was told to write to.
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>A full disk takes the names but not the results: found only at the end, and said by a status of its own, not by the one for "no display".</summary>
    [Starsign.Tests.Reliability.SmallVolumeFact]
    public void Results_that_cannot_be_written_at_the_end_give_status_4_after_the_table()
    {
        using var volume = new Starsign.Tests.Reliability.SmallVolume(64);
        // The volume is full before the command starts, so the failure doesn't depend on how large
        // the results are.
        volume.Fill();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BatchCommand.Run(["--runs", "1", "--pilot", "parked", "--ship", "0", "--seed", "1", "--csv", Path.Combine(volume.Path, "fights.csv")],
            stdout, stderr, terminal: false);
        // Status 4 keeps this apart from the 2 that refused options and files give.
        Assert.Equal(4, code);
        Assert.StartsWith("starsign batch: could not write the results", stderr.ToString());
        // The runs were played by then, so their table must still reach the player although the
        // files are lost.
        Assert.NotEqual("", stdout.ToString());
    }

    [Fact]
    public void The_parked_pilot_starts_the_run_and_leaves_the_ship_where_it_was_born()
    {
        var world = GameWorld.Load(new MemorySettings(), seed: 2);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new ParkedPilot());
        // The ship isn't there from the first frame: the pilot has to start the run, and gets up
        // to 600 frames for it.
        Assert.True(run.RunUntil(w => w.FindWithTag(Tags.Player) is not null, 600));
        for (int i = 0; i < 600; i++)
        {
            run.Step();
            // The ship has to live through the 600 frames, as a missing one would throw here. Its
            // position is compared exactly, without a margin, so not even the smallest drift
            // passes.
            var p = world.FindWithTag(Tags.Player)!.Position;
            Assert.Equal(SampleScene.ShipStart, new Vector2(p.X, p.Y));
        }
    }

    [Fact]
    public void The_wandering_pilot_drifts_slowly_inside_the_lower_field_the_same_way_for_a_seed()
    {
        // Plays one wander and returns where the pointer was in each of 900 frames. The world's
        // seed stays at 2, so two trails can differ only through the pilot's own seed.
        List<Vector2> Trail(int seed)
        {
            var world = GameWorld.Load(new MemorySettings(), seed: 2);
            var run = new HeadlessRunner(world);
            run.Drivers.Add(new WanderingPilot(seed));
            Assert.True(run.RunUntil(w => w.FindWithTag(Tags.Player) is not null, 600));
            var trail = new List<Vector2>();
            for (int i = 0; i < 900; i++)
            {
                run.Step();
                Assert.True(run.Held.PointerHeld);
                // The pointer is what the pilot controls; the ship's own position isn't looked at.
                trail.Add(run.Held.Pointer);
            }
            return trail;
        }

        var a = Trail(5);
        Assert.Equal(a, Trail(5));
        Assert.NotEqual(a, Trail(6));
        // The small addition allows for rounding in the float distance, which may come out a hair
        // above the limit.
        for (int i = 1; i < a.Count; i++) Assert.True(Vector2.Distance(a[i], a[i - 1]) <= WanderingPilot.DriftPerFrame + 1e-5f);
        Assert.All(a, p => Assert.True(p.X is >= -2.4f and <= 2.4f && p.Y is >= -4.41f and <= -1.2f, $"{p}"));
        // The limits above would also be kept by a pointer that never moves, so it has to get more
        // than 0.5 from where it began.
        Assert.True(a.Max(p => Vector2.Distance(a[0], p)) > 0.5f, "it drifts");
    }
}
