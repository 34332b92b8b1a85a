/*
 * Tests practice runs through the command line, from reading the options to the files a run leaves
 * behind. The first tests parse argument strings only; the others start the program on a temporary
 * data folder and judge it by exit code, printed lines and stored files. PlayedFolder makes a
 * recorded run and notes the settings, and later helpers check that these are unchanged and that
 * the new practice replay verifies. Frame counts are checked against the take-over, which the
 * program prints or the test sets with --from.
 */
using Starsign.Cli;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Replays;

namespace Starsign.Tests.Practice;

/// <summary>Practice runs from the command line, as a player or a batch would start them: nothing stored changes, and each is kept as a practice replay that verifies.</summary>
public class PracticeCommandTests
{
    /// <summary>
    /// Each case breaks one rule: an unknown sign, options that exclude each other, an option
    /// without the one it needs, a number out of range or a missing value. Laps 0 and 10 are both
    /// refused, as is taking over at frame 0.
    /// </summary>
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
        // Splitting on single spaces means that no argument in the cases may contain a space.
        var result = CommandLine.Parse(args.Split(' '));
        Assert.Equal(CommandLineOutcome.Error, result.Outcome);
        Assert.Equal(2, result.ExitCode);
        // Only the start of the message is fixed, so the wording after it may change.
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
        // The option keeps what was typed, and PracticeFinder.Sign turns it into the sign's name:
        // leo gives Leo and PISCES gives Pisces. With no --practice the expected sign is null.
        Assert.Equal(sign, o.Practice is null ? null : Starsign.Practice.PracticeFinder.Sign(o.Practice));
        // The cases without --lap expect 1.
        Assert.Equal(lap, o.Lap);
        Assert.Equal(trainer, o.Trainer);
        Assert.Equal(from, o.From);
        Assert.True(o.Practising);
    }

    /// <summary>A data folder with one recorded run of the player in it, and its settings as they stand.</summary>
    private static (string dir, string replay, byte[] settings) PlayedFolder(int seed, int frames)
    {
        var dir = ProgramTests.TempDir();
        // The program runs to its end before anything is read, so the settings bytes are those of
        // a closed run. A failed start shows its error output in the assertion.
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --autoplay --seed {seed} --frames {frames} --data-dir {dir}");
        Assert.True(code == 0, stderr);
        // There must be exactly one replay, as later checks compare the whole folder with this one
        // path.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")));
        return (dir, replay, File.ReadAllBytes(Path.Combine(dir, "settings.db")));
    }

    private static void AssertNothingStoredChanged(string dir, byte[] settings, string replay)
    {
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(dir, "settings.db")));
        // SQLite can hold a write in the -wal file while the main file stays the same, so equal
        // bytes in settings.db are not proof enough. A -wal file that is missing or empty passes.
        Assert.False(File.Exists(Path.Combine(dir, "settings.db-wal")) && new FileInfo(Path.Combine(dir, "settings.db-wal")).Length > 0, "a practice run wrote to the settings");
        // The player's own replays are as they were: the practice went to its own folder.
        Assert.Equal([replay], Directory.GetFiles(Path.Combine(dir, "replays")));
    }

    /// <summary>
    /// Expects one practice replay and has the program play it again by itself, which must end with
    /// code 0 and report it verified. The path is returned so that the caller can look at the
    /// contents.
    /// </summary>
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
        // 600 frames are too few to reach Leo, which forces the practice to find its way there
        // without the player's own run.
        var (dir, replay, settings) = PlayedFolder(seed: 4, frames: 600);
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--practice Leo --headless --autoplay --seed 4 --frames 3000 --trainer --data-dir {dir}");
        Assert.True(code == 0, stderr);
        // The player's one run never reached Leo: the pilot flew a fresh run there.
        Assert.Contains("practice: from a fresh run flown by the pilot", stdout);
        Assert.DoesNotContain("drifted", stdout);
        Assert.Contains("trainer: Leo, lap 1:", stdout);
        // Checked after the practice but before its replay is verified, so it speaks of the
        // practice run alone.
        AssertNothingStoredChanged(dir, settings, replay);
        var practice = ReplayFile.Read(VerifiedPracticeReplay(dir));
        // The fresh run up to Leo's entry, then the 3,000 frames of the practice.
        Assert.True(practice.Frames > 3000);
    }

    [Fact]
    public void Taking_over_a_replay_changes_nothing_stored_and_the_practice_replay_holds_the_source_up_to_the_take_over()
    {
        var (dir, replay, settings) = PlayedFolder(seed: 6, frames: 1500);
        // The pilot gets seed 9 while the source was flown with seed 6, so the two need not fly
        // alike after the take-over.
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {replay} --from 900 --autoplay --seed 9 --frames 600 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        Assert.Contains("practice: from your run, taken over at frame 900 of 1500", stdout);
        AssertNothingStoredChanged(dir, settings, replay);
        var practice = ReplayFile.Read(VerifiedPracticeReplay(dir));
        var source = ReplayFile.Read(replay);
        // 900 frames of the source and 600 flown after them make 1,500.
        Assert.Equal(900 + 600, practice.Frames);
        // Frame 900 itself still belongs to the source, so events on it are compared too.
        Assert.Equal(source.Events.Where(e => e.Frame <= 900), practice.Events.Where(e => e.Frame <= 900));
        // Checksums are stored once every ChecksumEvery frames. The whole-number division keeps
        // only those that fall within the first 900, before the flights can differ.
        Assert.Equal(source.Checksums.Take(900 / Replay.ChecksumEvery), practice.Checksums.Take(900 / Replay.ChecksumEvery));
    }

    /// <summary>
    /// Both ends are tried: frame 1 comes before the run has started, and frame 1500 is the last of
    /// the recording.
    /// </summary>
    [Theory]
    [InlineData(1, "is not in the run")]
    [InlineData(1500, "is not in the run")]
    public void A_take_over_outside_the_run_is_refused(int from, string says)
    {
        var (dir, replay, _) = PlayedFolder(seed: 6, frames: 1500);
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --replay {replay} --from {from} --data-dir {dir}");
        Assert.Equal(2, code);
        Assert.Contains(says, stderr);
        // A refusal must come before anything is created, so even the folder for practice replays
        // may not exist.
        Assert.False(Directory.Exists(Path.Combine(dir, "replays", "practice")));
    }

    /// <summary>The bosses beaten in a replay after its frame <paramref name="after"/>, and the frame of the last.</summary>
    private static (int beaten, int lastFrame) BeatenAfter(Replay replay, int after)
    {
        var world = RecordingTests.NewWorld();
        var player = new ReplayPlayer(replay);
        int beaten = 0, last = 0;
        Starsign.Game.Flow.GameEvents.Of(world).Listen((in Starsign.Game.Flow.GameEvent e) =>
        {
            // While a step is under way player.Frame still holds the number of frames finished, so
            // the event belongs to the next one. With a take-over at 100, a boss beaten while
            // Frame is 99 is frame 100 and is skipped; at 100 it is frame 101 and counts.
            if (e.Kind != Starsign.Game.Flow.GameEventKind.BossDefeated || player.Frame + 1 <= after) return;
            beaten++;
            last = player.Frame + 1;
        });
        // Begin comes after the listener is in place, so nothing the replay does from its start
        // goes unheard.
        player.Begin(world);
        while (!player.Done) player.Step(world);
        return (beaten, last);
    }

    /// <summary>
    /// Leo is one boss and Gemini a pair: the second case would fail if the practice stopped when
    /// the first of the two was beaten.
    /// </summary>
    [Theory]
    [InlineData("Leo", 1)]
    [InlineData("Gemini", 2)]
    public void A_headless_trainer_practice_ends_when_its_fight_is_over_and_says_so_as_it_ends(string sign, int bosses)
    {
        var dir = ProgramTests.TempDir();
        // No --frames is given, so the end of the fight has to stop the program; the 90 seconds
        // guard against one that never ends.
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--practice {sign} --headless --autoplay --seed 4 --trainer --data-dir {dir}", timeoutSeconds: 90);
        Assert.True(code == 0, stderr + stdout);
        // Trimming each line also removes the carriage return that Windows puts before the line
        // feed.
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries);
        int fight = Array.FindIndex(lines, l => l.StartsWith($"trainer: {sign}, lap 1:", StringComparison.Ordinal));
        Assert.True(fight >= 0, stdout);
        Assert.Contains("frames after the take-over)", lines[fight]);
        Assert.DoesNotContain("not beaten", lines[fight]);
        // The fight's line comes as it ends, before the practice's last words.
        int all = Array.FindIndex(lines, l => l.Contains(" in all", StringComparison.Ordinal) && l.StartsWith("trainer:", StringComparison.Ordinal));
        // FindIndex gives -1 when the closing line is missing, and since fight is at least 0 that
        // fails here as well.
        Assert.True(fight < all, stdout);
        // One line for the fight, even when a pair was beaten in it.
        Assert.Single(lines, l => l.StartsWith($"trainer: {sign},", StringComparison.Ordinal));

        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays", "practice")));
        var practice = ReplayFile.Read(file);
        // The take-over frame is not known beforehand, so it is read from the program's own
        // output. If that wording changes, the pattern finds no number and the parse throws.
        var takeOver = int.Parse(System.Text.RegularExpressions.Regex.Match(stdout, @"taken over at frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var (beaten, last) = BeatenAfter(practice, takeOver);
        // The whole fight (both of a pair) and nothing after it.
        Assert.Equal(bosses, beaten);
        // The replay must end on the very frame in which the last boss was beaten.
        Assert.Equal(last, practice.Frames);
    }

    /// <summary>
    /// The counterpart of the test above: with --frames the end of the fight must not stop the
    /// practice, and the replay holds the take-over frame plus the full 5,000.
    /// </summary>
    [Fact]
    public void A_headless_practice_given_frames_flies_them_all_past_its_fight()
    {
        var dir = ProgramTests.TempDir();
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--practice Aries --headless --autoplay --seed 4 --trainer --frames 5000 --data-dir {dir}", timeoutSeconds: 90);
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("trainer: Aries, lap 1:", stdout);
        var practice = ReplayFile.Read(Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays", "practice"))));
        var takeOver = int.Parse(System.Text.RegularExpressions.Regex.Match(stdout, @"taken over at frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(takeOver + 5000, practice.Frames);
    }

    /// <summary>Beside a take-over, --frames and a script's frames both count from it: frame 1 is the first frame flown after it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Beside_a_take_over_frames_and_a_scripts_frames_both_count_from_it(bool boss)
    {
        var (dir, replay, _) = PlayedFolder(seed: 6, frames: 1500);
        // The two cases reach their take-over by different ways, a boss's entry or a fixed frame
        // of a replay, and everything after it is the same.
        var take = boss ? "--practice Leo --seed 4" : $"--replay {replay} --from 500 --seed 9";
        string byFrames = Path.Combine(dir, "frames.json"), byScript = Path.Combine(dir, "script.json"), script = Path.Combine(dir, "looks.txt");
        // A script's line is taken before its frame plays, as in any run: 301 sees the 300 frames before it.
        File.WriteAllText(script, $"301 dump {byScript}\n");

        // This launch stops after 300 frames and dumps at its end. The next runs to 400, past the
        // script's line at 301, so that its dump is taken on the way.
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless {take} --autoplay --frames 300 --dump {byFrames} --data-dir {dir}");
        Assert.True(code == 0, stderr);
        (code, _, stderr) = ProgramTests.RunProgram($"--headless {take} --autoplay --script {script} --frames 400 --data-dir {dir}");
        Assert.True(code == 0, stderr);

        using var frames = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(byFrames));
        using var scripted = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(byScript));
        // Both dumps must show the same frame, so a count one off in either option is caught.
        long at = frames.RootElement.GetProperty("frame").GetInt64();
        Assert.Equal(at, scripted.RootElement.GetProperty("frame").GetInt64());
        // The dump's frame counts from the launch that recorded the source: 300 frames after the take-over at 500.
        if (!boss) Assert.Equal(ReplayFile.Read(replay).Clock.FrameCount + 500 + 300, at);
    }
}
