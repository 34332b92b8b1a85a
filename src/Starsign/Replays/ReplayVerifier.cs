using System.Globalization;
using Starsign.Cli;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Desktop;
using Starsign.Game;
using Starsign.Run;
using Starsign.Scripting;

namespace Starsign.Replays;

/// <summary>
/// `--headless --replay FILE`: plays a replay without a window, as fast as it goes, in a world
/// of its own with the recorded settings in memory, and says whether it ran as recorded. It can
/// stop at a frame (<c>--frames N</c>, counted as the dump's <c>frame</c> counts), write the dump
/// there (<c>--dump</c>) and look on the way (a script of <c>dump</c> and <c>screenshot</c> lines):
/// a replay is a bug report. Nothing of the player's is opened or written.
/// </summary>
public static class ReplayVerifier
{
    public const int Verified = 0, Differs = 1, NotAReplay = 2;

    /// <summary>What to look at while a replay plays headless.</summary>
    public sealed record Inspection(int? UntilFrame = null, string? Dump = null, InputScript? Script = null);

    public static int Run(string file, TextWriter stdout, TextWriter stderr, Inspection? inspect = null)
    {
        Replay replay;
        try
        {
            replay = Load(file);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"starsign: --replay {e.Message}");
            return NotAReplay;
        }
        inspect ??= new Inspection();
        if (FramesProblem(replay, inspect.UntilFrame) is { } problem)
        {
            stderr.WriteLine($"starsign: {problem}");
            return NotAReplay;
        }

        var world = NewWorld();
        bool notWritten = false;
        var looks = inspect.Script is { } script
            ? new ScriptDriver(script, f => notWritten |= !WriteDump(world, f, stderr), f => stderr.WriteLine($"starsign: screenshot {f}: pictures need a window (no --headless)"))
            : null;
        var outcome = Verify(replay, () => world, inspect.UntilFrame, looks is null ? null : w =>
        {
            var frame = default(InputFrame);
            looks.Drive(w, ref frame);
            return looks.QuitAfterFrame;
        });
        if (inspect.Dump is { } dump) notWritten |= !WriteDump(world, dump, stderr);
        // A run that played as recorded says so, unless a file asked for could not be written.
        int verified = notWritten ? OutputFile.NotWrittenExitCode : Verified;

        if (outcome.Mismatch is { } at)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay differs: the checksum of frame {at} does not match (of {replay.Frames} frames recorded)"));
            return Differs;
        }
        if (outcome.Frames < replay.Frames)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay verified to frame {world.Time.FrameCount}: {outcome.Frames} of {replay.Frames} frames, score {outcome.Score}"));
            return verified;
        }
        if (outcome.Score != replay.Score)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay differs: it ends on score {outcome.Score}, recorded {replay.Score}"));
            return Differs;
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay verified: {replay.Frames} frames, score {outcome.Score}"));
        return verified;
    }

    /// <summary>Why a replay cannot be stopped at that frame (one it does not play), or null.</summary>
    public static string? FramesProblem(Replay replay, long? until)
    {
        long first = replay.Clock.FrameCount + 1, last = replay.Clock.FrameCount + replay.Frames;
        if (until is not { } n || (n >= first && n <= last)) return null;
        return string.Create(CultureInfo.InvariantCulture, $"--frames {n}: this replay plays frames {first} to {last}");
    }

    private static bool WriteDump(World world, string file, TextWriter stderr)
    {
        try
        {
            SceneDump.Write(world, file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"starsign: could not write the dump {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a replay this program can play: the right format, the same version and a scene it has.</summary>
    public static Replay Load(string file)
    {
        var replay = ReplayFile.Read(file);
        CheckPlayable(file, replay);
        return replay;
    }

    /// <summary>Throws when a replay read whole cannot be played by this program.</summary>
    public static void CheckPlayable(string file, Replay replay)
    {
        if (replay.ProgramVersion != CommandLine.VersionText)
            throw new ReplayFormatException($"{file}: recorded by {replay.ProgramVersion}, whose game differs from this one's ({CommandLine.VersionText}); it plays on {replay.ProgramVersion} only");
        if (replay.Scene != StarsignGame.FirstScene)
            throw new ReplayFormatException($"{file}: a replay of the scene '{replay.Scene}', which this program does not have");
    }

    private static World NewWorld()
    {
        var world = new World(new MemorySettings());
        StarsignGame.Install(world);
        StarsignGame.Preload(world);
        return world;
    }

    /// <param name="Frames">Frames of the replay played.</param>
    public readonly record struct Outcome(int? Mismatch, int Score, int Frames);

    /// <summary>
    /// Plays the replay in a fresh world up to the first frame that differs, if any, or up to
    /// <paramref name="untilFrame"/> (the world's frame count); that frame, the score and the frames played.
    /// </summary>
    /// <param name="newWorld">Makes the world with the game installed (tests share their art); null makes the program's.</param>
    /// <param name="beforeFrame">Looks at the world before each frame; true stops after that frame.</param>
    public static Outcome Verify(Replay replay, Func<World>? newWorld = null, long? untilFrame = null, Func<World, bool>? beforeFrame = null)
    {
        var world = newWorld?.Invoke() ?? NewWorld();
        var player = new ReplayPlayer(replay);
        player.Begin(world);
        bool stop = false;
        while (!stop && !player.Done && player.FirstMismatch is null && !world.App.QuitRequested
               && (untilFrame is not { } n || world.Time.FrameCount < n))
        {
            stop = beforeFrame?.Invoke(world) == true;
            player.Step(world);
        }
        // Stopped early on purpose (a frame asked for, a quit): not a difference.
        bool cut = stop || (untilFrame is { } u && world.Time.FrameCount >= u);
        return new Outcome(player.FirstMismatch ?? (player.Done || cut ? null : player.Frame), ReplayPlayer.Score(world), player.Frame);
    }
}
