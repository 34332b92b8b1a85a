using System.Globalization;
using Starsign.Cli;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Replays;

namespace Starsign.Practice;

/// <summary>What the command line's practice options start: the moment to take over, what is said about it, the trainer's report.</summary>
public static class PracticeLaunch
{
    /// <summary>Practice replays live in a folder of their own inside the replays.</summary>
    public const string FolderName = "practice";

    public static string FolderIn(string dataDir) => Path.Combine(ReplayLibrary.FolderIn(dataDir), FolderName);

    /// <summary>The start of the practice the options ask for, or null with what stands in the way.</summary>
    /// <param name="watched">The replay of --replay, already read.</param>
    public static PracticeStart? Find(World world, LaunchOptions options, Replay? watched, string replays, out string problem)
    {
        problem = "";
        if (options.From is { } from)
        {
            var r = watched!;
            if (from < r.RunStartFrame || from >= r.Frames)
            {
                problem = string.Create(CultureInfo.InvariantCulture,
                    $"--from: frame {from} is not in the run; it flies from frame {r.RunStartFrame} to {r.Frames - 1}");
                return null;
            }
            return new PracticeStart(r, from, PracticeStart.FromYourRun);
        }

        var sign = PracticeFinder.Sign(options.Practice!)!;
        var progress = world.Settings.Snapshot().Where(kv => Settings.StoredKeys.IsProgress(kv.Key)).ToList();
        var start = PracticeFinder.ForBoss(sign, options.Lap, replays, progress, options.Seed ?? Environment.TickCount,
            CommandLine.VersionText, NewWorld);
        if (start is null)
            problem = string.Create(CultureInfo.InvariantCulture,
                $"--practice {sign} --lap {options.Lap}: no recorded run reaches it, and the pilot did not reach it in {PilotFastForward.Tries} fresh runs");
        return start;
    }

    /// <summary>The pictures made once for every world that reaches a moment; those worlds are never heard.</summary>
    private static readonly Game.Balance.SharedArt Art = new();

    /// <summary>A world of its own with the game installed, for reaching a moment of a run (any thread).</summary>
    public static World NewWorld()
    {
        var world = new World(new MemorySettings());
        world.Resources.AddFirst(Art);
        world.Resources.AddFirst(new SilentSounds());
        StarsignGame.Install(world);
        return world;
    }

    /// <summary>"practice: from a fresh run flown by the pilot, taken over at frame 14210 (Leo, lap 1); trainer on".</summary>
    public static string Describe(PracticeRun run) => string.Create(CultureInfo.InvariantCulture,
        $"practice: from {run.Start.From}, taken over at frame {run.Start.TakeOver} of {run.Start.Source.Frames}{(run.TrainerOn ? "; trainer on" : "")}{(run.Drift is { } d ? $"; the source drifted at frame {d}" : "")}");

    /// <summary>"trainer: Leo, lap 1: 3 hits in 41.2 s, most by boss shots (2) (over 2470 frames after the take-over)".</summary>
    public static string FightLine(PracticeRun run, Trainer.Fight fight) => string.Create(CultureInfo.InvariantCulture,
        $"trainer: {fight.Summary}{(fight.Over ? $" (over {fight.LastFrame - run.HandOverFrame} frames after the take-over)" : " (still on)")}");

    /// <summary>The trainer's lines at the end: the fight still on (each one over was said as it ended), then the whole run.</summary>
    public static void Report(PracticeRun run, Action<string> write)
    {
        if (run.Trainer is not { } t) return;
        foreach (var fight in t.Fights)
            if (!fight.Over) write(FightLine(run, fight));
        var most = Trainer.MostOf(t.Hits);
        write(string.Create(CultureInfo.InvariantCulture,
            $"trainer: {t.Hits.Count} {(t.Hits.Count == 1 ? "hit" : "hits")} in all{(most is { } m ? $", most by {m.Kind} ({m.Count})" : "")}"));
    }
}
