/*
 * Exercises failure handling at three depths. One test runs GameLauncher in this process with a
 * driver that throws, then inspects the log, stderr, settings database and folder lock. Another
 * only parses arguments, expecting unfit output paths to be refused before a game starts. The last
 * ones start the whole program with paths under /proc, which pass the early checks but fail when
 * written, and expect warnings and status 4 instead of the 3 of a fault.
 */
using Microsoft.Data.Sqlite;
using Starsign.Cli;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Run;
using Starsign.Scripting;
using Starsign.Settings;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Reliability;

/// <summary>
/// Whatever fails, the program says where and when in the log, tells the player in one line,
/// closes the settings and ends with status 3; a file it cannot write is one line, not the end.
/// </summary>
public class FaultGuardTests
{
    /// <summary>A part of the program outside the game's behaviours that breaks at one frame.</summary>
    private sealed class BreaksAt(long frame) : IInputDriver
    {
        public void Drive(World world, ref InputFrame input)
        {
            // The driver runs before the frame is counted, so BreaksAt(8) throws while FrameCount
            // is still 7. That is why the expected messages say frame 7.
            if (world.Time.FrameCount + 1 == frame) throw new InvalidOperationException("the pad came loose");
        }
    }

    [Fact]
    public void A_fault_outside_the_behaviours_is_logged_with_frame_scene_and_script_command_and_ends_with_status_3_after_closing_the_settings()
    {
        using var tmp = new TempFolder();
        var scriptFile = tmp["play.txt"];
        // Both commands fall before the fault, so the second is the last one carried out and is
        // the one the log must quote.
        File.WriteAllText(scriptFile, "3 pointer down 0 -3\n4 pointer move 0.5 -3\n");
        // Sixty frames is well past the fault, so the run can end early only because of it. The
        // breaking driver is added beside the script, which keeps the script's position available
        // for the report.
        var options = new LaunchOptions
        {
            Headless = true, Seed = 4, DataDir = tmp["data"], Frames = 60, RecordReplays = false,
            Input = InputScript.Load(scriptFile), MoreDrivers = [new BreaksAt(8)],
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = GameLauncher.Run(options, stdout, stderr);

        Assert.Equal(GameLauncher.GameErrorExitCode, code);
        var log = File.ReadAllText(Path.Combine(tmp["data"], "starsign.log"));
        // Single fails on two matches as well as on none, so one fault must give exactly one ERROR
        // line.
        var error = log.Split('\n').Single(l => l.Contains("ERROR:"));
        Assert.Contains("ERROR: the program failed outside the game's code (frame 7, scene SampleScene, playing, " +
                        "after script line 2 (4 pointer move 0.5 -3)): InvalidOperationException: the pad came loose", error);
        // The method name comes from the stack trace, which belongs in the log and must stay out
        // of the single line on stderr.
        Assert.Contains("BreaksAt.Drive", log);
        var said = Assert.Single(stderr.ToString().Trim().Split('\n'));
        Assert.StartsWith("starsign: the game stopped after an unexpected error while playing at frame 7 (InvalidOperationException: the pad came loose); the details are in ", said);

        // Closed, not dropped: the journal is folded into the file and the folder is free again.
        var db = SettingsLocation.DatabasePath(tmp["data"]);
        // SQLite removes the write-ahead file when the last connection closes cleanly, so a
        // remaining one means the fault path skipped closing.
        Assert.False(File.Exists(db + "-wal"), "the settings were not closed");
        // With pooling on, disposing would keep the file handle open in the pool and could hinder
        // deleting the temporary folder. As no journal is left, the value read below comes from
        // the main file.
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM settings WHERE key = '0'";
            Assert.Equal(1L, q.ExecuteScalar());
        }
        // A process another test starts at that moment holds a copy of the lock's handle until
        // it has started, so the folder may take a moment to be free.
        DataFolderLock? free = null;
        // Take gives null while the lock is held, so it is tried again for up to ten seconds. The
        // lock finally obtained is kept in the captured variable and released on the next line,
        // before the temporary folder is removed.
        SettingsWriterTests.Eventually(() => (free = DataFolderLock.Take(tmp["data"], out _)) is not null, "the folder's lock let go", seconds: 10);
        free!.Dispose();
    }

    /// <summary>
    /// Ways a path can be unfit. Folder and Pipe are created on disk by the test, while for the
    /// other two the path alone is the problem and nothing is created.
    /// </summary>
    public enum Unfit { Folder, Pipe, MissingFolder, NotPng }

    /// <summary>
    /// A name with leading dashes is tried as a command-line option, one without as a script
    /// command. In the messages {0} is the target and {1} the missing folder, and ":2:" is the
    /// script line on which the command stands.
    /// </summary>
    [LinuxTheory]
    [InlineData("--dump", Unfit.Folder, "--dump: '{0}' is a folder, not a file")]
    [InlineData("--screenshot", Unfit.Pipe, "--screenshot: '{0}' is not a regular file (a device, a pipe or a socket)")]
    [InlineData("dump", Unfit.Pipe, ":2: dump: '{0}' is not a regular file (a device, a pipe or a socket)")]
    [InlineData("screenshot", Unfit.Folder, ":2: screenshot: '{0}' is a folder, not a file")]
    [InlineData("--screenshot", Unfit.MissingFolder, "--screenshot: the folder '{1}' does not exist")]
    [InlineData("--dump", Unfit.MissingFolder, "--dump: the folder '{1}' does not exist")]
    [InlineData("screenshot", Unfit.MissingFolder, ":2: screenshot: the folder '{1}' does not exist")]
    [InlineData("dump", Unfit.MissingFolder, ":2: dump: the folder '{1}' does not exist")]
    [InlineData("--screenshot", Unfit.NotPng, "--screenshot: '{0}' does not end in .png")]
    [InlineData("screenshot", Unfit.NotPng, ":2: screenshot: '{0}' does not end in .png")]
    public void An_output_that_is_no_file_is_refused_as_the_command_line_or_the_script_is_read(string where, Unfit unfit, string said)
    {
        using var tmp = new TempFolder();
        // Each path is wrong in the way under test: the missing folder still gets a name ending in
        // .png. The bare "out" has no such ending, so the screenshot cases also show that a folder
        // or pipe is reported ahead of a wrong extension.
        var target = unfit switch
        {
            Unfit.MissingFolder => Path.Combine(tmp["nope"], "out.png"),
            Unfit.NotPng => tmp["out.json"],
            _ => tmp["out"],
        };
        if (unfit == Unfit.Folder) Directory.CreateDirectory(target);
        else if (unfit == Unfit.Pipe)
        {
            // The pipe is made by the system's mkfifo tool, and waiting for it ensures that the
            // pipe exists before the arguments are parsed.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [target])!;
            mkfifo.WaitForExit();
        }
        string[] args;
        if (where.StartsWith("--", StringComparison.Ordinal)) args = ["--headless", where, target];
        else
        {
            File.WriteAllText(tmp["s.txt"], $"1 pointer down 0 0\n2 {where} {target}\n");
            args = ["--headless", "--script", tmp["s.txt"]];
        }

        // Only parsing happens here. The script is read as part of it, which is how a bad path
        // inside a script is caught without running a frame.
        var parsed = CommandLine.Parse(args);

        Assert.Equal(CommandLineOutcome.Error, parsed.Outcome);
        Assert.Equal(CommandLineResult.BadInputExitCode, parsed.ExitCode);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, said, target, tmp["nope"]), parsed.Text);
        // Splitting gives one piece only when there is no line break at all, not even at the end.
        Assert.Single(parsed.Text.Split('\n'));
    }
}

/// <summary>
/// Files that cannot be written, though their names looked fit when read (a folder that takes no
/// files): one line each, the run goes on to its end, and the status says a file is missing.
/// </summary>
[Collection(WindowCollection.Name)]
public class UnwritableOutputWindowTests
{
    [WindowFact]
    public void A_screenshot_or_dump_to_a_place_that_takes_no_files_is_one_line_and_the_window_run_ends_with_status_4()
    {
        var dir = ProgramTests.TempDir();
        var script = Path.Combine(dir, "shots.txt");
        // Both commands come well before frame 30, so the run has to outlive two failed writes
        // before it ends. Names under /proc look normal, but no file can be created there, even by
        // root.
        File.WriteAllText(script, "10 screenshot /proc/a.png\n12 dump /proc/b.json\n");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 30 --mute --data-dir {dir} --script {script} --screenshot /proc/x.png");

        Assert.True(code == 4, $"status {code}: {stderr}{stdout}");
        // The .NET runtime prints this word when an exception escapes the program, so its absence
        // shows that the failures were handled.
        Assert.DoesNotContain("Unhandled", stderr);
        // Each of the three outputs must be reported exactly once, so one failure may neither hide
        // the next nor be repeated every frame.
        foreach (var (what, file) in new[] { ("save the screenshot", "a.png"), ("write the dump", "b.json"), ("save the screenshot", "x.png") })
            Assert.Single(stdout.Split('\n'), l => l.StartsWith($"WARNING: could not {what} /proc/{file}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same dump is asked for once by option and once by script, and both routes must lead to
    /// the same warning and status.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 30 --dump /proc/b.json")]
    [InlineData("--headless --frames 30 --script {script}")]
    public void A_headless_dump_that_cannot_be_written_ends_with_status_4(string args)
    {
        var dir = ProgramTests.TempDir();
        var script = Path.Combine(dir, "dumps.txt");
        File.WriteAllText(script, "12 dump /proc/b.json\n");
        // The first case has no placeholder, so its script file is written but never passed to the
        // program.
        var (code, stdout, stderr) = ProgramTests.RunProgram($"{args.Replace("{script}", script, StringComparison.Ordinal)} --data-dir {dir}");
        Assert.True(code == 4, $"status {code}: {stderr}{stdout}");
        Assert.Single(stdout.Split('\n'), l => l.StartsWith("WARNING: could not write the dump /proc/b.json", StringComparison.Ordinal));
    }
}
