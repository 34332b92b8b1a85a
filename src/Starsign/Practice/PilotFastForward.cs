using Starsign.Engine.Headless;
using Starsign.Engine.Platform;
using Starsign.Engine.Scene;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Replays;

namespace Starsign.Practice;

/// <summary>
/// Reaches a boss's entry without a recorded run: a fresh run of the chosen ship, flown by the
/// pilot at its best in a world of its own, recorded up to the frame the boss comes in. A run
/// the pilot loses before that is tried again from the next seed.
/// </summary>
public static class PilotFastForward
{
    public const int Tries = 6;

    /// <summary>A run of the game lasts at most this long on the way to a boss (an hour of play).</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <param name="progress">The progress the run starts from (the hangar's ship among it).</param>
    /// <param name="newWorld">Makes a world with the game installed.</param>
    public static PracticeStart? ToBoss(string sign, int lap, IReadOnlyList<KeyValuePair<string, int>> progress, int seed, string programVersion, Func<World> newWorld)
    {
        for (int t = 0; t < Tries; t++)
        {
            if (Once(sign, lap, progress, unchecked(seed + t), programVersion, newWorld) is { } start) return start;
        }
        return null;
    }

    private static PracticeStart? Once(string sign, int lap, IReadOnlyList<KeyValuePair<string, int>> progress, int seed, string programVersion, Func<World> newWorld)
    {
        // A world of its own, its fresh store given the progress: the player's is never played on.
        var world = newWorld();
        foreach (var (key, value) in progress) world.Settings.SetInt(key, value);
        world.Random.Restore(new RandomState(seed, 0));
        Replay? recorded = null;
        var recorder = new RunRecorder(programVersion, r => recorded = r);
        recorder.Attach(world);
        bool reached = false, lost = false;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            if (e.Kind == GameEventKind.BossEntered && e.Name == sign && GameStatus.Lap(world) + 1 == lap) reached = true;
            else if (e.Kind == GameEventKind.RunLost) lost = true;
        });
        world.LoadSceneNow(StarsignGame.FirstScene);
        var runner = new HeadlessRunner(world);
        runner.Drivers.Add(new Autopilot(seed, skill: 1f));
        for (int i = 0; i < MaxFrames && !reached && !lost && !world.App.QuitRequested; i++) runner.Step();
        if (!reached) return null;
        recorder.Finish();
        return recorded is { } r ? new PracticeStart(r, r.Frames, PracticeStart.FromPilot) : null;
    }
}
