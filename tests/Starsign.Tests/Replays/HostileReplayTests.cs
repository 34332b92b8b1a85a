/*
 * Checks how the replay code copes with files it did not write itself: a file claiming far more
 * frames than it can back, a folder blocking a write, leftovers of broken-off writes and junk
 * named like good runs. Real runs come from RecordingTests.SessionReplays, recorded once and
 * shared, and the tests that write files do so in a TempFolder of their own. The last test is
 * about the desktop's demo and needs no files.
 */
using Starsign.Engine.Ads;
using Starsign.Game.Pilot;
using Starsign.Replays;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Replays;

/// <summary>The replays' folder and files as someone other than the program left them.</summary>
public class HostileReplayTests
{
    /// <summary>
    /// The session's runs carry the version text "starsign test", which would list them as another
    /// version's; stamped with this program's text they count as playable.
    /// </summary>
    private static Replay Ours(Replay r) => r with { ProgramVersion = Starsign.Cli.CommandLine.VersionText };

    [Fact]
    public async Task The_verifier_stops_at_the_first_frame_that_differs()
    {
        // A small file may claim millions of frames; with its first checksum wrong, one second of them is played.
        var real = RecordingTests.SessionReplays[0];
        const int frames = 3_000_000;
        var claim = real with { Frames = frames, Checksums = new uint[frames / Replay.ChecksumEvery] };
        // Verify runs synchronously, so it goes to another thread and the wait can give up after a
        // minute: a verifier that played on fails the test instead of holding it up.
        var outcome = await Task.Run(() => ReplayVerifier.Verify(claim, RecordingTests.NewWorld)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(Replay.ChecksumEvery, outcome.Mismatch);
    }

    [Fact]
    public void A_write_that_fails_leaves_no_part_file_and_leftovers_are_swept_when_the_writer_starts()
    {
        using var tmp = new TempFolder();
        var target = tmp["run" + ReplayFile.Extension];
        // A folder where the file should go: the write is made, the rename fails.
        Directory.CreateDirectory(target);
        Assert.ThrowsAny<IOException>(() => ReplayFile.Write(ReplayFileTests.Sample(), target));
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.part"));

        var left = tmp["2026-01-01_00-00-00_ship0_10" + ReplayFile.Extension + ReplayFile.PartEnding];
        // Three bytes are no readable replay, so the sweep has to know its leftovers by name:
        // replay extension plus part ending. The .part ending alone, as on notes.part, is not
        // enough.
        File.WriteAllBytes(left, [1, 2, 3]);
        File.WriteAllText(tmp["notes.part"], "not ours");
        new ReplayLibrary(tmp.Path, _ => { }).Dispose();
        Assert.False(File.Exists(left));
        Assert.True(File.Exists(tmp["notes.part"]));
    }

    [Fact]
    public void Junk_named_like_high_scoring_replays_cannot_push_the_real_runs_out()
    {
        using var tmp = new TempFolder();
        var session = RecordingTests.SessionReplays;
        for (int i = 0; i < session.Count; i++) ReplayFile.Write(Ours(session[i]), tmp[$"mine-{i}{ReplayFile.Extension}"]);
        for (int i = 0; i < 3000; i++)
            File.WriteAllText(tmp[$"2030-01-01_00-{i / 60 % 60:00}-{i % 60:00}_ship1_{900000 + i}.{i}{ReplayFile.Extension}"], "junk");

        var (best, recent) = ReplayLibrary.Offer(tmp.Path);
        // The junk names claim scores from 900000 up, yet best holds exactly the session's scores:
        // a file that cannot be read earns no place by its name.
        Assert.Equal(session.Select(r => r.Score).OrderDescending(), best.Select(e => e.Score));
        Assert.All(best, e => Assert.True(e.Playable));
        // Every junk file is a BAD row of its own, after the real runs.
        Assert.Equal(session.Count + 3000, recent.Count);
        Assert.All(recent.Take(session.Count), e => Assert.True(e.Playable));
        Assert.All(recent.Skip(session.Count), e => Assert.False(e.Playable));
    }

    private sealed class OpenAdvert : RewardedVideoBase
    {
        public override void LoadAd(AdRequest request, string adUnitId) { }
        public override bool IsLoaded() => true;
        public override void Show() { }
        public override bool IsShowing => true;
    }

    [Fact]
    public void The_demo_never_starts_over_an_open_advert()
    {
        var rig = new DeskRig(pilot: _ => new Autopilot(7, 0.1f));
        rig.World.Ads = new OpenAdvert();
        rig.Step(61 * 60);
        Assert.False(rig.Input.DemoActive);
        rig.World.Ads = new SimulatedRewardedVideo();
        // The same number of steps that started nothing above now starts the demo, so it was the
        // open advert that held it back.
        rig.Step(61 * 60);
        Assert.True(rig.Input.DemoActive);
    }
}
