using System.Globalization;
using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Practice;

/// <summary>
/// Counts every hit the ship takes in a practice run from the hand-over on, with where the ship
/// was and what hit it, and keeps each fight apart: its hits, its length and the way the boss
/// flew, for the hit map at its end. It only listens; the no-loss rule itself is the game's.
/// </summary>
public sealed class Trainer
{
    /// <summary>How often the boss's place is taken for its path, in frames.</summary>
    public const int PathEvery = 4;

    public readonly record struct Hit(long Frame, Vector2 At, string Kind);

    /// <summary>One fight: from the boss's entry to the defeat of the last of it (or the end of the run).</summary>
    public sealed class Fight
    {
        public required string Sign { get; init; }
        public required int Lap { get; init; }
        public required long FirstFrame { get; init; }
        public long LastFrame { get; internal set; }
        public bool Over { get; internal set; }
        public bool Won { get; internal set; }
        public List<Hit> Hits { get; } = new();
        public List<Vector2> BossPath { get; } = new();
        internal int BossesLeft;

        /// <summary>The fight's length in frames of 1/60 s (so far, while it is on).</summary>
        public double Seconds => Math.Max(0, LastFrame - FirstFrame) / 60.0;

        /// <summary>The kind of attack that hit most, with its count; null without hits.</summary>
        public (string Kind, int Count)? Most => MostOf(Hits);

        /// <summary>"Leo, lap 1: 3 hits in 41.2 s, most by boss shots (2)".</summary>
        public string Summary => string.Create(CultureInfo.InvariantCulture,
            $"{Sign}, lap {Lap}: {Hits.Count} {(Hits.Count == 1 ? "hit" : "hits")} in {Seconds:0.0} s{(Most is { } m ? $", most by {m.Kind} ({m.Count})" : "")}{(Won ? "" : ", not beaten")}");
    }

    private readonly World world;
    private readonly List<Hit> hits = new();
    private readonly List<Fight> fights = new();
    private readonly List<SceneObject> bosses = new();
    private Fight? open;
    private long lastPathFrame = long.MinValue / 2;

    public Trainer(World world)
    {
        this.world = world;
        GameEvents.Of(world).Listen(OnEvent);
    }

    /// <summary>Hits are counted once this is true (from the hand-over).</summary>
    public bool Counting { get; set; }

    /// <summary>Every hit counted, in and between fights.</summary>
    public IReadOnlyList<Hit> Hits => hits;

    /// <summary>The fights seen since the hand-over (the one flying last, not yet over).</summary>
    public IReadOnlyList<Fight> Fights => fights;

    /// <summary>Hears each fight that has ended.</summary>
    public Action<Fight>? FightEnded { get; set; }

    private bool stopped;

    /// <summary>Its practice is over: nothing of a later run (a replay, the demo) is counted or told.</summary>
    public void Stop()
    {
        stopped = true;
        Counting = false;
        FightEnded = null;
    }

    /// <summary>Called after every frame of the run: takes the boss's place for its path.</summary>
    public void AfterFrame()
    {
        long now = world.Time.FrameCount;
        if (open is not null) open.LastFrame = now;
        // The window calls once a drawn frame, which may be several game frames.
        if (open is null || !Counting || now - lastPathFrame < PathEvery) return;
        lastPathFrame = now;
        world.FindAllWithTag(Tags.Boss, bosses);
        for (int i = 0; i < bosses.Count; i++)
        {
            var p = bosses[i].Position;
            open.BossPath.Add(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>The run ended (lost, or left): a fight still on is closed as not beaten.</summary>
    public void RunEnded()
    {
        if (open is not null) Close(won: false);
    }

    private void OnEvent(in GameEvent e)
    {
        if (stopped) return;
        switch (e.Kind)
        {
            case GameEventKind.BossEntered:
                if (open is not null) Close(won: false);
                open = new Fight
                {
                    Sign = e.Name ?? "",
                    Lap = GameStatus.Lap(world) + 1,
                    FirstFrame = world.Time.FrameCount,
                    BossesLeft = e.Name is "Gemini" or "Pisces" ? 2 : 1,
                };
                fights.Add(open);
                break;
            case GameEventKind.BossDefeated when open is not null:
                if (--open.BossesLeft <= 0) Close(won: true);
                break;
            case GameEventKind.RunLost:
                RunEnded();
                break;
            case GameEventKind.ShipHit when Counting:
                var hit = new Hit(world.Time.FrameCount, e.Position, KindOf(e.Name));
                hits.Add(hit);
                open?.Hits.Add(hit);
                break;
        }
    }

    private void Close(bool won)
    {
        var fight = open!;
        open = null;
        fight.LastFrame = world.Time.FrameCount;
        fight.Won = won;
        fight.Over = true;
        // A fight over before the hand-over was the source run's, not this one's.
        if (!Counting)
        {
            fights.Remove(fight);
            return;
        }
        FightEnded?.Invoke(fight);
    }

    /// <summary>What hit the ship, told from its tag.</summary>
    public static string KindOf(string? tag) => tag switch
    {
        Tags.Enemy => "meteors",
        Tags.Boss => "the boss itself",
        Tags.ShootDestructible => "boss shots",
        Tags.ShootIndestructible => "unbreakable shots",
        Tags.ShootNoAction => "boss shots",
        _ => "other",
    };

    public static (string Kind, int Count)? MostOf(IReadOnlyList<Hit> hits)
    {
        if (hits.Count == 0) return null;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var h in hits) counts[h.Kind] = counts.GetValueOrDefault(h.Kind) + 1;
        var best = counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).First();
        return (best.Key, best.Value);
    }
}
