/*
 * Checks how the program's arguments become launch options, an error message, or a help or version
 * text. CommandLine.Parse does all of this without starting the game and returns an outcome, an
 * exit code, the options and a text. Run comes with options and code 0, Error with code 2 and no
 * options, and Exit with code 0 and a text to print. A script named in the arguments is read and
 * parsed in the same call, so its mistakes are reported like any other bad argument.
 */
using Starsign.Cli;
using Starsign.Scripting;

namespace Starsign.Tests.ProgramLayer;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the complete expected options, so an option that was not given
    /// must keep its default. A value may follow a space, '=' or ':', and a number may be negative:
    /// -7 is a seed, not an option.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodLines => new()
    {
        { Array.Empty<string>(), new LaunchOptions() },
        { new[] { "--headless", "--frames", "600", "--seed", "-7", "--autoplay" },
            new LaunchOptions { Headless = true, Frames = 600, Seed = -7, Autoplay = true } },
        { new[] { "--data-dir", "my data", "--dump", "out.json", "--screenshot", "last.png", "--mute", "--fullscreen" },
            new LaunchOptions { DataDir = "my data", Dump = "out.json", Screenshot = "last.png", Mute = true, Fullscreen = true } },
        { new[] { "--frames=1", "--seed:2147483647" }, new LaunchOptions { Frames = 1, Seed = int.MaxValue } },
        { new[] { "--seed", "-2147483648", "--frames", "2147483647" }, new LaunchOptions { Seed = int.MinValue, Frames = int.MaxValue } },
        { new[] { "--headless", "--screenshot", "s.png" }, new LaunchOptions { Headless = true, Screenshot = "s.png" } },
        // A folder whose name starts with '-' is written as a path; "file:" is only the start of a name.
        { new[] { "--data-dir", "./-h", "--dump", "file:out.json" }, new LaunchOptions { DataDir = "./-h", Dump = "file:out.json" } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_command_line_gives_its_options(string[] args, LaunchOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Equal(CommandLineOutcome.Run, result.Outcome);
        Assert.Equal(0, result.ExitCode);
        // Compares the whole object, which works only as long as LaunchOptions is compared by
        // value; an option added there needs to take part in that equality.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// A number too large for an int is reported as out of range, not as text that is no number.
    /// After a file or folder option, a known long option means the value was forgotten, while a
    /// word with a single dash is refused with a hint. Arguments starting with '@' or set in square
    /// brackets get no special reading as response files or directives; they are just unexpected.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames: '0' is out of range (1 to 2147483647)")]
    [InlineData(new[] { "--frames", "-3" }, "--frames: '-3' is out of range (1 to 2147483647)")]
    [InlineData(new[] { "--frames", "2147483648" }, "--frames: '2147483648' is out of range (1 to 2147483647)")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: 'ten' is not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed: '99999999999' is out of range (-2147483648 to 2147483647)")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: '1.5' is not a whole number")]
    [InlineData(new[] { "--frames" }, "--frames: missing the value N")]
    [InlineData(new[] { "--headless", "--seed" }, "--seed: missing the value N")]
    [InlineData(new[] { "--data-dir" }, "--data-dir: missing the value DIR")]
    [InlineData(new[] { "--data-dir", "--mute" }, "--data-dir: missing the value DIR (found '--mute')")]
    [InlineData(new[] { "--dump", "" }, "--dump: the FILE must not be empty")]
    [InlineData(new[] { "--data-dir", "-h" }, "--data-dir: '-h' looks like an option, not a file or folder (for a name that starts with '-', write ./-h)")]
    [InlineData(new[] { "--dump", "-v", "--headless" }, "--dump: '-v' looks like an option")]
    [InlineData(new[] { "--screenshot", "-1" }, "--screenshot: '-1' looks like an option")]
    [InlineData(new[] { "--script", "-x" }, "--script: '-x' looks like an option")]
    [InlineData(new[] { "--frames", "5", "--frames", "6" }, "--frames: given more than once")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "extra" }, "unexpected argument 'extra'")]
    [InlineData(new[] { "--frames", "5", "6" }, "unexpected argument '6'")]
    [InlineData(new[] { "--headless", "yes" }, "unexpected argument 'yes' (--headless takes no value)")]
    [InlineData(new[] { "@more-args.rsp" }, "unexpected argument '@more-args.rsp'")]
    [InlineData(new[] { "[diagram]", "--headless" }, "unexpected argument '[diagram]'")]
    public void A_bad_command_line_says_what_is_wrong_and_exits_with_2(string[] args, string message)
    {
        var result = CommandLine.Parse(args);
        Assert.Equal(CommandLineOutcome.Error, result.Outcome);
        Assert.Equal(2, result.ExitCode);
        // A failed parse carries no half-filled options, so a caller has to look at the outcome
        // before using them.
        Assert.Null(result.Options);
        // The expected message is only a part of the text, so some rows give just its beginning,
        // and the parser may add a hint after it.
        Assert.Contains(message, result.Text);
    }

    /// <summary>
    /// Uses real files, since Parse opens the script itself. The folder is removed with its
    /// contents when the test ends.
    /// </summary>
    [Fact]
    public void The_script_is_read_and_checked_before_anything_runs()
    {
        using var tmp = new TempFolder();
        var good = tmp["good.txt"];
        File.WriteAllText(good, "1 pointer down 0 -3\n40 pointer up\n600 quit\n");
        var bad = tmp["bad.txt"];
        File.WriteAllText(bad, "1 pointer down 0 -3\n2 fly away\n");

        var ok = CommandLine.Parse(new[] { "--headless", "--script", good });
        Assert.Equal(CommandLineOutcome.Run, ok.Outcome);
        Assert.Equal(good, ok.Options!.Script);
        // The options carry the parsed commands as well as the path, in the order of the script,
        // so the run need not read the file again.
        Assert.Equal(new[] { ScriptCommandKind.PointerDown, ScriptCommandKind.PointerUp, ScriptCommandKind.Quit },
            ok.Options.Input!.Commands.Select(c => c.Kind));

        var broken = CommandLine.Parse(new[] { "--script", bad });
        Assert.Equal(2, broken.ExitCode);
        // Compared in full: the message gives the path, the place, the unknown word and the
        // commands that would have been accepted.
        Assert.Equal($"--script: {bad}:2: unknown command 'fly' (click, key, pointer, dump, screenshot, quit)", broken.Text);

        // Indexing the folder only forms a path; nothing was written under this name, so the file
        // is missing.
        var missing = CommandLine.Parse(new[] { "--script", tmp["gone.txt"] });
        Assert.Equal(2, missing.ExitCode);
        Assert.Equal($"--script: {tmp["gone.txt"]}: no such file", missing.Text);

        // A folder cannot be written as a dump file, and this must come out at parsing, not at the
        // end of a long run. Only the option name is checked in the text.
        var folder = CommandLine.Parse(new[] { "--dump", tmp.Path });
        Assert.Equal(2, folder.ExitCode);
        Assert.Contains("--dump:", folder.Text);
    }

    /// <summary>
    /// The last row shows that help wins over a mistake elsewhere on the line: --bogus alone would
    /// end with code 2.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--help", "--bogus")]
    public void Help_lists_every_option_with_a_line_about_it(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.Equal(CommandLineOutcome.Exit, result.Outcome);
        Assert.Equal(0, result.ExitCode);
        var lines = result.Text.Split('\n');
        Assert.Contains(lines, l => l.Trim() == "starsign [options]");
        // The batch player is read apart from these options, and named in the synopsis and the commands.
        Assert.Contains(lines, l => l.Trim().StartsWith("starsign batch --runs N", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("batch ", StringComparison.Ordinal) && l.Contains("starsign batch --help"));
        foreach (var option in new[] { "--headless", "--frames <N>", "--seed <N>", "--autoplay", "--data-dir <DIR>", "--script <FILE>",
                     "--dump <FILE>", "--screenshot <FILE>", "--mute", "--fullscreen", "--verbose", "--help", "--version" })
        {
            // An option must have one line and no more. It either starts the line or follows a
            // short form and a comma, as in "-h, --help"; the space after it keeps longer names
            // from matching.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ") || l.Contains(", " + option + " "));
            // What stands after the option on its line is taken as the description. More than
            // eight characters are required, so a bare or nearly empty entry fails.
            var about = line[(line.IndexOf(option, StringComparison.Ordinal) + option.Length)..].Trim();
            Assert.True(about.Length > 8, $"{option} has no description: '{line}'");
        }
    }

    [Fact]
    public void Version_prints_the_program_version_and_its_commit()
    {
        var result = CommandLine.Parse(new[] { "--version" });
        Assert.Equal(CommandLineOutcome.Exit, result.Outcome);
        // Accepts either build: with a commit of 7 to 12 hex digits, or without one. The loose
        // part after the three numbers allows a suffix such as -rc.1.
        Assert.Matches(@"^starsign \d+\.\d+\.\d+\S* \((commit [0-9a-f]{7,12}|built outside git, commit unknown)\)\r?\n$", result.Text);
        // Replays carry the version alone, so a rebuild from another commit still plays them.
        Assert.StartsWith(CommandLine.VersionText + " (", result.Text);
        // The '+' separates the version from the commit, so finding none shows that the commit
        // part has been cut off.
        Assert.DoesNotContain("+", CommandLine.VersionText);
    }

    /// <summary>
    /// The text is split at '+': the part before it is kept whole, including -rc.1, and the commit
    /// is cut to twelve digits. The seven digits of abc1234 stay as they are, and without a '+' the
    /// line says that the commit is unknown.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+62045cdd2223661facd89c60ff2d94e0ffbc4e69", "starsign 0.1.0 (commit 62045cdd2223)")]
    [InlineData("1.2.0-rc.1+abc1234", "starsign 1.2.0-rc.1 (commit abc1234)")]
    [InlineData("0.1.0", "starsign 0.1.0 (built outside git, commit unknown)")]
    public void Version_line_names_the_commit_or_says_there_is_none(string informational, string expected)
        => Assert.Equal(expected, CommandLine.DescribeVersion(informational));
}
