/*
 * Runs the program through ProgramTests.RunProgram and judges a replay by its exit status and
 * printed output. Status 0 comes with a "replay verified" line, 1 with the first frame found to
 * differ, and 2 with a refusal on stderr. Good replays come from short autoplay runs, which leave
 * them in the "replays" folder of their data directory. Bad and foreign ones come from
 * ReplayFileTests, so a change to its BadFiles, WriteBad or Sample also changes what is tested
 * here.
 */
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Replays;

/// <summary>`--replay FILE --headless` from the command line, as a player or a CI job would use it.</summary>
public class ReplayCommandTests
{
    [Fact]
    public void A_headless_run_with_a_data_folder_records_its_run_and_the_replay_verifies()
    {
        var dir = ProgramTests.TempDir();
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --autoplay --seed 5 --frames 2400 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")));
        Assert.EndsWith("-unfinished.ssreplay", file);
        var replay = ReplayFile.Read(file);
        Assert.Equal(2400, replay.Frames);

        var (vcode, stdout, verr) = ProgramTests.RunProgram($"--headless --replay {file}");
        Assert.True(vcode == 0, verr + stdout);
        Assert.Equal($"replay verified: 2400 frames, score {replay.Score}", stdout.Trim());
    }

    [Theory]
    [MemberData(nameof(ReplayFileTests.BadFiles), MemberType = typeof(ReplayFileTests))]
    public void A_bad_file_gives_one_clear_line_and_status_2(string kind, string says)
    {
        using var tmp = new TempFolder();
        var file = tmp["bad" + ReplayFile.Extension];
        ReplayFileTests.WriteBad(kind, file);
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {file} --data-dir {tmp["data"]}");
        Assert.Equal(2, code);
        Assert.Contains(says, stderr);
        // Trim comes first because the closing newline would otherwise split off a second, empty
        // piece. A stack trace or a second message fails here.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Equal("", stdout.Trim());
        // Verifying opens nothing of the player's.
        Assert.False(Directory.Exists(tmp["data"]));
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_and_one_that_drifts_names_its_frame()
    {
        using var tmp = new TempFolder();
        var other = tmp["other.ssreplay"];
        ReplayFile.Write(ReplayFileTests.Sample(), other);
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --replay {other}");
        Assert.Equal(2, code);
        Assert.Contains("recorded by starsign 9.9.9, whose game differs from this one's (starsign", stderr);

        // A run of this version whose first checksum was written wrong.
        var dir = ProgramTests.TempDir();
        Assert.Equal(0, ProgramTests.RunProgram($"--headless --autoplay --seed 2 --frames 400 --data-dir {dir}").code);
        var real = ReplayFile.Read(Directory.GetFiles(Path.Combine(dir, "replays")).Single());
        var checksums = real.Checksums.ToArray();
        // Index 2 is the third checksum, and the message expected below puts it at frame 180,
        // which is (2 + 1) * 60. One flipped bit is enough for a mismatch. ToArray made a copy, so
        // `real` keeps its own list.
        checksums[2] ^= 1;
        var wrong = tmp["wrong.ssreplay"];
        ReplayFile.Write(real with { Checksums = checksums }, wrong);
        var (dcode, stdout, _) = ProgramTests.RunProgram($"--headless --replay {wrong}");
        Assert.Equal(1, dcode);
        Assert.Equal("replay differs: the checksum of frame 180 does not match (of 400 frames recorded)", stdout.Trim());
    }
}
