using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Replays;

namespace Starsign.Practice;

/// <summary>A boss coming in during a recorded run: its sign, the lap shown (1 for the first) and the frame of the load it came in on.</summary>
public readonly record struct BossEntry(string Sign, int Lap, int Frame);

/// <summary>
/// Finds where the bosses of a recorded run came in, by playing its inputs in a world of its own
/// (runs are deterministic: playing the inputs is the only way back to a moment, and it is fast).
/// </summary>
public static class BossEntries
{
    /// <summary>Every boss entry of the run, in order; with <paramref name="stopAt"/>, up to the first that matches.</summary>
    public static List<BossEntry> Of(Replay replay, Func<World> newWorld, Func<BossEntry, bool>? stopAt = null) =>
        Play(newWorld(), replay, stopAt);

    private static List<BossEntry> Play(World world, Replay replay, Func<BossEntry, bool>? stopAt)
    {
        var player = new ReplayPlayer(replay);
        var found = new List<BossEntry>();
        bool stop = false;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            if (e.Kind != GameEventKind.BossEntered || stop) return;
            // The event comes inside the frame being played, before the player counts it.
            var entry = new BossEntry(e.Name ?? "", GameStatus.Lap(world) + 1, player.Frame + 1);
            found.Add(entry);
            if (stopAt?.Invoke(entry) == true) stop = true;
        });
        player.Begin(world);
        while (!player.Done && !stop && !world.App.QuitRequested) player.Step(world);
        return found;
    }

    /// <summary>What a whole run came to: its boss entries, and the fights won (a pair counts once).</summary>
    public static (List<BossEntry> Entries, int Beaten) Summary(Replay replay, Func<World> newWorld)
    {
        var world = newWorld();
        int beaten = 0;
        string? last = null;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            if (e.Kind == GameEventKind.BossEntered) last = null;
            else if (e.Kind == GameEventKind.BossDefeated && e.Name != last)
            {
                beaten++;
                last = e.Name;
            }
        });
        return (Play(world, replay, null), beaten);
    }

    /// <summary>The entry of <paramref name="sign"/> on <paramref name="lap"/> in the run, or null when the run never got there.</summary>
    public static BossEntry? Find(Replay replay, string sign, int lap, Func<World> newWorld)
    {
        var entries = Of(replay, newWorld, e => e.Sign == sign && e.Lap == lap);
        return entries.Count > 0 && entries[^1] is var last && last.Sign == sign && last.Lap == lap ? last : null;
    }
}
