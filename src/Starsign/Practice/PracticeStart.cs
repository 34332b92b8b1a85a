using Starsign.Replays;

namespace Starsign.Practice;

/// <summary>Where a practice run starts: a recorded run, played to <see cref="TakeOver"/> frames after its load, then handed over.</summary>
/// <param name="Source">The run whose inputs lead to the moment (the player's own, or the pilot's fresh one).</param>
/// <param name="TakeOver">Frames of the source played before the hand-over.</param>
/// <param name="From">Where the moment comes from, in the player's words ("your best run", "a fresh run by the pilot").</param>
public sealed record PracticeStart(Replay Source, int TakeOver, string From)
{
    public const string FromYourRun = "your run";
    public const string FromBestRun = "your best run that reached it";
    public const string FromPilot = "a fresh run flown by the pilot";
}
