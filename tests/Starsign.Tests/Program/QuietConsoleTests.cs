/*
 * Checks that the rules' own chatter stays out of the player's console while the log keeps it, and
 * that the log file stays within its size. The first tests attach plain lists as sinks to an
 * in-memory log and compare what each one heard. The headless test runs the whole program and
 * looks at its standard output and its log file. The last test fills a small log file and checks
 * how its lines spread over the two files kept.
 */
using Starsign.Engine.Platform;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Run;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.ProgramLayer;

/// <summary>The console shows the program's own notices; the rules' chatter goes to the log file, capped.</summary>
public class QuietConsoleTests
{
    [Fact]
    public void A_sink_that_did_not_ask_for_the_rules_lines_hears_only_the_programs_own()
    {
        var log = new GameLog();
        log.Keep();
        var console = new List<string>();
        var file = new List<string>();
        log.AddSink(console.Add, rules: false);
        log.AddSink(file.Add);

        log.Rules.Write("NextPoint");
        log.Write("replays: 0 best, 0 recent");
        // Warnings pass the filter whichever side they come from, so the quiet sink misses only
        // the plain rules line.
        log.Rules.Warn("a rule's warning");
        log.Warn("could not write the dump");

        Assert.Equal(["replays: 0 best, 0 recent", "WARNING: a rule's warning", "WARNING: could not write the dump"], console);
        Assert.Equal(["NextPoint", "replays: 0 best, 0 recent", "WARNING: a rule's warning", "WARNING: could not write the dump"], file);
        Assert.Equal(file, log.Lines);
    }

    [Fact]
    public void The_behaviours_write_the_rules_side_of_the_log()
    {
        var world = new World(new MemorySettings());
        var console = new List<string>();
        world.Log.AddSink(console.Add, rules: false);
        var obj = world.CreateObject("Talker");
        var talker = obj.Add<Talker>();
        talker.Say("Cancer Attack");
        Assert.Empty(console);
    }

    internal sealed class Talker : Behaviour
    {
        public void Say(string line) => Log.Write(line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_keeps_the_rules_lines_in_the_log_file_and_off_the_console_unless_verbose(bool verbose)
    {
        using var tmp = new TempFolder();
        var (code, stdout, _) = ProgramTests.RunProgram(
            $"--headless --autoplay --seed 7 --frames 2400 --data-dir {tmp.Path}{(verbose ? " --verbose" : "")}");
        Assert.Equal(0, code);
        var file = File.ReadAllText(tmp["starsign.log"]);
        foreach (var line in new[] { "InitSinglePlayer2", "Curtain falling before the run", "HandleRewardBasedVideoLoaded event received" })
        {
            Assert.Contains(line + "\n", file);
            // The flag itself is the expected answer: without --verbose the line must be absent
            // from the console, with it the line must be there.
            Assert.Equal(verbose, stdout.Contains(line, StringComparison.Ordinal));
        }
        // The program's own notices are on the console either way.
        Assert.Contains("first frame after", stdout);
    }

    [Fact]
    public void A_full_log_becomes_the_previous_one_and_never_grows_past_its_cap()
    {
        using var tmp = new TempFolder();
        const int cap = 200;
        // Each line is 23 characters plus its line end, so at most eight fit in 200 bytes and a
        // hundred lines force many changes of file.
        using (var log = LogFile.Open(tmp.Path, cap, out var problem)!)
        {
            Assert.Null(problem);
            for (int i = 0; i < 100; i++)
            {
                log.WriteLine($"line {i:D3} of the session");
                Assert.True(new FileInfo(tmp["starsign.log"]).Length <= cap);
            }
            Assert.Equal(0, log.Dropped);
        }
        var now = File.ReadAllLines(tmp["starsign.log"]);
        var before = File.ReadAllLines(tmp["starsign.log.1"]);
        // The newest lines are in the log, the ones just before them in the previous file, and no third file.
        Assert.Equal("line 099 of the session", now[^1]);
        // Characters 5 to 7 hold the three-digit number. The previous file must end one below the
        // number the current file starts with, which shows that no line was lost or written twice
        // at the change.
        Assert.Equal(int.Parse(now[0][5..8]) - 1, int.Parse(before[^1][5..8]));
        Assert.True(new FileInfo(tmp["starsign.log.1"]).Length <= cap);
        Assert.Equal(2, Directory.GetFiles(tmp.Path).Length);
    }
}
