using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Meteors;
using Starsign.Game.Player;
using Starsign.Game.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Balance;

/// <summary>One boss fight of a run: a pair of twins is one fight.</summary>
/// <see cref="DefeatTop"/> is the top edge of the boss's picture at its defeat (the higher of a
/// pair's), NaN for a lost fight: above the field's top the player never saw it.
/// <see cref="BossShotsP50"/> and <see cref="BossShotsP90"/> are the boss shots on screen over the
/// fight's frames; <see cref="BossLowShare"/> the share of its frames with a boss's centre below
/// <see cref="FightRecorder.LowLine"/>, down in the field rather than parked at its top.
/// <see cref="EntryCadence"/>, <see cref="EntryDamage"/> and <see cref="EntryDrift"/> are the ship's
/// seconds between volleys, damage a shot and sideways shot speed as the boss came in: what the
/// planets and relics taken so far made of it.
public sealed record FightRow(int Run, int Seed, string Pilot, int Ship, int Lap, string Boss,
    double FightSeconds, int HitsTaken, bool Defeated, double DefeatTop = double.NaN,
    double BossShotsP50 = 0, double BossShotsP90 = 0, double BossLowShare = 0,
    double EntryCadence = double.NaN, double EntryDamage = double.NaN, double EntryDrift = double.NaN)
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
    private double top;
    private double entryCadence = double.NaN, entryDamage = double.NaN, entryDrift = double.NaN;

    /// <summary>A boss whose centre is below this height has come down into the field.</summary>
    public const float LowLine = 1f;

    // Each frame of the fight: the boss shots on screen, and whether a boss was low.
    private readonly List<double> shotsOnScreen = new();
    private readonly List<SceneObject> found = new();
    private int lowFrames;

    // The early game: meteors in view over the first half minute, and the first planet meteor seen.
    public const double EarlySeconds = 30, BoosterWatchSeconds = 120;
    private readonly List<SceneObject> meteors = new();
    private long meteorSum, earlyFrames;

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
                top = double.NegativeInfinity;
                shotsOnScreen.Clear();
                lowFrames = 0;
                var ship = world.FindWithTag(Tags.Player)?.Get<Controller>();
                (entryCadence, entryDamage, entryDrift) = ship is null
                    ? (double.NaN, double.NaN, double.NaN)
                    : (ship.ShootCadence, ship.ShootDamage, ship.ShootSpeed.X);
                break;
            case GameEventKind.ShipHit:
                if (inFight) hits++;
                break;
            case GameEventKind.BossDefeated:
                if (!inFight) break;
                if (e.Source is { } defeated) top = Math.Max(top, TopEdge(defeated));
                if (--bossesLeft <= 0) Close(defeated: true);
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

    /// <summary>Mean count of meteors in view over the run's first 30 s.</summary>
    public double EarlyMeteors => earlyFrames == 0 ? 0 : (double)meteorSum / earlyFrames;

    /// <summary>Seconds of play until a planet meteor was first in view; null if none in the first 120 s.</summary>
    public double? FirstBoosterSeconds { get; private set; }

    /// <summary>Looks at the field after a frame: the early game, and every frame of a fight.</summary>
    public void Watch()
    {
        if (!Started || Lost) return;
        if (inFight) WatchFight();
        double t = (Frame - StartFrame) / 60.0;
        bool early = t < EarlySeconds, booster = FirstBoosterSeconds is null && t < BoosterWatchSeconds;
        if (!early && !booster) return;
        world.FindAllWithTag(Tags.Enemy, meteors);
        int inView = 0;
        foreach (var m in meteors)
        {
            float y = m.Position.Y;
            if (!m.ActiveInHierarchy || y > SampleScene.HalfHeight + 0.4f || y < -SampleScene.HalfHeight - 0.4f) continue;
            inView++;
            if (booster && m.Get<EnemyScript>() is { BoosterEnemy: true })
            {
                FirstBoosterSeconds = t;
                booster = false;
            }
        }
        if (early)
        {
            meteorSum += inView;
            earlyFrames++;
        }
    }

    /// <summary>The tags a boss's shot may carry.</summary>
    public static readonly string[] BossShotTags = [Tags.ShootDestructible, Tags.ShootIndestructible, Tags.ShootNoAction];

    /// <summary>Whether a point is inside the view the player sees.</summary>
    public static bool OnScreen(float x, float y) =>
        Math.Abs(x) <= SampleScene.HalfWidth && Math.Abs(y) <= SampleScene.HalfHeight;

    private void WatchFight()
    {
        int shots = 0;
        foreach (var tag in BossShotTags)
        {
            world.FindAllWithTag(tag, found);
            foreach (var s in found)
                if (s.ActiveInHierarchy && OnScreen(s.Position.X, s.Position.Y)) shots++;
        }
        shotsOnScreen.Add(shots);
        world.FindAllWithTag(Tags.Boss, found);
        foreach (var b in found)
            if (b.ActiveInHierarchy && b.Position.Y < LowLine)
            {
                lowFrames++;
                break;
            }
    }

    /// <summary>The top edge of a boss's picture, in world units.</summary>
    public static double TopEdge(SceneObject boss)
    {
        var picture = boss.GetChild(Children.Picture);
        float half = picture.Image is { } image ? image.BaseSize.Y * Math.Abs(picture.WorldScale.Y) / 2 : 0;
        return picture.Position.Y + half;
    }

    /// <summary>Ends the run here (the batch's cap): a fight still on is written as lost.</summary>
    public void Cut()
    {
        if (inFight) Close(defeated: false);
    }

    private void Close(bool defeated)
    {
        var sorted = shotsOnScreen.Order().ToArray();
        fights.Add(new FightRow(run, seed, pilot, ship, fightLap, boss, (Frame - fightStart) / 60.0, hits, defeated,
            defeated ? top : double.NaN,
            BatchSummary.Percentile(sorted, 0.5), BatchSummary.Percentile(sorted, 0.9),
            sorted.Length == 0 ? 0 : (double)lowFrames / sorted.Length,
            entryCadence, entryDamage, entryDrift));
        inFight = false;
    }
}
