using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>What the run being flown has done so far, as its summary tells it: time, laps, hits, the bosses beaten, the longest fight, the relics.</summary>
internal sealed class RunStats(EffectWorld seen, EffectClock clock)
{
    private World world => seen.Shown;

    private float runStartedAt, fightStartedAt = -1, longestFight, lastFightLength;
    private string? lastFightSign;
    private int fightLap, lastFightLap;
    private string? fightSign, longestSign, lastBeatenSign;
    private bool fightOpen;
    private readonly List<string> signsBeaten = new();
    private readonly List<string> relicNames = new();

    public float RunSeconds => clock.Now - runStartedAt;
    public int Laps { get; private set; }
    public int Hits { get; private set; }
    public bool RecordBeaten { get; private set; }
    public IReadOnlyList<string> SignsBeaten => signsBeaten;
    public IReadOnlyList<string> RelicNames => relicNames;
    public string? LongestSign => longestSign;
    public float LongestFight => longestFight;

    /// <summary>The fight won last in this run: its sign (null before one), the lap it was fought on, its length.</summary>
    public (string? Sign, int Lap, float Seconds) LastFight => (lastFightSign, lastFightLap, lastFightLength);

    /// <summary>The sign of the fight begun last, once one has begun in this run.</summary>
    public string? SignFought => fightStartedAt >= 0 ? fightSign : null;

    public void RunStarted()
    {
        runStartedAt = clock.Now;
        fightStartedAt = -1;
        fightOpen = false;
        longestFight = 0;
        fightSign = longestSign = lastBeatenSign = lastFightSign = null;
        Laps = 0;
        Hits = 0;
        RecordBeaten = false;
        signsBeaten.Clear();
        relicNames.Clear();
    }

    public void ShipHit() => Hits++;

    public void RecordPassed() => RecordBeaten = true;

    public void FightBegun(string? sign)
    {
        fightStartedAt = clock.Now;
        fightSign = sign;
        fightLap = GameStatus.Lap(world) + 1;
        fightOpen = true;
    }

    public void FightWon(string? sign)
    {
        // Twins share one sign and one fight: the pair counts once, and its fight lasts to the second.
        if (sign is not null && sign != lastBeatenSign) signsBeaten.Add(sign);
        lastBeatenSign = sign;
        MeasureFight();
        if (fightStartedAt >= 0)
        {
            lastFightLength = clock.Now - fightStartedAt;
            lastFightSign = fightSign;
            lastFightLap = fightLap;
        }
        fightOpen = false;
    }

    public void Lost()
    {
        // The fight the run was lost in counts as far as it went.
        if (fightOpen) MeasureFight();
        fightOpen = false;
        Laps = GameStatus.Lap(world);
    }

    private void MeasureFight()
    {
        if (fightStartedAt < 0) return;
        float length = clock.Now - fightStartedAt;
        if (length > longestFight)
        {
            longestFight = length;
            longestSign = fightSign;
        }
    }

    public void RelicFound(in GameEvent e)
    {
        // The relic's caption, just made, carries its name ("Aries´s Wool").
        string name = CaptionNear(e.Position) ?? e.Name ?? "";
        relicNames.Add(name.Replace('\u00b4', '\'').ToUpperInvariant());
    }

    private string? CaptionNear(Vector2 at)
    {
        string? best = null;
        float nearest = float.MaxValue;
        void Look(SceneObject o)
        {
            if (o.Get<TextScript>() is not null && o.ChildCount > Children.CaptionTitle && o.GetChild(Children.CaptionTitle).Text is { Text: { Length: > 0 } title })
            {
                float d = Vector2.DistanceSquared(new Vector2(o.Position.X, o.Position.Y), at);
                if (d < nearest)
                {
                    nearest = d;
                    best = title;
                }
            }
            for (int i = 0; i < o.ChildCount; i++) Look(o.GetChild(i));
        }
        foreach (var root in world.Roots)
            if (root.ActiveInHierarchy) Look(root);
        return best;
    }
}
