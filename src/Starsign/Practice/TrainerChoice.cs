namespace Starsign.Practice;

/// <summary>
/// Whether the next practice the player starts has the trainer: one switch for the PRACTICE page,
/// the RECORDS page and PLAY FROM HERE, so T on one page is what the other shows.
/// </summary>
public sealed class TrainerChoice
{
    public bool On { get; set; } = true;

    /// <summary>The game speed of the next practice, in percent (100, 75, 50): never stored, never offered for a run of the player's.</summary>
    public int Speed { get; set; } = 100;

    /// <summary>The next speed down, and from 50 back to 100.</summary>
    public void NextSpeed()
    {
        var speeds = Game.Flow.PracticeRules.Speeds;
        int at = speeds.ToList().IndexOf(Speed);
        Speed = speeds[(at + 1) % speeds.Count];
    }
}
