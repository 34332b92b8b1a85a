using Starsign.Scripting;

namespace Starsign.Cli;

/// <summary>How the player (or a test) asked the game to run. Defaults: a window, sound, no limit.</summary>
public sealed record LaunchOptions
{
    /// <summary>No window, no audio device; every frame is exactly 1/60 s and runs as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (1 or more); null runs until the game is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Seed of all randomness; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Folder of the settings; null means the per-user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The input script file as given.</summary>
    public string? Script { get; init; }

    /// <summary>The input script, already parsed (so a bad line stops the launch before anything runs).</summary>
    public InputScript? Input { get; init; }

    /// <summary>Write the scene dump here at exit.</summary>
    public string? Dump { get; init; }

    /// <summary>Save a PNG of the last frame drawn here.</summary>
    public string? Screenshot { get; init; }

    public bool Mute { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The rules' own log lines on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print frame times, allocation and collections at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>A replay file to play in the window, or to verify with <see cref="Headless"/>.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: play the run to this frame and hand it over (a practice run).</summary>
    public int? From { get; init; }

    /// <summary>A boss to practise, by its sign ("Leo"), from its entry.</summary>
    public string? Practice { get; init; }

    /// <summary>The lap of the boss to practise (1 for the first).</summary>
    public int Lap { get; init; } = 1;

    /// <summary>The trainer of practice runs: the ship keeps its lives and every hit is counted.</summary>
    public bool Trainer { get; init; }

    /// <summary>The daily challenge of this day (UTC): its seed and ship come from the day.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>A recorded run that races each of the player's runs as the ghost, whatever the GHOST switch says.</summary>
    public string? Ghost { get; init; }

    /// <summary>The game speed of a practice run, in percent (100, 75 or 50).</summary>
    public int Speed { get; init; } = 100;

    /// <summary>A practice run: a boss practised, or a replay taken over.</summary>
    public bool Practising => Practice is not null || From is not null;

    /// <summary>Whether runs are recorded into the data folder's replays (the batch player turns it off).</summary>
    public bool RecordReplays { get; init; } = true;

    /// <summary>More input drivers, after the script and the pilot (tests that play a part of the player).</summary>
    internal IReadOnlyList<Starsign.Engine.Input.IInputDriver> MoreDrivers { get; init; } = [];
}
