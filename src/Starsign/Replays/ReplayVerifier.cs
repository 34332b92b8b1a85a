using System.Globalization;
using Starsign.Cli;
using Starsign.Engine;
using Starsign.Game;

namespace Starsign.Replays;

/// <summary>
/// `--headless --replay FILE`: plays a replay without a window, as fast as it goes, in a world
/// of its own with the recorded settings in memory, and says whether it ran as recorded.
/// Nothing of the player's is opened or written.
/// </summary>
public static class ReplayVerifier
{
    public const int Verified = 0, Differs = 1, NotAReplay = 2;

    public static int Run(string file, TextWriter stdout, TextWriter stderr)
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
        var outcome = Verify(replay);
        if (outcome.Mismatch is { } frame)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay differs: the checksum of frame {frame} does not match (of {replay.Frames} frames recorded)"));
            return Differs;
        }
        if (outcome.Score != replay.Score)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay differs: it ends on score {outcome.Score}, recorded {replay.Score}"));
            return Differs;
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay verified: {replay.Frames} frames, score {outcome.Score}"));
        return Verified;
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
            throw new ReplayFormatException($"{file}: recorded by {replay.ProgramVersion}; this is {CommandLine.VersionText}");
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

    public readonly record struct Outcome(int? Mismatch, int Score);

    /// <summary>Plays the replay in a fresh world up to the first frame that differs, if any; that frame and the score.</summary>
    /// <param name="newWorld">Makes the world with the game installed (tests share their art); null makes the program's.</param>
    public static Outcome Verify(Replay replay, Func<World>? newWorld = null)
    {
        var world = newWorld?.Invoke() ?? NewWorld();
        var player = new ReplayPlayer(replay);
        player.Begin(world);
        while (!player.Done && player.FirstMismatch is null && !world.App.QuitRequested) player.Step(world);
        return new Outcome(player.FirstMismatch ?? (player.Done ? null : player.Frame), ReplayPlayer.Score(world));
    }
}
