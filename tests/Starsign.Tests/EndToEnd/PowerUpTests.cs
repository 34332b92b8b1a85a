/*
 * Lets the autopilot play one seeded run until it has collected a booster and stored a relic, then
 * checks what the settings kept. Pickups are found from outside: active boosters are gathered
 * after each step, and when one is destroyed by a later step the ship's values before and after
 * that step are compared.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Boosters;
using Starsign.Game.Bosses;
using Starsign.Game.Pilot;
using Starsign.Game.Player;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.EndToEnd;

public sealed class PowerUpTests
{
    [Fact]
    public void An_autoplayed_run_breaks_a_booster_meteor_collects_its_booster_beats_a_boss_and_takes_its_relic()
    {
        var settings = new MemorySettings();
        // A seed whose pilot takes a planet and a relic within the eight minutes (seed 8's run,
        // with the bosses' present lives, collects no booster in them).
        var world = GameWorld.Load(settings, seed: 9);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(3));

        var boosters = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var scratch = new List<SceneObject>();
        int boostersCollected = 0;
        string? boosterSeen = null;
        // Eight minutes at 60 frames a second, 28,800 frames, at most; the loop ends early once
        // both goals are met.
        for (int frame = 0; frame < 60 * 60 * 8 && !(boostersCollected > 0 && RelicKeys(settings).Any()); frame++)
        {
            // Read before the step, since the step is what applies a pickup.
            var ship = world.FindWithTag(Tags.Player);
            var before = ship?.Get<Controller>() is { } c ? (c.life, c.ShootCadence, c.ShootSize, c.ShootDamage, ship.LocalScale.X) : default;
            run.Step();
            // A pickup leaves the scene only by touching the ship; when one goes while the ship
            // flies, the ship must have changed as its record says.
            foreach (var b in boosters)
            {
                if (!b.IsDestroyed) continue;
                var after = ship?.Get<Controller>() is { } d ? (d.life, d.ShootCadence, d.ShootSize, d.ShootDamage, ship!.LocalScale.X) : default;
                // A ship lost in this step, or one whose five values did not change, does not
                // count as a pickup.
                if (ship is { IsDestroyed: false } && !after.Equals(before))
                {
                    boostersCollected++;
                    boosterSeen = b.GetChild(Children.Picture).Image!.Sprite!.Name;
                }
            }
            // Dropped once examined, so that no booster is counted twice.
            boosters.RemoveWhere(b => b.IsDestroyed);
            scratch.Clear();
            CollectBoosters(world.Roots, scratch);
            foreach (var b in scratch) boosters.Add(b);
        }

        Assert.True(boostersCollected > 0, "no booster was collected");
        Assert.StartsWith("Booster", boosterSeen);
        Assert.True(settings.Snapshot().Any(k => k.Key.StartsWith("Boss")), "no boss was beaten");
        Assert.NotEmpty(RelicKeys(settings));
        Assert.All(RelicKeys(settings), k => Assert.Equal(1, settings.GetInt(k)));
    }

    /// <summary>
    /// A relic's key is an O, a digit and at least one character more: "O12" passes, "O1" does not.
    /// </summary>
    private static IEnumerable<string> RelicKeys(IStoredSettings s) =>
        s.Snapshot().Select(k => k.Key).Where(k => k.Length >= 3 && k[0] == 'O' && char.IsDigit(k[1]));

    private static void CollectBoosters(IReadOnlyList<SceneObject> objects, List<SceneObject> into)
    {
        foreach (var o in objects)
        {
            // An inactive object hides its whole branch, so its children are not searched either.
            if (!o.ActiveInHierarchy) continue;
            if (o.Get<BoosterScript>() is not null) into.Add(o);
            CollectBoosters(o.Children, into);
        }
    }
}
