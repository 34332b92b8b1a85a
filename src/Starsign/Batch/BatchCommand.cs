/*
 * Plays a batch of seeded headless runs and reports them as a CSV, a chart and a printed summary.
 * Run hands the words to Parse, which answers with a Request holding settings, a wish for help or
 * an error, so nothing is played on a faulty command line. Run then asks whether both output files
 * can be written, has BatchPlayer play one batch a ship, and writes the files last. The small
 * readers of option values share one contract: null means the out parameter holds the value, and a
 * text is the error to show.
 */
using System.Globalization;
using Starsign.Cli;
using Starsign.Game.Balance;
using Starsign.Game.Scene;
using Starsign.Scripting;

namespace Starsign.Batch;

/// <summary>
/// `starsign batch`: many seeded headless runs on all cores, a CSV row per boss fight, a summary
/// table and a chart of the fight lengths.
/// </summary>
public static class BatchCommand
{
    /// <summary>
    /// CommandLine puts this word into its own help as well, so a change here shows in both places.
    /// </summary>
    public const string Name = "batch";

    /// <summary>
    /// Goes to stdout when help is asked for and to stderr after an error. The ranges and defaults
    /// in it are plain text, so they must be kept in step with Parse by hand.
    /// </summary>
    public const string Usage =
        "usage: starsign batch --runs N --pilot auto|parked|wander --ship K|all --seed S --csv FILE\n" +
        "                      [--chart FILE] [--cap-minutes M] [--threads T]\n" +
        "  plays N headless runs to their loss, run n from seed S + n - 1, and writes one CSV row a boss fight;\n" +
        "  the chart (PNG, fight lengths per boss) goes beside the CSV unless --chart names it;\n" +
        "  a run still going after M minutes of play (default 40) is stopped and reported;\n" +
        "  --ship all plays the same seeds in every ship of the hangar and writes a summary row a ship.";

    /// <summary>What the command line asked for; Error is set when it is wrong.</summary>
    public sealed record Request(BatchSettings? Settings, string Csv, string Chart, string? Error, bool Help = false)
    {
        /// <summary>Every ship of the hangar, one batch each (the settings carry ship 0).</summary>
        public bool AllShips { get; init; }
    }

    /// <summary>
    /// Reads the words as pairs of option and value and stops at the first fault. Help ends the
    /// reading at once, so it needs none of the required options, but a fault that stands before it
    /// is reported instead.
    /// </summary>
    public static Request Parse(string[] args)
    {
        // Null means "not given" for these, which is how the check for required options below
        // tells a missing seed from a seed of 0.
        int? runs = null, ship = null, seed = null, threads = null;
        double capMinutes = BatchSettings.DefaultCapSeconds / 60;
        BatchPilot? pilot = null;
        string? csv = null, chart = null;
        bool allShips = false;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (option is "--help" or "-h") return new Request(null, "", "", null, Help: true);
            // A next word that starts with two dashes counts as a missing value, so "--csv --seed
            // 5" faults --csv. One dash is let through, which keeps "--seed -5" valid.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return Fail($"{option}: missing its value");
            string value = args[++i];
            // The arm for "--ship all" must stay above the plain "--ship" arm, which would refuse
            // "all" as not a whole number.
            string? error = option switch
            {
                "--runs" => Whole(option, value, 1, 1_000_000, out runs),
                "--ship" when value == "all" => Every(out ship, out allShips),
                "--ship" => Whole(option, value, 0, ShipDesigns.All.Count - 1, out ship),
                "--seed" => Whole(option, value, int.MinValue, int.MaxValue, out seed),
                "--threads" => Whole(option, value, 1, 1024, out threads),
                "--cap-minutes" => Minutes(value, out capMinutes),
                "--pilot" => PilotOf(value, out pilot),
                "--csv" => Path(option, value, out csv),
                "--chart" => Path(option, value, out chart),
                _ => $"unknown option '{option}'",
            };
            if (error is not null) return Fail(error);
        }
        // Checked in this order, and only the first missing option is named. "--ship all" passes
        // because Every sets ship to 0.
        foreach (var (name, given) in new[] { ("--runs", runs is not null), ("--pilot", pilot is not null), ("--ship", ship is not null), ("--seed", seed is not null), ("--csv", csv is not null) })
            if (!given) return Fail($"{name} is required");

        var settings = new BatchSettings(runs!.Value, pilot!.Value, ship!.Value, seed!.Value)
        {
            CapSeconds = capMinutes * 60,
            Threads = threads ?? Environment.ProcessorCount,
        };
        // With no --chart, "out/runs.csv" gives "out/runs.png". The namespace is spelled out
        // because the method named Path below hides the class of that name.
        chart ??= System.IO.Path.ChangeExtension(csv!, ".png");
        // This also catches a defaulted chart: "--csv runs.png" makes both names equal.
        if (OutputFile.Same(csv!, chart)) return Fail($"--chart: '{chart}' is the CSV's own file; the chart needs a file of its own");
        if (OutputFile.PictureProblem(chart) is { } notPicture) return Fail($"--chart: {notPicture}");
        return new Request(settings, csv!, chart, null) { AllShips = allShips };

        // Settings are null in a failed request, so Error has to be looked at before Settings is
        // used.
        static Request Fail(string error) => new(null, "", "", error);
    }

    /// <summary>
    /// Returns 0 for help or a finished batch, BadInputExitCode when nothing was played, and
    /// NotWrittenExitCode when the runs were played but a file could not be written.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, bool terminal)
    {
        var request = Parse(args);
        if (request.Help)
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        if (request.Error is { } error)
        {
            stderr.WriteLine($"starsign batch: {error}");
            stderr.WriteLine(Usage);
            return CommandLineResult.BadInputExitCode;
        }
        // Every run is played before anything is written: a file that cannot be is said first.
        foreach (var (option, file) in new[] { ("--csv", request.Csv), ("--chart", request.Chart) })
            if (OutputFile.CannotWrite(file) is { } cannot)
            {
                stderr.WriteLine($"starsign batch: {option}: {cannot}");
                return CommandLineResult.BadInputExitCode;
            }
        var batch = request.Settings!;
        int[] ships = request.AllShips ? Enumerable.Range(0, ShipDesigns.All.Count).ToArray() : [batch.Ship];
        // One bar spans all ships: 100 runs in each of 3 ships count to 300. It is null when the
        // output is not a terminal.
        using var progress = terminal ? new ProgressBar(stdout, batch.Runs * ships.Length) : null;
        var art = new SharedArt();
        int before = 0;
        var summaries = new List<BatchSummary>();
        foreach (int ship in ships)
        {
            var one = batch with { Ship = ship };
            // The callback needs a copy of its own, because "before" is one variable shared by all
            // rounds of the loop. With 100 runs a ship, run 5 of the third ship is shown as 205.
            int offset = before;
            summaries.Add(new BatchSummary(one, BatchPlayer.PlayAll(one, art, progress is null ? null : n => progress.Done(offset + n))));
            before += batch.Runs;
        }
        // Closed here to end the bar's line before the report is printed. The second Dispose at
        // the end of the method finds the bar closed and does nothing.
        progress?.Dispose();

        var summary = summaries[0];
        var survey = new HangarSurvey(summaries);
        // A local function, so both the normal end and the failed write below print the same
        // report.
        string Report() => request.AllShips ? survey.Format() : summary.Format();
        try
        {
            // The braces close the CSV before the chart is drawn, so a chart that fails leaves a
            // complete CSV behind.
            using (var file = new StreamWriter(request.Csv)) FightCsv.Write(file, summaries.SelectMany(s => s.Runs));
            if (request.AllShips)
            {
                string title = string.Create(CultureInfo.InvariantCulture,
                    $"{batch.PilotName} - {batch.Runs} runs a ship - lap 1 cleared");
                File.WriteAllBytes(request.Chart, survey.Render(title));
            }
            else
            {
                string title = string.Create(CultureInfo.InvariantCulture,
                    $"{batch.PilotName} ship {batch.Ship} {ShipDesigns.All[batch.Ship].Name} - {batch.Runs} runs - fight length");
                File.WriteAllBytes(request.Chart, FightChart.Render(summary, title));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"starsign batch: could not write the results: {e.Message}");
            // The runs are already played, so their summary is still printed although the files
            // failed.
            stdout.Write(Report());
            return OutputFile.NotWrittenExitCode;
        }
        stdout.Write(Report());
        stdout.WriteLine($"fights: {request.Csv}; chart: {request.Chart}");
        return 0;
    }

    /// <summary>
    /// Parses as long so that a number just past int, such as 3000000000, is called out of range
    /// and not "not a whole number". Spaces and digit separators are refused.
    /// </summary>
    private static string? Whole(string option, string value, int min, int max, out int? result)
    {
        result = null;
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return $"{option}: '{value}' is not a whole number";
        if (n < min || n > max)
            return string.Create(CultureInfo.InvariantCulture, $"{option}: '{value}' is out of range ({min} to {max})");
        result = (int)n;
        return null;
    }

    /// <summary>
    /// Ship 0 is only a placeholder in the settings here; Run replaces it with each ship in turn.
    /// </summary>
    private static string? Every(out int? ship, out bool all)
    {
        (ship, all) = (0, true);
        return null;
    }

    /// <summary>
    /// Writing the test as !(m &gt; 0) also refuses NaN, which "m &lt;= 0" would let through.
    /// Fractions are fine: 0.5 becomes a cap of 30 seconds, and 1440 is the highest value accepted.
    /// </summary>
    private static string? Minutes(string value, out double minutes)
    {
        minutes = 0;
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !(m > 0) || m > 24 * 60)
            return $"--cap-minutes: '{value}' is not a number of minutes above 0 (at most a day)";
        minutes = m;
        return null;
    }

    /// <summary>
    /// The words are matched exactly, so "Auto" is refused.
    /// </summary>
    private static string? PilotOf(string value, out BatchPilot? pilot)
    {
        pilot = value switch
        {
            "auto" => BatchPilot.Auto,
            "parked" => BatchPilot.Parked,
            "wander" => BatchPilot.Wander,
            _ => null,
        };
        return pilot is null ? $"--pilot: '{value}' is not one of auto, parked, wander" : null;
    }

    /// <summary>
    /// The path is kept as typed, without trimming. Whether the file can really be written is asked
    /// later, in Run.
    /// </summary>
    private static string? Path(string option, string value, out string? path)
    {
        path = null;
        if (value.Trim().Length == 0) return $"{option}: the FILE must not be empty";
        if (OutputFile.Problem(value) is { } unfit) return $"{option}: {unfit}";
        path = value;
        return null;
    }
}
