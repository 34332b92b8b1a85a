/*
 * Turns the game's arguments into a CommandLineResult: text to print before leaving, a fault, or
 * the LaunchOptions to run with. Parse builds a fresh Options, whose custom parsers check each
 * value alone while System.CommandLine reads the words. Errors then rewords what the library
 * reports and gathers all such faults into one message. Only after that does Parse check the
 * options against each other, stopping at the first conflict, and it loads the script near the
 * end, once the cheaper checks have passed.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Starsign.Scripting;

namespace Starsign.Cli;

/// <summary>
/// Reads the game's command line. Every fault is reported with the option it concerns, and the
/// script is read and parsed here, so a bad launch stops before anything runs.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Names the root command and so appears in the library's usage line, which WithBatch searches
    /// for. It also opens the version text and each error line.
    /// </summary>
    public const string ProgramName = "starsign";

    /// <summary>The highest lap a boss practice is offered on (the pilot needs about ten minutes a lap to get there).</summary>
    public const int MaxPracticeLap = 9;

    /// <summary>"starsign 0.1.0": the version alone, as replays record it.</summary>
    public static string VersionText => ProgramName + " " + SplitVersion(InformationalVersion).Version;

    /// <summary>What --version prints: the version and the commit the build was made from.</summary>
    public static string VersionLine => DescribeVersion(InformationalVersion);

    /// <summary>
    /// Falls back from the informational version to the first three parts of the assembly version,
    /// and then to "0", so callers always have a text to split.
    /// </summary>
    private static string InformationalVersion
    {
        get
        {
            var assembly = typeof(CommandLine).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString(3) ?? "0";
        }
    }

    /// <summary>"starsign 0.1.0 (commit 62045cd)" from "0.1.0+62045cdd…"; a build made outside git has no commit and says so.</summary>
    internal static string DescribeVersion(string informational)
    {
        var (version, commit) = SplitVersion(informational);
        // A commit longer than 12 characters is cut to its first 12; a shorter one is shown whole.
        var from = commit.Length == 0 ? "built outside git, commit unknown" : "commit " + (commit.Length > 12 ? commit[..12] : commit);
        return $"{ProgramName} {version} ({from})";
    }

    /// <summary>
    /// Splits at the first plus sign: "0.1.0+abc" gives "0.1.0" and "abc". Without a plus the
    /// commit is empty, which DescribeVersion words as a build outside git.
    /// </summary>
    private static (string Version, string Commit) SplitVersion(string informational)
    {
        var plus = informational.IndexOf('+');
        return plus >= 0 ? (informational[..plus], informational[(plus + 1)..]) : (informational, "");
    }

    /// <summary>The batch player is a command of its own (read apart, before these options): the help names it too.</summary>
    private static string WithBatch(string help)
    {
        // Must match the library's usage line to the letter, line break and two spaces included.
        // If it does not, Replace changes nothing and the batch line is silently left out, while
        // the "Commands:" section is still added.
        var usage = $"Usage:{Environment.NewLine}  {ProgramName} [options]";
        var batch = $"{usage}{Environment.NewLine}  {ProgramName} {Batch.BatchCommand.Name} --runs N --pilot auto|parked|wander --ship K|all --seed S --csv FILE [...]";
        help = help.Replace(usage, batch, StringComparison.Ordinal);
        return help + Environment.NewLine + Environment.NewLine + "Commands:" + Environment.NewLine
               + $"  {Batch.BatchCommand.Name}  play many seeded headless runs on all cores and write a CSV row a boss fight ({ProgramName} {Batch.BatchCommand.Name} --help)";
    }

    /// <summary>Each line of a fault as the error output shows it, under the program's name like its other error lines.</summary>
    public static string Prefixed(string text) =>
        string.Join(Environment.NewLine, text.Split('\n').Select(l => l.TrimEnd('\r')).Select(l => ProgramName + ": " + l));

    /// <summary>
    /// The order of the steps decides which answer wins: help, then faults of single options, then
    /// the version, then conflicts between options, then the script. Nothing is printed here; the
    /// text goes back in the result.
    /// </summary>
    public static CommandLineResult Parse(string[] args)
    {
        var o = new Options();
        // Without a replacer, a word starting with @ stays an ordinary word; by default the
        // library would read it as the name of a file holding more arguments.
        var parsed = o.Command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Asked before the errors, so help is shown even when another option on the line is wrong.
        if (parsed.Action is HelpAction)
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            // The help is written into a string and not to the console, because WithBatch still
            // has to add the batch command to it.
            parsed.Invoke(new InvocationConfiguration { Output = text, Error = text });
            return CommandLineResult.Exit(WithBatch(text.ToString().TrimEnd()) + Environment.NewLine);
        }

        var errors = Errors(parsed, o.Command);
        // All faults are shown together, one a line, so that several mistakes can be mended in one
        // go.
        if (errors.Count > 0) return CommandLineResult.Fail(string.Join(Environment.NewLine, errors));

        // Comes after the errors, so "--version" beside an unknown option fails and does not print
        // the version.
        if (parsed.GetValue(o.Version)) return CommandLineResult.Exit(VersionLine + Environment.NewLine);

        // Lap and Speed get their defaults only here. The parsed values stay null when not given,
        // and the checks below read those to tell "--lap 1" from no --lap at all.
        var options = new LaunchOptions
        {
            Headless = parsed.GetValue(o.Headless),
            Frames = parsed.GetValue(o.Frames),
            Seed = parsed.GetValue(o.Seed),
            Autoplay = parsed.GetValue(o.Autoplay),
            DataDir = parsed.GetValue(o.DataDir),
            Script = parsed.GetValue(o.Script),
            Dump = parsed.GetValue(o.Dump),
            Screenshot = parsed.GetValue(o.Screenshot),
            Mute = parsed.GetValue(o.Mute),
            Fullscreen = parsed.GetValue(o.Fullscreen),
            Stats = parsed.GetValue(o.Stats),
            Verbose = parsed.GetValue(o.Verbose),
            Replay = parsed.GetValue(o.Replay),
            From = parsed.GetValue(o.From),
            Practice = parsed.GetValue(o.Practice),
            Lap = parsed.GetValue(o.Lap) ?? 1,
            Trainer = parsed.GetValue(o.Trainer),
            Daily = parsed.GetValue(o.Daily),
            Speed = parsed.GetValue(o.Speed) ?? 100,
            Ghost = parsed.GetValue(o.Ghost),
        };
        // Reads the parsed value and not options.Speed, so "--speed 100" typed outside a practice
        // is refused too. The option's parser lets 1 to 100 through; a value such as 80 is stopped
        // here by the list of speeds.
        if (parsed.GetValue(o.Speed) is { } speed)
        {
            if (!Game.Flow.PracticeRules.Speeds.Contains(speed)) return CommandLineResult.Fail($"--speed: {speed} is not a game speed (100, 75 or 50)");
            if (!options.Practising) return CommandLineResult.Fail("--speed: is for practice runs (--practice SIGN, or --replay FILE --from FRAME)");
        }

        // Null means --daily was not given; given without a date, it already holds today's date by
        // now.
        if (options.Daily is not null)
        {
            // The day is the run: its seed and ship are the day's, the same for every player.
            if (options.Seed is not null) return CommandLineResult.Fail("--daily: the day gives the seed; it cannot go with --seed");
            if (options.Replay is not null || options.Practising) return CommandLineResult.Fail("--daily: a daily is a run of its own; it cannot go with --replay or --practice");
        }

        // Whether --lap was typed is passed along separately, since options.Lap is 1 in either
        // case.
        if (PracticeProblem(options, parsed.GetValue(o.Lap) is not null) is { } practiceProblem) return CommandLineResult.Fail(practiceProblem);

        // The ghost races the player's own runs: nothing of a replay watched or a practice.
        if (options.Ghost is not null && (options.Replay is not null || options.Practising))
            return CommandLineResult.Fail("--ghost: races your own runs; it cannot go with --replay or --practice");

        // The name itself is checked first and its folder only if the name is fit. A screenshot
        // goes through the picture check in place of the plain one.
        if (options.Dump is { } dumpFile && (OutputFile.Problem(dumpFile) ?? OutputFile.MissingFolder(dumpFile)) is { } unfitDump)
            return CommandLineResult.Fail($"--dump: {unfitDump}");
        if (options.Screenshot is { } shotFile && (OutputFile.PictureProblem(shotFile) ?? OutputFile.MissingFolder(shotFile)) is { } unfitShot)
            return CommandLineResult.Fail($"--screenshot: {unfitShot}");

        // With --from the replay is handed over at that frame, and the pilot may then be the one
        // who takes it; the pilot is only refused when the replay is watched to its end.
        if (options.Replay is not null && options.From is null && options.Autoplay)
            return CommandLineResult.Fail("--replay: a replay plays its own input; it cannot go with --autoplay");

        // Loading waits until here because it reads a file. The commands are then looked through
        // for dump and screenshot lines, and the first missing folder is reported with the
        // script's name and line.
        if (options.Script is not null)
        {
            try
            {
                options = options with { Input = InputScript.Load(options.Script) };
            }
            catch (ScriptException e)
            {
                return CommandLineResult.Fail("--script: " + e.Message);
            }
            // The files its lines write go into folders that must be there when it is read.
            foreach (var c in options.Input!.Commands)
                if (c.Kind is ScriptCommandKind.Dump or ScriptCommandKind.Screenshot && OutputFile.MissingFolder(c.Path) is { } missing)
                    return CommandLineResult.Fail($"--script: {options.Script}:{c.Line}: {(c.Kind == ScriptCommandKind.Dump ? "dump" : "screenshot")}: {missing}");
        }

        // A replay plays its own input: a script beside it may only look.
        if (options.Replay is not null && options.From is null && options.Input?.FirstInput is { } input)
            return CommandLineResult.Fail($"--script: {options.Script}:{input.Line}: beside --replay a script may only look (dump, screenshot, quit), not '{input.Said}'");

        // Reached only when every check has passed; Input is set only if a script was given.
        return CommandLineResult.Run(options);
    }

    /// <summary>What is wrong with the practice options together, or null.</summary>
    private static string? PracticeProblem(LaunchOptions options, bool lapGiven)
    {
        // Asked first: a sign beside it does not make a replay to take over.
        if (options.From is not null && options.Replay is null) return "--from: takes over a replay; it needs --replay FILE";
        // With a sign given, --lap and --trainer are both in order, so this branch returns without
        // reaching the checks below. The sign is tested before the clash with --replay, so a
        // misspelt sign is the fault reported.
        if (options.Practice is { } word)
        {
            if (Practice.PracticeFinder.Sign(word) is not { } sign)
                return $"--practice: '{word}' is not a sign (one of {string.Join(", ", Game.Flow.ZodiacSigns.All)})";
            if (options.Replay is not null) return "--practice: a boss practice starts from its entry; to take over a replay use --replay FILE --from FRAME";
            return null;
        }
        // Reached only without --practice, so --lap is refused even beside --replay and --from.
        // --trainer is accepted there, as the next check shows.
        if (lapGiven) return "--lap: goes with --practice SIGN";
        if (options.Trainer && options.From is null) return "--trainer: is for practice runs (--practice SIGN, or --replay FILE --from FRAME)";
        return null;
    }

    /// <summary>
    /// Collects faults from three places in turn: the library's own errors, directives, and words
    /// that matched nothing. An empty list means the line can be read on.
    /// </summary>
    private static List<string> Errors(System.CommandLine.ParseResult parsed, Command command)
    {
        var errors = new List<string>();
        foreach (var error in parsed.Errors)
        {
            // Stray words are reported from the unmatched tokens below, each with its own wording.
            if (error.SymbolResult is CommandResult && parsed.UnmatchedTokens.Count > 0) continue;
            // The library hangs an error on the option or on the option's argument, so both shapes
            // are tried. Null means that the error belongs to no option, and its message is kept
            // as it is.
            var option = error.SymbolResult switch
            {
                OptionResult r => r.Option,
                ArgumentResult { Parent: OptionResult r } => r.Option,
                _ => null,
            };
            var message = error.Message;
            // The custom parsers begin their messages with the option's name, and those pass
            // unchanged. The library's own wording is replaced by looking at the number of values:
            // "--frames" alone gives "--frames: missing the value N", and two values give "given
            // more than once".
            if (option is null || message.StartsWith(option.Name + ":", StringComparison.Ordinal))
                errors.Add(message);
            else if (parsed.GetResult(option) is { Tokens.Count: 0 })
                errors.Add($"{option.Name}: missing the value {option.HelpName}");
            else if (parsed.GetResult(option) is { Tokens.Count: > 1 })
                errors.Add($"{option.Name}: given more than once");
            else
                errors.Add($"{option.Name}: {message}");
        }

        // The parser can take a leading word in square brackets as a directive and not as an
        // unmatched word, so it would go unreported without this loop.
        var tokens = parsed.Tokens;
        foreach (var token in tokens)
            if (token.Type == TokenType.Directive)
                errors.Add($"unexpected argument '{token.Value}'");

        foreach (var word in parsed.UnmatchedTokens)
        {
            // "-x" is called an unknown option. A lone "-" and a negative number such as "-5" go
            // on to be reported as unexpected arguments.
            if (word.StartsWith('-') && word.Length > 1 && !IsNumber(word))
            {
                errors.Add($"unknown option '{word}' (see --help)");
                continue;
            }

            // Looks up the word among the tokens to see what stood before it. For "--mute yes" the
            // token before "yes" is --mute, so the message can add that --mute takes no value.
            var at = -1;
            for (var i = 0; i < tokens.Count; i++)
                if (tokens[i].Value == word && tokens[i].Type == TokenType.Argument) { at = i; break; }
            // No word comes before index 0, and -1 means the word was not found; both leave this
            // null and lead to the plain message.
            var before = at > 0 ? tokens[at - 1] : null;
            // The token holds the option as it was typed, which may be an alias, so the names and
            // the aliases are both compared.
            var flag = before is { Type: TokenType.Option }
                ? command.Options.FirstOrDefault(x => x.Name == before.Value || x.Aliases.Contains(before.Value))
                : null;
            if (flag is { Arity.MaximumNumberOfValues: 0 })
                errors.Add($"unexpected argument '{word}' ({flag.Name} takes no value)");
            else
                errors.Add($"unexpected argument '{word}'");
        }

        return errors;
    }

    /// <summary>
    /// BigInteger has no upper limit, so a negative number of any length still counts as a number
    /// and not as an option.
    /// </summary>
    private static bool IsNumber(string word) =>
        BigInteger.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>The options of one parse (fresh each time: the parsers keep no state between calls).</summary>
    private sealed class Options
    {
        /// <summary>
        /// A plain Command that gets its options in the constructor; Errors also searches its list
        /// to find the flag in front of a stray word.
        /// </summary>
        public readonly Command Command = new(ProgramName, "Starsign, a vertical space shooter. Hold the mouse button to steer; the ship fires by itself.");
        public readonly Option<bool> Headless = Flag("--headless", "run with no window and no sound; every frame is exactly 1/60 s and runs as fast as it can");
        public readonly Option<int?> Frames = Whole("--frames", "stop after N frames", 1, int.MaxValue);
        public readonly Option<int?> Seed = Whole("--seed", "seed all randomness: the same seed and script give the same run", int.MinValue, int.MaxValue);
        public readonly Option<bool> Autoplay = Flag("--autoplay", "a built-in pilot presses start and plays");
        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "keep the settings in DIR instead of the per-user data folder");
        public readonly Option<string?> Script = Text("--script", "FILE", "play timed input from FILE, one 'FRAME COMMAND ARGS' a line");
        public readonly Option<string?> Dump = Text("--dump", "FILE", "at exit write the scene dump (JSON) to FILE");
        public readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "save a PNG of the last frame drawn to FILE");
        public readonly Option<bool> Mute = Flag("--mute", "no sound effects and no music");
        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start in full screen");
        public readonly Option<string?> Replay = Text("--replay", "FILE", "watch the recorded run in FILE; with --headless, verify it (exit 0 if it plays as recorded, 1 if not, 2 if FILE is no replay)");
        public readonly Option<int?> From = Whole("--from", "with --replay: play the run to FRAME and hand it over as a practice run, to you or to the pilot or a script", 1, int.MaxValue, "FRAME");
        public readonly Option<string?> Practice = Text("--practice", "SIGN", "practise the fight with the boss of SIGN (Leo), from its entry; nothing stored changes");
        /// <summary>
        /// The upper bound is the practice limit, so lap 10 is already refused by the parser,
        /// before the options are compared.
        /// </summary>
        public readonly Option<int?> Lap = Whole("--lap", "with --practice: the lap of the boss (1 for the first)", 1, MaxPracticeLap);
        public readonly Option<bool> Trainer = Flag("--trainer", "in a practice run: the ship keeps its lives, every hit is counted, and each fight ends with a hit map");
        /// <summary>
        /// The range only keeps out nonsense; Parse narrows it to the speeds the game offers.
        /// </summary>
        public readonly Option<int?> Speed = Whole("--speed", "in a practice run: the game speed in percent (100, 75 or 50); every frame stays 1/60 s of the game", 1, 100, "PERCENT");
        public readonly Option<DateOnly?> Daily = Day("--daily", "play the daily challenge of DATE (YYYY-MM-DD, UTC; today if none): the day gives the seed and the ship, the same for every player");
        public readonly Option<string?> Ghost = Text("--ghost", "FILE", "race the recorded run in FILE: its ship flies beside each of your runs as the ghost");
        public readonly Option<bool> Version = Flag("--version", "show the version and exit");
        public readonly Option<bool> Verbose = Flag("--verbose", "print the rules' own log lines on the console too (they are always in starsign.log)");
        public readonly Option<bool> Stats = Flag("--stats", "at exit print frames, frame time p50 and p99, bytes allocated per frame and collections, start-up apart from steady play");

        /// <summary>
        /// Field initialisers run before this body, so the options exist by now. A new option needs
        /// a field, a line here and a line in Parse: without the line here its word would be
        /// reported as unknown.
        /// </summary>
        public Options()
        {
            Command.Add(Headless);
            Command.Add(Frames);
            Command.Add(Seed);
            Command.Add(Autoplay);
            Command.Add(DataDir);
            Command.Add(Script);
            Command.Add(Dump);
            Command.Add(Screenshot);
            Command.Add(Mute);
            Command.Add(Fullscreen);
            Command.Add(Stats);
            Command.Add(Verbose);
            Command.Add(Replay);
            Command.Add(From);
            Command.Add(Practice);
            Command.Add(Lap);
            Command.Add(Trainer);
            Command.Add(Daily);
            Command.Add(Speed);
            Command.Add(Ghost);
            Command.Add(new HelpOption { Description = "show this help and exit" });
            Command.Add(Version);
        }

        /// <summary>
        /// Zero arity leaves a word after the flag unmatched, and Errors relies on that same arity
        /// to say the flag takes no value.
        /// </summary>
        private static Option<bool> Flag(string name, string description) =>
            new(name) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// Builds an option for a whole number from min to max, both included. Its value is null
        /// when the option is absent or faulty, and Errors tells the two apart because a fault has
        /// been recorded.
        /// </summary>
        private static Option<int?> Whole(string name, string description, int min, int max, string helpName = "N")
        {
            var option = new Option<int?>(name) { Description = description, HelpName = helpName };
            // Set after the option is made, because the parser uses the option itself for its name
            // and the name of its value.
            option.CustomParser = result =>
            {
                var value = SingleValue(result, option);
                // SingleValue has recorded the fault already; adding another here would report it
                // twice.
                if (value is null) return null;
                // BigInteger lets a number of any length reach the range check: "--frames
                // 3000000000" is told the range 1 to 2147483647 and not that it is no whole
                // number.
                if (!BigInteger.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    result.AddError($"{name}: '{value}' is not a whole number");
                    return null;
                }
                if (n < min || n > max)
                {
                    result.AddError($"{name}: '{value}' is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
                    return null;
                }
                // The cast cannot overflow, since n lies between two int bounds.
                return (int)n;
            };
            return option;
        }

        /// <summary>An optional date: none is today's (UTC).</summary>
        private static Option<DateOnly?> Day(string name, string description)
        {
            // ZeroOrOne is what allows a bare --daily. SingleValue cannot be used here, because it
            // treats a missing value as a fault.
            var option = new Option<DateOnly?>(name) { Description = description, HelpName = "DATE", Arity = ArgumentArity.ZeroOrOne };
            option.CustomParser = result =>
            {
                // Called without a token when --daily stands alone. Taking the date in UTC gives
                // players in different time zones the same day at the same moment.
                if (result.Tokens.Count == 0) return DateOnly.FromDateTime(DateTime.UtcNow);
                if (result.Tokens.Count > 1)
                {
                    result.AddError($"{name}: given more than once");
                    return null;
                }
                var value = result.Tokens[0].Value;
                // The format is exact, so a month or day of one digit is refused, as is a day the
                // calendar does not have.
                if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                {
                    result.AddError($"{name}: '{value}' is not a date (YYYY-MM-DD)");
                    return null;
                }
                return day;
            };
            return option;
        }

        /// <summary>
        /// Used for file and folder names and also for the sign of --practice, so that word passes
        /// the path check too. What the sign means is looked up later, in PracticeProblem.
        /// </summary>
        private static Option<string?> Text(string name, string helpName, string description)
        {
            var option = new Option<string?>(name) { Description = description, HelpName = helpName };
            option.CustomParser = result =>
            {
                var value = SingleValue(result, option);
                if (value is null) return null;
                // Blank values are refused, but a value that passes is returned as typed, with any
                // spaces around it.
                if (value.Trim().Length == 0)
                {
                    result.AddError($"{name}: the {helpName} must not be empty");
                    return null;
                }
                if (PathValue.Problem(value) is { } problem)
                {
                    result.AddError($"{name}: {problem}");
                    return null;
                }
                return value;
            };
            return option;
        }

        /// <summary>The one word after the option, or null with the fault recorded.</summary>
        private static string? SingleValue(ArgumentResult result, Option option)
        {
            // Shared by the number and text options, so both word a missing or repeated value
            // alike, and in the same words that Errors uses for the library's own faults.
            if (result.Tokens.Count == 0)
            {
                result.AddError($"{option.Name}: missing the value {option.HelpName}");
                return null;
            }
            if (result.Tokens.Count > 1)
            {
                result.AddError($"{option.Name}: given more than once");
                return null;
            }
            var value = result.Tokens[0].Value;
            // "--data-dir --mute" is a forgotten folder, not a folder named "--mute".
            if (value.StartsWith("--", StringComparison.Ordinal))
            {
                // Quotes the word that was found, so that the user sees which option was taken for
                // the value. One dash is let through, as in "--seed -5".
                result.AddError($"{option.Name}: missing the value {option.HelpName} (found '{value}')");
                return null;
            }
            return value;
        }
    }
}
