using Starsign.Cli;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Practice;

/// <summary>Practice runs from the command line, as a player or a batch would start them: nothing stored changes, and each is kept as a practice replay that verifies.</summary>
public class PracticeCommandTests
{
    [Theory]
    [InlineData("--practice Ophiuchus", "--practice: 'Ophiuchus' is not a sign")]
    [InlineData("--practice Leo --replay r.ssreplay", "--practice: a boss practice starts from its entry")]
    [InlineData("--from 10", "--from: takes over a replay; it needs --replay FILE")]
    [InlineData("--headless --practice aries --from 110", "--from: takes over a replay; it needs --replay FILE")]
    [InlineData("--practice Leo --from 110 --trainer", "--from: takes over a replay; it needs --replay FILE")]
    [InlineData("--lap 2", "--lap: goes with --practice SIGN")]
    [InlineData("--trainer", "--trainer: is for practice runs")]
    [InlineData("--replay r.ssreplay --trainer", "--trainer: is for practice runs")]
    [InlineData("--practice Leo --lap 0", "--lap: '0' is out of range")]
    [InlineData("--practice Leo --lap 10", "--lap: '10' is out of range")]
    [InlineData("--replay r.ssreplay --from 0", "--from: '0' is out of range")]
    [InlineData("--practice", "--practice: missing the value SIGN")]
    public void Practice_options_that_do_not_go_together_stop_the_launch(string args, string says)
    {
        var result = CommandLine.Parse(args.Split(' '));
        Assert.Equal(CommandLineOutcome.Error, result.Outcome);
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith(says, result.Text);
    }

    [Theory]
    [InlineData("--practice leo --lap 2 --trainer --autoplay", "Leo", 2, true, null)]
    [InlineData("--practice PISCES", "Pisces", 1, false, null)]
    [InlineData("--replay r.ssreplay --from 900 --autoplay --trainer", null, 1, true, 900)]
    public void Practice_options_are_read(string args, string? sign, int lap, bool trainer, int? from)
    {
        var result = CommandLine.Parse(args.Split(' '));
        Assert.True(result.Outcome == CommandLineOutcome.Run, result.Text);
        var o = result.Options!;
        Assert.Equal(sign, o.Practice is null ? null : Starsign.Practice.PracticeFinder.Sign(o.Practice));
        Assert.Equal(lap, o.Lap);
        Assert.Equal(trainer, o.Trainer);
        Assert.Equal(from, o.From);
        Assert.True(o.Practising);
    }

    /// <summary>A data folder with one recorded run of the player in it, and its settings as they stand.</summary>
    private static (string dir, string replay, byte[] settings) PlayedFolder(int seed, int frames)
    {
        var dir = ProgramTests.TempDir();
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --autoplay --seed {seed} --frames {frames} --data-dir {dir}");
        Assert.True(code == 0, stderr);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")));
        return (dir, replay, File.ReadAllBytes(Path.Combine(dir, "settings.db")));
    }

    private static void AssertNothingStoredChanged(string dir, byte[] settings, string replay)
    {
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(dir, "settings.db")));
        Assert.False(File.Exists(Path.Combine(dir, "settings.db-wal")) && new FileInfo(Path.Combine(dir, "settings.db-wal")).Length > 0, "a practice run wrote to the settings");
        // The player's own replays are as they were: the practice went to its own folder.
        Assert.Equal([replay], Directory.GetFiles(Path.Combine(dir, "replays")));
    }

    private static string VerifiedPracticeReplay(string dir)
    {
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays", "practice")));
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {file}");
        Assert.True(code == 0, stderr + stdout);
        Assert.StartsWith("replay verified:", stdout.Trim());
        return file;
    }

    [Fact]
    public void A_boss_practice_with_the_pilot_changes_nothing_stored_and_keeps_a_practice_replay_that_verifies()
    {
        var (dir, replay, settings) = PlayedFolder(seed: 4, frames: 600);
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--practice Leo --headless --autoplay --seed 4 --frames 3000 --trainer --data-dir {dir}");
        Assert.True(code == 0, stderr);
        // The player's one run never reached Leo: the pilot flew a fresh run there.
        Assert.Contains("practice: from a fresh run flown by the pilot", stdout);
        Assert.DoesNotContain("drifted", stdout);
        Assert.Contains("trainer: Leo, lap 1:", stdout);
        AssertNothingStoredChanged(dir, settings, replay);
        var practice = ReplayFile.Read(VerifiedPracticeReplay(dir));
        // The fresh run up to Leo's entry, then the 3,000 frames of the practice.
        Assert.True(practice.Frames > 3000);
    }

    [Fact]
    public void Taking_over_a_replay_changes_nothing_stored_and_the_practice_replay_holds_the_source_up_to_the_take_over()
    {
        var (dir, replay, settings) = PlayedFolder(seed: 6, frames: 1500);
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {replay} --from 900 --autoplay --seed 9 --frames 600 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        Assert.Contains("practice: from your run, taken over at frame 900 of 1500", stdout);
        AssertNothingStoredChanged(dir, settings, replay);
        var practice = ReplayFile.Read(VerifiedPracticeReplay(dir));
        var source = ReplayFile.Read(replay);
        Assert.Equal(900 + 600, practice.Frames);
        Assert.Equal(source.Events.Where(e => e.Frame <= 900), practice.Events.Where(e => e.Frame <= 900));
        Assert.Equal(source.Checksums.Take(900 / Replay.ChecksumEvery), practice.Checksums.Take(900 / Replay.ChecksumEvery));
    }

    [Theory]
    [InlineData(1, "is not in the run")]
    [InlineData(1500, "is not in the run")]
    public void A_take_over_outside_the_run_is_refused(int from, string says)
    {
        var (dir, replay, _) = PlayedFolder(seed: 6, frames: 1500);
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --replay {replay} --from {from} --data-dir {dir}");
        Assert.Equal(2, code);
        Assert.Contains(says, stderr);
        Assert.False(Directory.Exists(Path.Combine(dir, "replays", "practice")));
    }
}
