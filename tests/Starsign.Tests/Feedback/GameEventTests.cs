using Starsign.Engine;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Feedback;

/// <summary>The game tells its watchers what happened, where and how much, as it happens.</summary>
public class GameEventTests
{
    private static List<GameEvent> PlayUntilReload(IStoredSettings settings, int seed, int pilotSeed)
    {
        var world = GameWorld.Load(settings, seed);
        var seen = new List<GameEvent>();
        GameEvents.Of(world).Listen((in GameEvent e) => seen.Add(e));
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(pilotSeed, 0.1f));
        var firstLoad = world.Find("GameManager");
        for (int i = 0; i < 12_000 && world.Find("GameManager") == firstLoad; i++) run.Step();
        return seen;
    }

    [Fact]
    public void An_autoplayed_run_tells_of_its_shots_breaks_boss_and_hits_with_their_figures()
    {
        var settings = new MemorySettings();
        settings.SetInt("MaxScore", 300);
        var seen = PlayUntilReload(settings, 11, 5);
        var kinds = seen.Select(e => e.Kind).ToHashSet();

        Assert.Equal(GameEventKind.RunStarted, seen[0].Kind);
        Assert.Equal(GameEventKind.RunLost, seen.Last(e => e.Kind != GameEventKind.ShotFired && e.Kind != GameEventKind.MeteorHit && e.Kind != GameEventKind.ShipHit).Kind);
        foreach (var k in new[] { GameEventKind.ShotFired, GameEventKind.MeteorHit, GameEventKind.MeteorBroken, GameEventKind.BossEntered,
                     GameEventKind.BossHit, GameEventKind.ShipHit, GameEventKind.RecordPassed })
            Assert.Contains(k, kinds);

        var broken = seen.First(e => e.Kind == GameEventKind.MeteorBroken);
        Assert.Equal(100, broken.Value);
        Assert.NotNull(broken.Source);
        var boss = seen.First(e => e.Kind == GameEventKind.BossEntered);
        Assert.Equal(("Aries", 0), (boss.Name, boss.Value));
        Assert.Same(boss.Source, seen.First(e => e.Kind == GameEventKind.BossHit).Source);
        Assert.All(seen.Where(e => e.Kind == GameEventKind.BossHit), e => Assert.Equal("Boss", e.Source!.Tag));
        var beaten = seen.First(e => e.Kind == GameEventKind.BossDefeated);
        Assert.Equal(("Aries", 1500), (beaten.Name, beaten.Value));
        Assert.Same(boss.Source, beaten.Source);

        // The lives left after each hit, down to the one that lost the run.
        var lives = seen.Where(e => e.Kind == GameEventKind.ShipHit).Select(e => e.Value).ToList();
        Assert.Equal(0, lives[^1]);

        // Once a run, the moment the score first goes beyond the old best.
        var record = Assert.Single(seen, e => e.Kind == GameEventKind.RecordPassed);
        Assert.InRange(record.Value, 301, 400 + 1500);
        Assert.Equal(seen.Last(e => e.Kind == GameEventKind.RunLost).Value, settings.GetInt("MaxScore", 0));
    }

    [Fact]
    public void A_first_run_with_no_best_stored_tells_of_no_record()
    {
        var seen = PlayUntilReload(new MemorySettings(), 11, 5);
        Assert.DoesNotContain(seen, e => e.Kind == GameEventKind.RecordPassed);
        Assert.Contains(seen, e => e.Kind == GameEventKind.RunLost);
    }
}
