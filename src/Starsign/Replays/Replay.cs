using Starsign.Engine.Ads;
using Starsign.Engine.Platform;
using Starsign.Engine.Time;
namespace Starsign.Replays;

/// <summary>What reached the game in one frame of a replay.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The held pointer moved (X, Y on the pointer grid).</summary>
    Move,
    /// <summary>The pointer went down at X, Y.</summary>
    Down,
    /// <summary>The pointer was let go at X, Y.</summary>
    Up,
    /// <summary>The back key.</summary>
    Back,
    /// <summary>A tap on the control of the object named Text.</summary>
    Tap,
    /// <summary>An event of the advertising service (Ad; Text and Amount for a failure or a reward).</summary>
    Ad,
}

/// <summary>One input of a replay, at a frame counted from 1 after the scene load.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int X = 0, int Y = 0, string? Text = null,
    AdEventKind Ad = default, double Amount = 0);

/// <summary>
/// One recorded run: how the scene load it began on stood (program version, scene, clock, random
/// numbers, the pointer, the stored settings), every input that reached the game after it, a
/// state checksum every <see cref="ChecksumEvery"/> frames and one at the end, and what the run
/// came to. Playing the inputs on a scene loaded from that start gives the same run.
/// </summary>
public sealed record Replay
{
    public const int ChecksumEvery = 60;

    public required string ProgramVersion { get; init; }
    public required string Scene { get; init; }
    public DateTime RecordedUtc { get; init; }

    /// <summary>Objects kept across loads were there already: the load was not the world's first.</summary>
    public bool AfterEarlierLoad { get; init; }

    public RandomState Random { get; init; }

    /// <summary>The generator's whole state at the load; null for a replay made in memory, brought back by its count of draws.</summary>
    public GeneratorState? Generator { get; init; }
    public ClockState Clock { get; init; }
    public bool PointerHeldAtLoad { get; init; }
    public int PointerXAtLoad { get; init; }
    public int PointerYAtLoad { get; init; }

    /// <summary>The game's stored settings when the scene loaded, ordered by key.</summary>
    public required IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; }

    public int Ship { get; init; }

    /// <summary>The frame of the START (the run's first frame), counted from the load.</summary>
    public int RunStartFrame { get; init; }

    /// <summary>Frames recorded after the load.</summary>
    public int Frames { get; init; }

    public int Score { get; init; }
    public int Lap { get; init; }

    /// <summary>False for a run that was still flying when the program ended.</summary>
    public bool Finished { get; init; }

    public required IReadOnlyList<ReplayEvent> Events { get; init; }

    /// <summary>The checksum after frame (i + 1) × <see cref="ChecksumEvery"/>.</summary>
    public required IReadOnlyList<uint> Checksums { get; init; }

    /// <summary>The checksum after the last frame.</summary>
    public uint FinalChecksum { get; init; }

    /// <summary>The SHA-256 of the contents of the file it was read from (null for one made in memory): what its checks are kept by.</summary>
    public string? ContentHash { get; init; }

    /// <summary>The length of the run itself, from START to the end, in seconds of 1/60.</summary>
    public double RunSeconds => Math.Max(0, Frames - RunStartFrame + 1) / 60.0;
}
