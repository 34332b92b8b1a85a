/*
 * Checks the replay file format from both sides: good replays must survive writing and reading
 * unchanged and stay small, and bad files must be refused with one readable line. Sample builds
 * the replay that most tests start from, and Playable gives it this program's version. BadFiles
 * pairs a kind of fault with words its message must hold, and WriteBad puts a file of that kind on
 * disk. The command line tests use the same pair, so a new fault needs both a row in BadFiles and
 * a case in WriteBad.
 */
using Starsign.Engine.Ads;
using Starsign.Engine.Platform;
using Starsign.Engine.Time;
using Starsign.Replays;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Fills the fields with fixed, mostly non-default values, so that one lost or swapped in the
    /// bytes shows up. The events stay in frame order, several share a frame, and the last falls on
    /// frame 130, the default length. Changing `frames` does not change Checksums or Events; a
    /// caller that needs them to agree must set them itself, as the "frames" case of WriteBad does
    /// for its checksums.
    /// </summary>
    internal static Replay Sample(IReadOnlyList<ReplayEvent>? events = null, int frames = 130) => new()
    {
        ProgramVersion = "starsign 9.9.9",
        Scene = "SampleScene",
        RecordedUtc = new DateTime(2026, 12, 24, 10, 15, 30, DateTimeKind.Utc),
        AfterEarlierLoad = true,
        Random = new RandomState(-7, 123456789012),
        Generator = new GameRandom(-7).Capture() with { Position = new RandomState(-7, 123456789012), Next = 40, NextLagged = 5 },
        Clock = new ClockState(4242, 70.7, 70.68, 0.3f, 71.25),
        PointerHeldAtLoad = true,
        PointerXAtLoad = -1440,
        PointerYAtLoad = 2560,
        Settings = [new("0", 1), new("MaxScore", 12400), new("O30", 1)],
        Ship = 3,
        RunStartFrame = 96,
        Frames = frames,
        Score = 12400,
        Lap = 1,
        Finished = true,
        Events = events ??
        [
            new(1, ReplayEventKind.Down, 10, -1800),
            new(1, ReplayEventKind.Tap, Text: "StartButton"),
            new(2, ReplayEventKind.Move, -1440, -2560),
            new(40, ReplayEventKind.Back),
            new(40, ReplayEventKind.Ad, Ad: AdEventKind.FailedToLoad, Text: "no fill"),
            new(41, ReplayEventKind.Ad, Ad: AdEventKind.Rewarded, Text: "coins", Amount: 10.5),
            new(41, ReplayEventKind.Ad, Ad: AdEventKind.Closed),
            new(90, ReplayEventKind.Tap, Text: "StartButton"),
            new(130, ReplayEventKind.Up, 1440, 2560),
        ],
        Checksums = [0xDEADBEEF, 7],
        FinalChecksum = 99,
    };

    [Fact]
    public void A_replay_comes_back_from_its_bytes_exactly()
    {
        var r = Sample();
        var bytes = ReplayFile.ToBytes(r);
        var back = ReplayFile.FromBytes(bytes);
        // What it was read from is the one thing the bytes add: the hash of their contents, which checks are kept by.
        Assert.Matches("^[0-9A-F]{64}$", back.ContentHash);
        Assert.Equal(back.ContentHash, ReplayFile.FromBytes(bytes).ContentHash);
        // One point more in the score must give another hash, or a check kept for one replay would
        // be taken for the other's.
        Assert.NotEqual(back.ContentHash, ReplayFile.FromBytes(ReplayFile.ToBytes(r with { Score = r.Score + 1 })).ContentHash);
        back = back with { ContentHash = null };
        // Walking the properties by reflection covers a property added to Replay later without a
        // change here, though Sample must give it a telling value for a loss to be noticed.
        foreach (var p in typeof(Replay).GetProperties())
        {
            // Lists are compared item by item, because the one read back is another object,
            // perhaps of another list type. A string is enumerable too, and is sent to the plain
            // comparison.
            var (a, b) = (p.GetValue(r), p.GetValue(back));
            if (a is System.Collections.IEnumerable list && a is not string)
                Assert.Equal(list.Cast<object>(), ((System.Collections.IEnumerable)b!).Cast<object>());
            else Assert.Equal(a, b);
        }
    }

    /// <summary>The writer packs as it goes; a file it wrote before must come out byte for byte the same.</summary>
    [Fact]
    public void The_committed_replay_written_again_is_the_same_bytes()
    {
        var committed = Path.Combine(Path.GetDirectoryName(Here())!, "autoplay-run.ssreplay");
        using var tmp = new TempFolder();
        var again = tmp["again" + ReplayFile.Extension];
        ReplayFile.Write(ReplayFile.Read(committed), again);
        Assert.Equal(File.ReadAllBytes(committed), File.ReadAllBytes(again));
        // Write and ToBytes must agree: the line above goes through a file, this one stays in
        // memory.
        Assert.Equal(File.ReadAllBytes(committed), ReplayFile.ToBytes(ReplayFile.Read(committed)));
    }

    /// <summary>
    /// The compiler fills in the path of this source file at the call, which is how the committed
    /// replay beside it is found without being copied to the build output. The tests therefore need
    /// the source tree at the path where it was built.
    /// </summary>
    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string here = "") => here;

    [Fact]
    public void Ten_minutes_of_steering_every_frame_stay_under_100_KB()
    {
        // A finger that never rests: a new place every frame for ten minutes, wandering as a
        // player's does, with a tap now and then.
        const int frames = 10 * 60 * 60;
        var rng = new Random(4);
        var events = new List<ReplayEvent> { new(1, ReplayEventKind.Down, 0, -1800) };
        double x = 0, y = -1800, vx = 0, vy = 0;
        for (int f = 2; f <= frames; f++)
        {
            // Each frame keeps 95% of the speed and adds a push between -4 and 4, so the speed
            // stays below 4 / 0.05 = 80 units a frame. The path is smooth but never regular, and
            // the fixed seed makes it repeatable.
            vx = vx * 0.95 + rng.NextDouble() * 8 - 4;
            vy = vy * 0.95 + rng.NextDouble() * 8 - 4;
            x = Math.Clamp(x + vx, -1400, 1400);
            y = Math.Clamp(y + vy, -2500, -600);
            events.Add(new(f, ReplayEventKind.Move, (int)x, (int)y));
            if (f % 1800 == 0) events.Add(new(f, ReplayEventKind.Tap, Text: "PauseButton"));
        }
        // The list holds 1 press, 35,999 moves and 20 taps, 36,020 events in all, so the limit
        // leaves under 2.8 bytes for each. The multiplied checksums are scattered over 32 bits, as
        // a plain 0, 1, 2 could pack unrealistically well.
        var size = ReplayFile.ToBytes(new Replay
        {
            ProgramVersion = "starsign 9.9.9", Scene = "SampleScene", Settings = Sample().Settings, Events = events, Frames = frames,
            Checksums = Enumerable.Range(0, frames / Replay.ChecksumEvery).Select(i => (uint)i * 2654435761u).ToArray(),
        }).Length;
        Assert.True(size < 100_000, $"ten minutes take {size} bytes");
    }

    /// <summary>
    /// The second value is only a fragment of the message, so the rest of the wording may change
    /// freely.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "empty" },
        { "text", "not a replay" },
        { "cut", "cut short" },
        { "edited", "damaged" },
        { "format", "format 7" },
        { "folder", "a folder" },
        { "missing", "no such file" },
        { "zero-link", "not a regular file" },
        { "fifo", "not a regular file" },
        { "counted-draws", "impossible count of random draws" },
        { "nan-clock", "impossible clock" },
        { "infinite-clock", "impossible clock" },
        { "huge-clock", "impossible clock" },
        { "scene", "the scene 'Nowhere', which this program does not have" },
        { "frames", "impossible count of frames" },
        { "length", "a wrong length" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_playable_replay_says_why_in_one_line(string kind, string says)
    {
        using var tmp = new TempFolder();
        var file = tmp["r" + ReplayFile.Extension];
        WriteBad(kind, file);
        // Load reports a fault by throwing, while ReplayLibrary.Read below returns a row that
        // carries it, so one bad file cannot stop the list. Both must give the same reason.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayVerifier.Load(file));
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The list says the same on its row.
        var row = ReplayLibrary.Read(file);
        Assert.False(row.Playable);
        Assert.Contains(says, row.Fault);
    }

    /// <summary>A sample this program could play, were its inputs its own.</summary>
    private static Replay Playable(int frames = 130) => Sample(frames: frames) with { ProgramVersion = Starsign.Cli.CommandLine.VersionText };

    internal static void MakeFifo(string path)
    {
        // Needs the Unix mkfifo command on the path. The wait must come before ExitCode, which
        // throws while the process still runs.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>One of the bad files a player could hand the game, or someone could leave in its folder.</summary>
    internal static void WriteBad(string kind, string file)
    {
        // These bytes carry the foreign version 9.9.9, yet the cases that spoil them expect a
        // message about the bytes. Those checks must therefore speak before the version is
        // compared. The cases built on Playable carry this program's version, so a version refusal
        // cannot hide the fault they are about.
        var good = ReplayFile.ToBytes(Sample());
        switch (kind)
        {
            case "empty": File.WriteAllBytes(file, []); break;
            case "text": File.WriteAllText(file, "90 click StartButton\n"); break;
            case "cut": File.WriteAllBytes(file, good[..(good.Length / 2)]); break;
            case "edited":
                // Flips one bit in the third byte from the end and leaves the length as it was, so
                // only a check of the contents can notice.
                good[^3] ^= 0x10;
                File.WriteAllBytes(file, good);
                break;
            case "format":
                // Byte 8 holds the format number, which the expected "format 7" reads back.
                good[8] = 7;
                File.WriteAllBytes(file, good);
                break;
            case "folder": Directory.CreateDirectory(file); break;
            case "missing": break;
            // /dev/zero never ends, so reading it to the end would hang. The fifo below has no
            // writer, and a plain open for reading would wait for one. Both must be refused by
            // their kind, before any reading.
            case "zero-link": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "fifo": MakeFifo(file); break;
            case "counted-draws":
                // The older format, whose generator is found by drawing again: 2^62 draws would never end.
                File.WriteAllBytes(file, ReplayFile.ToBytes(Playable() with { Random = new RandomState(3, 1L << 62) }, 1));
                break;
            case "nan-clock": File.WriteAllBytes(file, ReplayFile.ToBytes(Playable() with { Clock = new ClockState(10, double.NaN, 0, 1, 0) })); break;
            case "infinite-clock": File.WriteAllBytes(file, ReplayFile.ToBytes(Playable() with { Clock = new ClockState(10, 1, 1, 1, double.PositiveInfinity) })); break;
            // 1e15 is a finite number, so a test for NaN and infinity alone would let this clock
            // through.
            case "huge-clock": File.WriteAllBytes(file, ReplayFile.ToBytes(Playable() with { Clock = new ClockState(10, 1e15, 0, 1, 0) })); break;
            case "scene": File.WriteAllBytes(file, ReplayFile.ToBytes(Playable() with { Scene = "Nowhere" })); break;
            case "frames":
                // The checksums are sized to match the 6,000,000 frames, which leaves the count
                // itself as the only fault.
                File.WriteAllBytes(file, ReplayFile.ToBytes(Playable(frames: 6_000_000) with
                {
                    Checksums = new uint[6_000_000 / Replay.ChecksumEvery],
                }));
                break;
            case "length":
                // A small file that claims 60 MB of contents.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(good.AsSpan(10), 60 << 20);
                File.WriteAllBytes(file, good);
                break;
        }
    }
}
