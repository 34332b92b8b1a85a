/*
 * Checks the booster catalogue and what a pickup changes in a run. The catalogue tests read the
 * BoosterCollection held by the scene object named Names.DB and compare its records with
 * written-out values. The pickup tests have a spawner create one booster of a chosen key, set the
 * ship or controller to a starting state, call ApplyBooster directly and read the state back.
 * Physics contact is left to the last test, which moves the ship onto the pickup. Expected numbers
 * are the starting value plus the catalogue's modification, so a change to a record must be
 * carried into the tests that apply its key.
 */
using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Boosters;
using Starsign.Game.Meteors;
using Starsign.Tests.Meteors;
using Starsign.Tests.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Boosters;

public class CatalogueTests
{
    private static BoosterCollection Catalogue(RunFixture f) => f.World.Find(Names.DB)!.Require<BoosterCollection>();

    /// <summary>
    /// Keys are sorted before comparing, so the dictionary's own order does not matter. The counts
    /// follow the keys: key 1 has five modifications, the other colours two and the planets four.
    /// </summary>
    [Fact]
    public void The_catalogue_holds_twelve_records_from_colours_to_planets()
    {
        var db = Catalogue(new RunFixture());
        Assert.Equal(Enumerable.Range(0, 12), db.objects.Keys.Order());
        Assert.Equal(
            ["ROJO", "AMARILLO", "MORADO", "ROSA", "BoosterMercurio", "BoosterJupiter", "BoosterUrano", "BoosterNeptuno",
             "BoosterVenus", "BoosterSaturno", "BoosterMarte", "BoosterTierra"],
            Enumerable.Range(0, 12).Select(k => db.objects[k].img));
        Assert.Equal([2, 5, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4], Enumerable.Range(0, 12).Select(k => db.objects[k].mods.Count));
        // Every record has a list of its own.
        Assert.Equal(12, db.objects.Values.Select(o => o.mods).Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Theory]
    [InlineData(4, "NAVE VIDA 1|NAVE TAMANO 0.1|DISPARO TAMANO 0.1|DISPARO CADENCIA 0.3")]
    [InlineData(1, "NAVE TAMANO -0.1|NAVE VELOCIDAD 0.05|DISPARO VELOCIDAD 0.05|DISPARO CADENCIA -0.01|DISPARO DISTANCIA -0.2")]
    [InlineData(2, "ENEMIGOS TAMANO 0.1|ENEMIGOS VELOCIDAD -0.05")]
    [InlineData(7, "NAVE VELOCIDAD 0.6|NAVE TAMANO -0.2|DISPARO VELOCIDAD -0.06|DISPARO CADENCIA -0.6")]
    [InlineData(9, "DISPARO DANO -1|DISPARO TAMANO -0.4|DISPARO VELOCIDAD 0.06|DISPARO CADENCIA -0.6")]
    [InlineData(11, "DISPARO DANO 2|NAVE TAMANO 0.2|DISPARO TAMANO 0.06|DISPARO CADENCIA 0.6")]
    public void A_record_lists_its_modifications_in_order(int key, string mods)
    {
        var db = Catalogue(new RunFixture());
        // Each row is written as target, type and amount, so "NAVE VIDA 1" becomes ("NAVE",
        // "VIDA", 1). Parsing is culture-invariant because a comma-decimal locale would misread
        // "0.1". The floats are then compared exactly, and in list order.
        var expected = mods.Split('|').Select(m => m.Split(' ')).Select(p => (p[0], p[1], float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, db.objects[key].mods.Select(m => (m.target, m.type, m.modification)));
    }

    /// <summary>
    /// Boosters hold the catalogue's own list, not a copy, so code that edits the modifications
    /// through one pickup would change the record for later pickups of that key too.
    /// </summary>
    [Fact]
    public void Two_boosters_of_one_key_share_the_catalogue_list()
    {
        var (_, spawner) = SpawnerScene.Make();
        spawner.CreateNewBooster(1, 0, 4, Vector3.Zero);
        spawner.CreateNewBooster(1, 0, 4, Vector3.Zero);
        var lists = spawner.SceneObject.Children.Select(o => o.Require<BoosterScript>().obj.mods).ToArray();
        Assert.Same(lists[0], lists[1]);
        Assert.Same(spawner.World.Find(Names.DB)!.Require<BoosterCollection>().objects[4].mods, lists[0]);
        Assert.Equal(("NAVE", "VIDA", 1f), (lists[0][0].target, lists[0][0].type, lists[0][0].modification));
    }
}

public class PickupTests
{
    /// <summary>
    /// The tuning callback runs before the booster exists, so a test can add objects to the world
    /// first. Single throws unless the booster is the spawner's one child, which keeps a test from
    /// acting on the wrong pickup.
    /// </summary>
    private static (RunFixture f, spawneScript spawner, BoosterScript booster) Pickup(int key, Action<RunFixture>? tune = null)
    {
        var (f, spawner) = SpawnerScene.Make();
        tune?.Invoke(f);
        // Far from the ship: it is collected only when a test says so.
        spawner.CreateNewBooster(1.5f, 5, key, new Vector3(2, 3, 0));
        return (f, spawner, spawner.SceneObject.Children.Single().Require<BoosterScript>());
    }

    /// <summary>
    /// The limit looks at the scale before the change, so a step may overshoot it: 1.7 grows by 0.2
    /// to 1.9, while 1.75 is already at the limit and stays. Going down, 0.2 may still shrink, and
    /// key 7 takes it to 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 5, 1.9f)]
    [InlineData(1.75f, 5, 1.75f)]
    [InlineData(1.74f, 4, 1.84f)]
    [InlineData(0.3f, 6, 0.2f)]
    [InlineData(0.25f, 7, 0.05f)]
    [InlineData(0.2f, 7, 0f)]
    public void Ship_size_limits_are_tested_before_the_change(float scale, int key, float after)
    {
        var (f, _, b) = Pickup(key);
        f.Ship.LocalScale = new Vector3(scale, scale, 1);
        b.ApplyBooster();
        Assert.Equal(after, f.Ship.LocalScale.X, 5);
        Assert.Equal(after, f.Ship.LocalScale.Y, 5);
        Assert.Equal(1f, f.Ship.LocalScale.Z);
        // A scale left under the minimum lasts until the next frame, which brings X and Y back to
        // 0.2 and leaves Z at 1.
        if (after < 0.2f)
        {
            f.Frame();
            Assert.Equal(new Vector3(0.2f, 0.2f, 1), f.Ship.LocalScale);
        }
    }

    /// <summary>
    /// The test is for exactly twelve, made on the count after the booster. Going from 12 to 13
    /// unlocks nothing, while key 8, which leaves lives alone, still unlocks at 12, so the check
    /// does not depend on the booster having added a life.
    /// </summary>
    [Theory]
    [InlineData(11, 4, 12, true)]
    [InlineData(10, 5, 12, true)]
    [InlineData(10, 4, 11, false)]
    [InlineData(12, 4, 13, false)]
    [InlineData(12, 8, 12, true)]
    public void Exactly_twelve_lives_after_a_booster_unlocks_ship_eleven(int lives, int key, int after, bool unlocked)
    {
        var (f, _, b) = Pickup(key);
        f.Ctrl.life = lives;
        b.ApplyBooster();
        Assert.Equal(after, f.Ctrl.life);
        Assert.Equal(unlocked, f.Settings.HasKey("11"));
        if (unlocked) Assert.Equal(1, f.Settings.GetInt("11"));
    }

    [Fact]
    public void Venus_makes_shots_faster_firing_smaller_and_weaker()
    {
        var (f, _, b) = Pickup(8);
        (f.Ctrl.ShootSpeed, f.Ctrl.ShootSize, f.Ctrl.ShootCadence, f.Ctrl.ShootDamage) = (new Vector2(0, 0.5f), 1, 0.5f, 1);
        b.ApplyBooster();
        // The speed change goes to both components, so X leaves 0 as well: 0 + 0.03 here and 0.5 +
        // 0.03 for Y.
        Assert.Equal(0.03f, f.Ctrl.ShootSpeed.X, 6);
        Assert.Equal(0.53f, f.Ctrl.ShootSpeed.Y, 6);
        Assert.Equal(0.8f, f.Ctrl.ShootSize, 6);
        Assert.Equal(0.2f, f.Ctrl.ShootCadence, 6);
        Assert.Equal(0.5f, f.Ctrl.ShootDamage, 6);
        Assert.Equal((3, 10f), (f.Ctrl.life, f.Ctrl.velocity));
    }

    [Theory]
    [InlineData(0.8f, 8)]  // Venus: 0.3, not a floor of 0.5
    [InlineData(0.6f, 8)]
    [InlineData(1.5f, 9)]  // Saturno
    [InlineData(2f, 9)]
    [InlineData(1f, 10)]   // Marte adds
    [InlineData(0.3f, 11)] // Tierra adds
    public void Shot_damage_that_stays_above_zero_is_the_plain_sum(float damage, int key)
    {
        var (f, _, b) = Pickup(key);
        f.Ctrl.ShootDamage = damage;
        b.ApplyBooster();
        // The step comes from the catalogue so that the expected value is the same float addition,
        // which lets the next line compare without a tolerance. Single also requires the record to
        // have exactly one damage row.
        float step = f.World.Find(Names.DB)!.Require<BoosterCollection>().objects[key].mods.Single(m => m.type == "DANO").modification;
        Assert.Equal(damage + step, f.Ctrl.ShootDamage);
    }

    /// <summary>
    /// The floor replaces a result of zero or less: 1 - 1 gives 0 and 0.3 - 1 gives -0.7, and both
    /// end at DamageFloor. Sums above zero are left as they are.
    /// </summary>
    [Theory]
    [InlineData(1f, 9)]   // Saturno: exactly 0
    [InlineData(0.5f, 8)] // Venus: exactly 0
    [InlineData(0.3f, 9)] // below 0
    [InlineData(0.3f, 8)]
    public void Shot_damage_a_booster_would_take_to_zero_or_below_keeps_a_small_positive_floor(float damage, int key)
    {
        var (f, _, b) = Pickup(key);
        f.Ctrl.ShootDamage = damage;
        b.ApplyBooster();
        Assert.Equal(BoosterScript.DamageFloor, f.Ctrl.ShootDamage);
        Assert.True(f.Ctrl.ShootDamage > 0);
    }

    /// <summary>
    /// If the floor were higher than some positive sum, a ship raised to the floor would end
    /// stronger than one that had kept a little damage. For a step of -0.5 the least positive sum
    /// is about 0.00000006, so the floor has to be at or under that.
    /// </summary>
    [Fact]
    public void The_floor_is_no_more_than_any_positive_damage_a_weakening_booster_leaves()
    {
        var (f, _, _) = Pickup(8);
        var db = f.World.Find(Names.DB)!.Require<BoosterCollection>();
        var steps = db.objects.Values.SelectMany(o => o.mods).Where(m => m.type == "DANO" && m.modification < 0)
            .Select(m => m.modification).Distinct().ToArray();
        // Without a weakening record the loop below would pass having checked nothing.
        Assert.NotEmpty(steps);
        // The least positive sum of a step c comes from the number just above -c.
        foreach (var c in steps) Assert.True(MathF.BitIncrement(-c) + c >= BoosterScript.DamageFloor, $"step {c}");
        Assert.True(BoosterScript.DamageFloor > 0);
    }

    [Fact]
    public void A_more_weakened_ship_never_ends_stronger_after_the_same_boosters()
    {
        // Pairs of ships a little apart, each given the same random run of damage boosters.
        var random = new Random(7);
        // These are the keys whose records change shot damage, two lowering it and two raising it.
        int[] damageKeys = [8, 9, 10, 11];
        var (f, _, b) = Pickup(8);
        for (int trial = 0; trial < 300; trial++)
        {
            float weaker = (float)random.NextDouble() * 2.5f;
            float stronger = weaker + (float)random.NextDouble() * 0.6f;
            // The array fixes one run of one to five keys. Left lazy, the query would draw new
            // random numbers for each ship and the two would no longer get the same boosters.
            var keys = Enumerable.Range(0, 1 + random.Next(5)).Select(_ => damageKeys[random.Next(4)]).ToArray();
            Assert.True(Applied(weaker) <= Applied(stronger), $"{weaker} vs {stronger} after {string.Join(",", keys)}");

            // Only damage is reset between runs. Speed, size and cadence keep drifting over the
            // trials, which is harmless because damage is all that gets compared.
            float Applied(float start)
            {
                f.Ctrl.ShootDamage = start;
                foreach (var key in keys)
                {
                    // Swapping the record lets one pickup object stand for the whole run of
                    // boosters.
                    b.obj = Catalogue().objects[key];
                    b.ApplyBooster();
                }
                return f.Ctrl.ShootDamage;
            }
        }

        BoosterCollection Catalogue() => f.World.Find(Names.DB)!.Require<BoosterCollection>();
    }

    [Fact]
    public void Neptuno_brings_the_cadence_below_zero_and_the_ship_fires_every_step()
    {
        var (f, _, b) = Pickup(7);
        b.ApplyBooster();
        Assert.Equal(-0.1f, f.Ctrl.ShootCadence, 6);
        Assert.Equal(10.6f, f.Ctrl.velocity, 5);
        // Shots are counted by the one-shot sounds the ship plays.
        int sounds = f.Ship.Audio!.OneShotCount;
        float fixedAt = f.World.Time.FixedTime;
        f.Frames(30);
        // Frames and fixed steps need not match in number, so the steps are worked out from the
        // fixed time that passed, at 0.02 seconds each. Rounding absorbs float error in the
        // division.
        int steps = (int)MathF.Round((f.World.Time.FixedTime - fixedAt) / 0.02f);
        Assert.Equal(steps, f.Ship.Audio.OneShotCount - sounds);
    }

    /// <summary>
    /// Size and speed are handled separately: the spawner at scale 2 is past the cap and does not
    /// grow, yet its speed variation still drops by 0.05, from 0.5 to 0.45.
    /// </summary>
    [Fact]
    public void The_spawner_rows_change_every_spawner_and_cap_their_size()
    {
        var (f, spawner, b) = Pickup(2, r =>
        {
            // The second spawner needs the spawn tag and its own script to count as a spawner, and
            // must exist before the booster is applied.
            var second = r.World.CreateObject("Big spawner", r.Spawners);
            second.Tag = Tags.Spawn;
            second.LocalScale = new Vector3(2, 2, 1);
            second.Add<spawneScript>().variationVelocityX = 0.5f;
        });
        var other = f.World.Find("Big spawner")!;
        spawner.variationVelocityX = 0.1f;
        b.ApplyBooster();
        Assert.Equal(1.1f, spawner.SceneObject.LocalScale.X, 6);
        Assert.Equal(new Vector3(2, 2, 1), other.LocalScale);
        Assert.Equal(0.05f, spawner.variationVelocityX, 6);
        Assert.Equal(0.45f, other.Require<spawneScript>().variationVelocityX, 6);
    }

    [Fact]
    public void The_colour_boosters_reach_the_remaining_rows()
    {
        var (f, spawner, b) = Pickup(1);
        (f.Ctrl.ShootDistance, f.Ctrl.ShootCadence) = (50, 0.5f);
        b.ApplyBooster();
        Assert.Equal((49.8f, 0.49f, 10.05f), (f.Ctrl.ShootDistance, f.Ctrl.ShootCadence, f.Ctrl.velocity));
        Assert.Equal(new Vector2(0.05f, 1.05f), f.Ctrl.ShootSpeed);
        Assert.Equal(0.9f, f.Ship.LocalScale.X, 6);

        var (g, s2, rosa) = Pickup(3);
        rosa.ApplyBooster();
        Assert.Equal((1.1f, 51.5f), (g.Ctrl.ShootSize, g.Ctrl.ShootDistance));
        // No booster row touches the spawn interval, but the row exists.
        float interval = s2.timeToSpawn;
        // This handmade record reaches the spawn interval row. Its second modification has a type
        // that matches nothing for the ship and must be passed over without an error.
        var timing = new BoosterCollection.Object("test", [new BoosterCollection.Mod("ENEMIGOS", "CADENCIA", -0.25f), new BoosterCollection.Mod("NAVE", "NADA", 5)]);
        rosa.obj = timing;
        rosa.ApplyBooster();
        Assert.Equal(interval - 0.25f, s2.timeToSpawn);
    }

    /// <summary>
    /// Movement goes by frame and ignores the time scale: ten frames move it down 0.1 and turn the
    /// picture by 50. The turn is on the picture child, so the pickup's own rotation stays 0.
    /// </summary>
    [Fact]
    public void A_pickup_drifts_down_and_spins_its_picture_even_while_paused()
    {
        var (f, _, b) = Pickup(4);
        var start = b.SceneObject.Position;
        f.World.Time.TimeScale = 0;
        f.Frames(10);
        Assert.Equal(start.Y - 0.1f, b.SceneObject.Position.Y, 5);
        Assert.Equal(start.X, b.SceneObject.Position.X);
        Assert.Equal(50f, b.SceneObject.GetChild(Children.Picture).Rotation, 4);
        Assert.Equal(0f, b.SceneObject.Rotation);
        Assert.Equal("BoosterMercurio", b.img.Sprite!.Name);
        Assert.Equal(1.3f, b.SceneObject.LocalScale.X, 6);
        Assert.Equal(1.3f, b.SceneObject.LocalScale.Y, 6);
    }

    [Fact]
    public void Only_the_ship_collects_a_pickup()
    {
        var (f, _, b) = Pickup(4);
        var at = new Vector2(b.SceneObject.Position.X, b.SceneObject.Position.Y);
        // Three objects with other tags are laid exactly on the pickup, so contact is certain and
        // the tag alone decides.
        var others = new[] { f.Tagged(Tags.Enemy, at), f.Tagged(Tags.BulletLimit, at), f.Tagged(Tags.Spawn, at) };
        f.PhysicsStep();
        Assert.False(b.SceneObject.IsDestroyed);
        Assert.Equal(3, f.Ctrl.life);

        // They are removed first so that the ship meets the pickup alone and the step from 3 to 4
        // lives comes from key 4.
        foreach (var o in others) f.World.Destroy(o);

        f.Ship.Position = b.SceneObject.Position;
        f.PhysicsStep();
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Equal(4, f.Ctrl.life);
    }
}
