using System.Runtime.CompilerServices;
using Starsign.Engine.Scene;
namespace Starsign.Game.Flow;

/// <summary>
/// The one rule a practice run may change: with the trainer on, the ship keeps its lives from
/// the frame the player took over. The rule belongs to the run in play, set by whoever starts
/// that run (a practice, or a recorded practice played again), and never read from a store: a
/// player's progress holding the key plays by the usual rules. A recorded run carries the rule
/// in its progress under <see cref="TrainerFromKey"/>, so a practice replay plays the same anywhere.
/// </summary>
public static class PracticeRules
{
    /// <summary>The world frame from which the ship keeps its lives, as a recorded run carries it.</summary>
    public const string TrainerFromKey = "PracticeTrainerFrom";

    /// <summary>The game speed of an assisted practice, in percent (50 or 75), as a recorded run carries it.</summary>
    public const string SpeedKey = "PracticeSpeed";

    /// <summary>The game speeds a practice may be flown at, in percent.</summary>
    public static readonly IReadOnlyList<int> Speeds = [100, 75, 50];

    /// <summary>Every key that carries a practice's rule in a recorded run's progress.</summary>
    public static readonly IReadOnlyList<string> Keys = [TrainerFromKey, SpeedKey];

    public static bool IsPracticeKey(string key) => key is TrainerFromKey or SpeedKey;

    private sealed class Rules
    {
        public long? KeepsLivesFrom;
        public int Speed = 100;
    }

    private static readonly ConditionalWeakTable<World, Rules> PerWorld = new();

    /// <summary>The frame from which the ship keeps its lives in the run in play; null in every run but a trained practice.</summary>
    public static long? KeepsLivesFrom(World world) => PerWorld.TryGetValue(world, out var r) ? r.KeepsLivesFrom : null;

    /// <summary>Sets the rules of the run that starts now (null: the usual ones). The director of runs calls it at each change of run.</summary>
    public static void Set(World world, long? keepsLivesFrom) => PerWorld.GetValue(world, static _ => new Rules()).KeepsLivesFrom = keepsLivesFrom;

    /// <summary>The rule a recorded run's progress carries, or null.</summary>
    public static long? Recorded(IEnumerable<KeyValuePair<string, int>> progress)
    {
        foreach (var (key, value) in progress)
            if (key == TrainerFromKey) return value;
        return null;
    }

    /// <summary>
    /// The game speed of the run in play, in percent: below 100 only in an assisted practice. No
    /// rule reads it: the window runs fewer frames of 1/60 s a second, each frame the same.
    /// </summary>
    public static int Speed(World world) => PerWorld.TryGetValue(world, out var r) ? r.Speed : 100;

    /// <summary>Sets the game speed of the run that starts now (100 in every run but an assisted practice).</summary>
    public static void SetSpeed(World world, int percent) =>
        PerWorld.GetValue(world, static _ => new Rules()).Speed = Speeds.Contains(percent) ? percent : 100;

    /// <summary>The game speed a recorded run's progress carries (100 when none).</summary>
    public static int RecordedSpeed(IEnumerable<KeyValuePair<string, int>> progress)
    {
        foreach (var (key, value) in progress)
            if (key == SpeedKey) return Speeds.Contains(value) ? value : 100;
        return 100;
    }

    public static bool ShipKeepsLives(World world) => KeepsLivesFrom(world) is { } from && world.Time.FrameCount >= from;
}
