using Starsign.Engine;

namespace Starsign.Game.Flow;

/// <summary>
/// The one rule a practice run may change: with the trainer on, the ship keeps its lives from
/// the frame the player took over. It lives in the practice run's own copy of the progress (the
/// player's store never holds the key), so a practice replay carries it and plays the same
/// anywhere; a run without the key plays by the usual rules.
/// </summary>
public static class PracticeRules
{
    /// <summary>The world frame from which the ship keeps its lives.</summary>
    public const string TrainerFromKey = "PracticeTrainerFrom";

    public static bool ShipKeepsLives(World world)
    {
        var settings = world.Settings;
        return settings.HasKey(TrainerFromKey) && world.Time.FrameCount >= settings.GetInt(TrainerFromKey, int.MaxValue);
    }
}
