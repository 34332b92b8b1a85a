using Starsign.Engine.Scene;
using Starsign.Replays;

namespace Starsign.Practice;

/// <summary>
/// Finds the moment a boss practice starts from: the entry of that boss on that lap in the
/// player's best recorded run that reached it, else a fresh run by the pilot.
/// </summary>
public static class PracticeFinder
{
    /// <param name="replays">The folder of the player's replays.</param>
    /// <param name="progress">The player's progress, for a fresh run (the hangar's ship among it).</param>
    public static PracticeStart? ForBoss(string sign, int lap, string replays, IReadOnlyList<KeyValuePair<string, int>> progress,
        int seed, string programVersion, Func<World> newWorld)
    {
        // The best by what the runs play to (each checked, several at once), never by what their files say.
        foreach (var entry in ReplayLibrary.Offer(replays).best)
            foreach (var e in entry.Check!.Entries)
                if (e.Sign == sign && e.Lap == lap)
                    return new PracticeStart(entry.Replay!, e.Frame, PracticeStart.FromBestRun);
        return PilotFastForward.ToBoss(sign, lap, progress, seed, programVersion, newWorld);
    }

    /// <summary>The sign as the game names it ("leo" is "Leo"), or null for a word that is none.</summary>
    public static string? Sign(string word) =>
        Game.Flow.ZodiacSigns.All.FirstOrDefault(s => string.Equals(s, word, StringComparison.OrdinalIgnoreCase));
}
