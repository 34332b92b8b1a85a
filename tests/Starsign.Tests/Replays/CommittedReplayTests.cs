using System.Runtime.CompilerServices;
using Starsign.Replays;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Replays;

/// <summary>
/// The determinism alarm: a long run of the pilot (the first run of the recipe's seed: a full
/// lap and more, then a loss), recorded by the program into autoplay-run.ssreplay beside this
/// file, must play exactly as recorded. If it fails after a change that was not meant to change the game, the change broke
/// determinism: mend the change, do not record again.
/// <para>
/// When a change of the rules is meant, record it again with
/// <c>STARSIGN_RECORD_REPLAY=1 dotnet test --filter CommittedReplayTests</c>
/// and commit the new file. The file's name carries no seed: when a tuning makes the seed's first
/// run end within its first lap, the recipe takes another seed whose first run still goes that far.
/// </para>
/// </summary>
public class CommittedReplayTests
{
    private const string Recipe = "--headless --autoplay --seed 7 --frames 60000";

    private static string File([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "autoplay-run.ssreplay");

    [Fact]
    public void The_committed_run_plays_as_it_was_recorded()
    {
        if (Environment.GetEnvironmentVariable("STARSIGN_RECORD_REPLAY") == "1") RecordAgain();
        var replay = ReplayFile.Read(File());
        Assert.True(replay.Finished, "the committed run ends in a loss");

        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {File()}");
        Assert.True(code == 0, $"{stdout}{stderr}(if the game was meant to change: STARSIGN_RECORD_REPLAY=1 dotnet test --filter CommittedReplayTests)");
        Assert.Equal($"replay verified: {replay.Frames} frames, score {replay.Score}", stdout.Trim());
    }

    private static void RecordAgain()
    {
        var dir = ProgramTests.TempDir();
        var (code, _, stderr) = ProgramTests.RunProgram($"{Recipe} --data-dir {dir}", timeoutSeconds: 300);
        Assert.True(code == 0, stderr);
        // The first run of the session, from the first START to the reload after its loss.
        var first = ReplayLibrary.Entries(Path.Combine(dir, ReplayLibrary.FolderName)).Last(e => e.Finished);
        if (SameGame(first.Replay!, File())) return;
        System.IO.File.Copy(first.File, File(), overwrite: true);
    }

    /// <summary>The run recorded again is the committed one but for its date: the file stays as it is (no churn in history).</summary>
    internal static bool SameGame(Replay again, string committed)
    {
        if (!System.IO.File.Exists(committed)) return false;
        Replay before;
        try
        {
            before = ReplayFile.Read(committed);
        }
        catch (ReplayFormatException)
        {
            return false;
        }
        return ReplayFile.ToBytes(again with { RecordedUtc = before.RecordedUtc }).AsSpan().SequenceEqual(System.IO.File.ReadAllBytes(committed));
    }
}
