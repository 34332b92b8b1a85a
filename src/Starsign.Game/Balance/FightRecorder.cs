using Starsign.Engine;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Balance;

/// <summary>One boss fight of a run: a pair of twins is one fight.</summary>
public sealed record FightRow(int Run, int Seed, string Pilot, int Ship, int Lap, string Boss,
    double FightSeconds, int HitsTaken, bool Defeated)
{
    public string Outcome => Defeated ? "defeated" : "lost";
}

/// <summary>
/// Listens to a world's events and notes each boss fight of its run: when it began, the hits the
/// ship took, and how it ended. Times are seconds of play, counted in frames of 1/60 s.
/// </summary>
internal sealed class FightRecorder
{
    private readonly World world;
    private readonly List<FightRow> fights = new();
    private readonly int run, seed, ship;
    private readonly string pilot;

    private int lap = 1, fightLap;
    private bool inFight;
    private string boss = "";
    private long fightStart;
    private int bossesLeft, hits;

    public FightRecorder(World world, int run, int seed, string pilot, int ship)
    {
        this.world = world;
        (this.run, this.seed, this.pilot, this.ship) = (run, seed, pilot, ship);
        GameEvents.Of(world).Listen(OnEvent);
    }

    /// <summary>Frames run so far; the batch counts them, the events are stamped with it.</summary>
    public long Frame { get; set; }

    public long StartFrame { get; private set; } = -1;
    public long LostFrame { get; private set; } = -1;
    public bool Started => StartFrame >= 0;
    public bool Lost => LostFrame >= 0;
    public int Score { get; private set; }
    public IReadOnlyList<FightRow> Fights => fights;

    /// <summary>The boss on screen when the run was cut short, or null between fights.</summary>
    public string? BossOnScreen => inFight ? boss : null;

    private void OnEvent(in GameEvent e)
    {
        switch (e.Kind)
        {
            case GameEventKind.RunStarted:
                StartFrame = Frame;
                break;
            case GameEventKind.BossEntered:
                inFight = true;
                boss = e.Name ?? "";
                fightStart = Frame;
                fightLap = lap;
                // The twins come in together, one fight of two bosses.
                bossesLeft = world.CountWithTag(Tags.Boss);
                hits = 0;
                break;
            case GameEventKind.ShipHit:
                if (inFight) hits++;
                break;
            case GameEventKind.BossDefeated:
                if (inFight && --bossesLeft <= 0) Close(defeated: true);
                break;
            case GameEventKind.LapBegun:
                lap = e.Value;
                break;
            case GameEventKind.RunLost:
                if (Lost) break;
                LostFrame = Frame;
                Score = e.Value;
                if (inFight) Close(defeated: false);
                break;
        }
    }

    /// <summary>Ends the run here (the batch's cap): a fight still on is written as lost.</summary>
    public void Cut()
    {
        if (inFight) Close(defeated: false);
    }

    private void Close(bool defeated)
    {
        fights.Add(new FightRow(run, seed, pilot, ship, fightLap, boss, (Frame - fightStart) / 60.0, hits, defeated));
        inFight = false;
    }
}
