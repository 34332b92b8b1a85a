namespace Starsign.Practice;

/// <summary>
/// Whether the next practice the player starts has the trainer: one switch for the PRACTICE page,
/// the RECORDS page and PLAY FROM HERE, so T on one page is what the other shows.
/// </summary>
public sealed class TrainerChoice
{
    public bool On { get; set; } = true;
}
