/*
 * Tests the meteor spawner, the meteors and the boosters they release. SpawnerScene.Make builds a
 * run around one spawner and gives it the meteor and booster templates made here. Spawner tests
 * either let frames run so that the spawner makes its own attempts, or call its creating methods
 * directly. Meteor tests mostly clone and load one meteor through SpawnerScene.Meteor, then damage
 * it by SetDamage or by a contact resolved in PhysicsStep. Meteors and released boosters both
 * become children of the spawner's object, so that list is where the tests count and search.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Boosters;
using Starsign.Game.Meteors;
using Starsign.Tests.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Meteors;

/// <summary>A run with one active spawner, tagged "Spawn", under the game manager's spawners, away from the ship.</summary>
internal static class SpawnerScene
{
    public static readonly string[] Frames = ["b0", "b1", "b2", "b3", "b4", "b5", "b6"];

    public static (RunFixture f, spawneScript spawner) Make(Action<spawneScript>? tune = null, int seed = 1)
    {
        // Assigned inside the callback, so the return below relies on RunFixture running that
        // callback before its constructor ends.
        spawneScript spawner = null!;
        var f = new RunFixture(r =>
        {
            var o = r.World.CreateObject("Spawner", r.Spawners);
            o.Tag = Tags.Spawn;
            o.LocalPosition = new Vector3(1, 4, 0);
            spawner = o.Add<spawneScript>();
            spawner.Enemy = MeteorTemplate();
            spawner.Booster = BoosterTemplate();
            // So long an interval keeps the spawner's own attempts out of the short time a test
            // runs, leaving under it what the test creates. The tune callback comes after this
            // line and can shorten the interval again.
            spawner.timeToSpawn = 1000;
            tune?.Invoke(spawner);
            // Out of the meteors' way.
            r.Ship.LocalPosition = new Vector3(-50, 0, 0);
        }, seed);
        return (f, spawner);
    }

    public static SceneObject MeteorTemplate()
    {
        var t = SceneObject.Template("Meteor");
        t.Tag = Tags.Enemy;
        t.AddCircle(0.2f);
        t.AddChild("Look").AddImage(RunFixture.Picture);
        var e = t.Add<EnemyScript>();
        // Seven separate sprites, b0 to b6, of one pixel each. Only their names matter: the
        // break-up test recognises the frames and their order by name.
        var d = Frames.Select(n => new Sprite(n, 1, 1, new byte[4])).ToArray();
        (e.destrution0, e.destrution1, e.destrution2, e.destrution3, e.destrution4, e.destrution5, e.destrution6) =
            (d[0], d[1], d[2], d[3], d[4], d[5], d[6]);
        return t;
    }

    public static SceneObject BoosterTemplate()
    {
        var t = SceneObject.Template("Booster");
        t.AddCircle(0.2f);
        t.AddChild("Look").AddImage(RunFixture.Picture);
        t.Add<BoosterScript>();
        return t;
    }

    /// <summary>
    /// The life argument is a variation added to the loader's base and not the final value: 0 gives
    /// a life of 2 and 1 gives 3. A booster meteor gets one and a half times that, so 3 and 4.5.
    /// </summary>
    public static EnemyScript Meteor(spawneScript spawner, int life = 0, bool booster = false)
    {
        var m = spawner.World.Clone(spawner.Enemy, spawner.SceneObject).Require<EnemyScript>();
        m.LoadEnemy(0, life, Vector2.Zero, 0, 0, booster);
        return m;
    }
}

public class SpawnerTests
{
    [Fact]
    public void At_full_chance_every_attempt_makes_a_meteor()
    {
        var (f, spawner) = SpawnerScene.Make(s => { s.timeToSpawn = 0.5f; s.basicProbablyToSpawn = 100; });
        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            int before = spawner.SceneObject.ChildCount;
            f.Frame();
            if (spawner.SceneObject.ChildCount > before) times.Add(f.World.Time.TimeExact);
        }
        // 200 frames of 1/60 s last about 3.33 s. Six gaps of at most 0.517 s need 3.1 s, so six
        // spawns must fit even when each is a frame late.
        Assert.True(times.Count >= 6);
        // timeToSpawn plus part of a frame apart.
        foreach (var gap in times.Zip(times.Skip(1), (a, b) => b - a))
            Assert.InRange(gap, 0.5, 0.5 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void A_miss_raises_the_chance_by_the_step_and_a_success_brings_it_back()
    {
        // With an interval of 0 each frame makes one attempt, so each pass of the loop is either a
        // hit or a miss.
        var (f, spawner) = SpawnerScene.Make(s => { s.timeToSpawn = 0; s.basicProbablyToSpawn = 10; s.upProblabilyValue = 7; });
        int hits = 0, misses = 0;
        for (int i = 0; i < 300; i++)
        {
            // Read before the frame, because a miss is judged against the chance it was drawn
            // with: from 10 the chance goes to 17, then 24, until a hit puts it back to 10.
            float chance = spawner.probablyToSpawn;
            int before = spawner.SceneObject.ChildCount;
            f.Frame();
            if (spawner.SceneObject.ChildCount > before)
            {
                hits++;
                Assert.Equal(10f, spawner.probablyToSpawn);
            }
            else
            {
                misses++;
                Assert.Equal(chance + 7, spawner.probablyToSpawn);
            }
        }
        // Makes sure that both branches above were really exercised; a run of only misses or only
        // hits would prove half of the rule.
        Assert.True(hits > 10 && misses > 10);
    }

    [Theory]
    [InlineData(0f, 5, 40)]
    [InlineData(-1f, 0, 0)]
    public void A_chance_of_zero_still_wins_on_a_zero_draw_and_below_zero_never(float chance, int least, int most)
    {
        // A step of 0 keeps the chance fixed, so all 2000 frames draw against the same value.
        // Between 5 and 40 wins is 0.25 to 2 percent, what a rare draw of zero gives; at -1 not
        // even that draw wins.
        var (f, spawner) = SpawnerScene.Make(s => { s.timeToSpawn = 0; s.basicProbablyToSpawn = chance; s.upProblabilyValue = 0; });
        f.Frames(2000);
        Assert.InRange(spawner.SceneObject.ChildCount, least, most);
    }

    [Fact]
    public void At_time_scale_zero_no_attempt_is_made()
    {
        var (f, spawner) = SpawnerScene.Make(s => { s.timeToSpawn = 0.1f; s.basicProbablyToSpawn = 100; });
        f.World.Time.TimeScale = 0;
        // 120 frames are 2 s of unscaled time, twenty times the interval. At full chance a single
        // attempt would leave a child, so an empty list means that the clock stood still.
        f.Frames(120);
        Assert.Equal(0, spawner.SceneObject.ChildCount);
    }

    [Fact]
    public void Without_spread_every_meteor_gets_the_base_values()
    {
        var (_, spawner) = SpawnerScene.Make(s =>
        {
            (s.RandomVariationVelocityX, s.RandomVariationVelocityY, s.RandomVariationSize, s.RandomVariationRotation) = (0, 0, 0, 0);
            (s.variationVelocityX, s.variationVelocityY, s.variationSize, s.variationRotation, s.variationLife) = (0.01f, 0.03f, 0.4f, 2, 1);
        });
        for (int i = 0; i < 3; i++) spawner.CreateEnemy(false);
        Assert.Equal(3, spawner.SceneObject.ChildCount);
        foreach (var o in spawner.SceneObject.Children)
        {
            var m = o.Require<EnemyScript>();
            // Shows the fixed offsets the loader adds to the variations: life 1 + 2, vertical
            // speed 0.03 + 0.1, size 0.4 + 1 and rotation 2 + 3.
            Assert.Equal((3f, new Vector2(0.01f, 0.03f + 0.1f), new Vector2(1.4f, 1.4f), 5f), (m.Life, m.Velocity, m.Size, m.RotationVelocity));
            Assert.Equal(new Vector3(1.4f, 1.4f, 1), o.LocalScale);
        }
    }

    [Fact]
    public void Spread_values_stay_within_their_bounds()
    {
        var (_, spawner) = SpawnerScene.Make(s =>
            (s.variationVelocityX, s.variationVelocityY, s.variationSize, s.variationRotation) = (0.01f, 0.03f, 0.4f, 2));
        for (int i = 0; i < 50; i++) spawner.CreateEnemy(false);
        foreach (var o in spawner.SceneObject.Children)
        {
            var m = o.Require<EnemyScript>();
            // Each margin is the variation times a spread, plus that spread. For X it is 0.01 *
            // 0.02 + 0.02 = 0.0202, so the speed lies between -0.0102 and 0.0302 and may change
            // sign. The test does not set the RandomVariation fields, so these limits depend on
            // their defaults in spawneScript.
            Assert.InRange(m.Velocity.X, 0.01f - 0.01f * 0.02f - 0.02f, 0.01f + 0.01f * 0.02f + 0.02f);
            Assert.InRange(m.Velocity.Y, 0.13f - 0.03f * 0.02f - 0.02f, 0.13f + 0.03f * 0.02f + 0.02f);
            Assert.InRange(m.Size.X, 1.4f - 0.4f * 0.05f - 0.05f, 1.4f + 0.4f * 0.05f + 0.05f);
            Assert.InRange(m.RotationVelocity, 5f - 2 * 10 - 10, 5f + 2 * 10 + 10);
        }
    }

    [Fact]
    public void About_one_spawn_in_fifteen_is_a_booster_meteor()
    {
        var (_, spawner) = SpawnerScene.Make();
        for (int i = 0; i < 1500; i++) spawner.Spawn();
        int boosters = spawner.SceneObject.Children.Count(o => o.Require<EnemyScript>().BoosterEnemy);
        // The mean is 1500 / 15 = 100 with a standard deviation near 10, so the range leaves about
        // four deviations below and five above.
        Assert.InRange(boosters, 60, 150);
    }

    [Fact]
    public void A_booster_takes_the_meteor_place_a_little_smaller()
    {
        var (_, spawner) = SpawnerScene.Make();
        var pos = new Vector3(-1.5f, 2.25f, 0);
        spawner.CreateNewBooster(1.3f, 4, 8, pos);
        // Single also fails if the call leaves a meteor or a second booster under the spawner.
        var booster = spawner.SceneObject.Children.Single();
        var b = booster.Require<BoosterScript>();
        // The size of 1.3 loses 0.2. Six decimals are compared because the subtraction is not
        // exact in single precision.
        Assert.Equal(1.1f, booster.LocalScale.X, 6);
        Assert.Equal(1.1f, booster.LocalScale.Y, 6);
        Assert.Equal(pos, booster.Position);
        Assert.Equal(("BoosterVenus", 4f), (b.obj.img, b.RotationVelocity));
        Assert.Equal("BoosterVenus", b.img.Sprite!.Name);
    }
}

public class MeteorTests
{
    /// <summary>
    /// The order is part of the test: a booster meteor of type n must show the picture at index n -
    /// 1, so type 1 is MeteorMercurio and type 8 is MeteorTierra.
    /// </summary>
    private static readonly string[] Planets =
        ["MeteorMercurio", "MeteorJupiter", "MeteorUrano", "MeteorNeptuno", "MeteorVenus", "MeteorSaturno", "MeteorMarte", "MeteorTierra"];

    [Fact]
    public void An_ordinary_load_adds_the_fixed_offsets()
    {
        var (_, spawner) = SpawnerScene.Make();
        var m = SpawnerScene.Meteor(spawner);
        // All variations are zero, so these values are purely what LoadEnemy adds by itself.
        Assert.Equal((2f, new Vector2(0, 0.1f), Vector2.One, 3f, false), (m.Life, m.Velocity, m.Size, m.RotationVelocity, m.BoosterEnemy));
        Assert.Equal("meteoro", m.SceneObject.GetChild(Children.Picture).Image!.Sprite!.Name);
        Assert.Equal(Vector3.One, m.SceneObject.LocalScale);
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 4.5f)]
    public void A_booster_load_is_half_again_as_tough_and_shows_its_planet(int variation, float life)
    {
        var (_, spawner) = SpawnerScene.Make();
        var types = new HashSet<int>();
        // The type is drawn at random on each load. If the eight types are equally likely, 80
        // loads miss one of them only about once in 5000 runs.
        for (int i = 0; i < 80; i++)
        {
            var m = SpawnerScene.Meteor(spawner, variation, booster: true);
            Assert.Equal(life, m.Life);
            Assert.InRange(m.type, 1, 8);
            Assert.Equal(Planets[m.type - 1], m.SceneObject.GetChild(Children.Picture).Image!.Sprite!.Name);
            types.Add(m.type);
        }
        Assert.Equal(8, types.Count);
    }

    [Fact]
    public void Another_type_keeps_the_template_values()
    {
        var (_, spawner) = SpawnerScene.Make();
        var m = spawner.World.Clone(spawner.Enemy, spawner.SceneObject).Require<EnemyScript>();
        // Every argument after the type differs from the template's value, so applying any one of
        // them would show in the comparison below.
        m.LoadEnemy(2, 5, new Vector2(1, 1), 3, 3, true);
        Assert.Equal((1f, Vector2.Zero, 0f, false), (m.Life, m.Velocity, m.RotationVelocity, m.BoosterEnemy));
        Assert.Same(RunFixture.Picture, m.SceneObject.GetChild(Children.Picture).Image!.Sprite);
    }

    [Fact]
    public void A_meteor_count_at_the_32_bit_limit_stays_there()
    {
        var (f, spawner) = SpawnerScene.Make();
        // One more kill added without a check would wrap the counter round to int.MinValue.
        f.Settings.SetInt("enemies", int.MaxValue);
        var m = SpawnerScene.Meteor(spawner);
        var at = new Vector2(m.SceneObject.Position.X, m.SceneObject.Position.Y);
        // Held still, so that the shot placed on its centre overlaps it during the single physics
        // step.
        m.Velocity = Vector2.Zero;
        f.LoadedShot(f.ShotTemplate, at, Vector2.Zero, damage: 50);
        f.PhysicsStep();
        // Proves that the meteor was really shot down; without this an unchanged counter would say
        // nothing.
        Assert.False(m.SceneObject.Shape!.Enabled);
        Assert.Equal(int.MaxValue, f.Settings.GetInt("enemies"));
    }

    [Fact]
    public void A_fatal_shot_scores_once_counts_once_and_still_flashes()
    {
        var (f, spawner) = SpawnerScene.Make();
        f.Settings.SetInt("enemies", 41);
        var m = SpawnerScene.Meteor(spawner);
        var look = m.SceneObject.GetChild(Children.Picture).Image!;
        var at = new Vector2(m.SceneObject.Position.X, m.SceneObject.Position.Y);
        m.Velocity = Vector2.Zero;
        f.LoadedShot(f.ShotTemplate, at, Vector2.Zero, damage: 2);
        // Either shot alone is fatal to a life of 2, and both touch the meteor in the same step.
        // The second must add neither score nor count, hence 100 points and 41 + 1 = 42.
        f.LoadedShot(f.ShotTemplate, at, Vector2.Zero, damage: 2);
        f.PhysicsStep();
        Assert.Equal(new Color(1, 0, 0, 1), look.Color);
        Assert.Equal(100, f.Gm.actualScore);
        // The last seven characters are the fixed label; the score stands before it.
        Assert.Equal(" :SCORE", f.Gm.scoreText.Text[^7..]);
        Assert.Equal(42, f.Settings.GetInt("enemies"));
        Assert.False(m.SceneObject.Shape!.Enabled);
        Assert.DoesNotContain(spawner.SceneObject.Children, o => o.Get<BoosterScript>() is not null);
        f.Frames(6);
        Assert.Equal(Color.White, look.Color);
        // Two more seconds outlast the break-up of roughly one second, so a second score or count
        // at its end would be caught.
        f.Frames(120);
        Assert.Equal(100, f.Gm.actualScore);
        Assert.Equal(42, f.Settings.GetInt("enemies"));
    }

    [Fact]
    public void A_hit_that_leaves_life_only_flashes()
    {
        var (f, spawner) = SpawnerScene.Make();
        var m = SpawnerScene.Meteor(spawner, life: 1);
        m.SetDamage(1);
        Assert.Equal(2f, m.Life);
        Assert.Equal(new Color(1, 0, 0, 1), m.SceneObject.GetChild(Children.Picture).Image!.Color);
        Assert.True(m.SceneObject.Shape!.Enabled);
        Assert.False(m.destroyed);
        Assert.Equal(0, f.Gm.actualScore);
    }

    [Theory]
    [InlineData(1, "BoosterMercurio")]
    [InlineData(5, "BoosterVenus")]
    [InlineData(8, "BoosterTierra")]
    public void A_broken_booster_meteor_releases_its_planet_where_it_was(int type, string booster)
    {
        var (_, spawner) = SpawnerScene.Make();
        var m = SpawnerScene.Meteor(spawner, booster: true);
        // Loading draws a random type, so it is overwritten afterwards to make the released planet
        // predictable.
        m.type = type;
        m.Size = new Vector2(1.3f, 1.3f);
        m.SceneObject.Position = new Vector3(0.5f, -1, 0);
        // Damage of 10 exceeds the booster meteor's life of 3. No frame runs before the search
        // below, so the booster must be released within this call.
        m.SetDamage(10);
        var released = spawner.SceneObject.Children.Single(o => o.Get<BoosterScript>() is not null);
        Assert.Equal(booster, released.Require<BoosterScript>().obj.img);
        Assert.Equal(new Vector3(0.5f, -1, 0), released.Position);
        Assert.Equal(1.1f, released.LocalScale.X, 6);
        // The booster takes over the meteor's own rotation speed, the 3 it got when loaded.
        Assert.Equal(3f, released.Require<BoosterScript>().RotationVelocity);
    }

    [Theory]
    [InlineData(Tags.Protection, 1)]
    [InlineData(Tags.BulletLimit, 0)]
    public void The_shield_and_the_edge_remove_a_meteor_at_once_without_score(string tag, int stopped)
    {
        var (f, spawner) = SpawnerScene.Make();
        // A booster meteor is used so that a wrongly released booster would show among the living
        // children checked at the end.
        var m = SpawnerScene.Meteor(spawner, booster: true);
        m.Velocity = Vector2.Zero;
        var p = m.SceneObject.Position;
        f.Tagged(tag, new Vector2(p.X, p.Y));
        f.PhysicsStep();
        Assert.True(m.SceneObject.IsDestroyed);
        Assert.Equal(stopped, f.Settings.GetInt("enemiesStoppedWhitProtection", 0));
        // The kill counter is not even created, so removal by shield or edge does not count as a
        // kill.
        Assert.False(f.Settings.HasKey("enemies"));
        Assert.Equal(0, f.Gm.actualScore);
        Assert.DoesNotContain(spawner.SceneObject.Children, o => !o.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void A_meteor_falls_with_the_time_scale_and_spins_without_it(float timeScale)
    {
        var (f, spawner) = SpawnerScene.Make();
        var m = SpawnerScene.Meteor(spawner);
        m.Velocity = new Vector2(0.02f, 0.05f);
        var start = m.SceneObject.Position;
        f.World.Time.TimeScale = timeScale;
        f.Frames(10);
        var p = m.SceneObject.Position;
        // The speed is a distance per frame, scaled by the time scale and subtracted: positive
        // values move left and down. At scale 0.3, ten frames at 0.05 lower the meteor by 0.15.
        Assert.Equal(start.X - 10 * 0.02f * timeScale, p.X, 4);
        Assert.Equal(start.Y - 10 * 0.05f * timeScale, p.Y, 4);
        // The picture turns by 3 per frame at any time scale, so ten frames give 30 even when
        // paused. Only the child turns; the meteor's own object stays at 0.
        Assert.Equal(30f, m.SceneObject.GetChild(Children.Picture).Rotation, 4);
        Assert.Equal(0f, m.SceneObject.Rotation);
    }

    [Fact]
    public void The_break_up_shows_seven_frames_a_step_apart_then_reports_and_goes()
    {
        var (f, spawner) = SpawnerScene.Make();
        var m = SpawnerScene.Meteor(spawner);
        m.Velocity = new Vector2(0, 0.05f);
        // These two values put the run into the Aries fight, without which the flag checked at the
        // end would not be expected to fall.
        f.Gm.indexBosses = 1;
        f.Gm.isInterBosses = false;
        m.SetDamage(5);
        var look = m.SceneObject.GetChild(Children.Picture).Image!;
        var shown = new List<(string sprite, int step)>();
        int step = 0;
        float fixedAt = f.World.Time.FixedTime;
        // The limit of 200 frames ends the loop with a failed assertion instead of hanging if the
        // meteor never goes.
        while (!m.SceneObject.IsDestroyed && step < 200)
        {
            f.Frame();
            if (f.World.Time.FixedTime != fixedAt)
            {
                // A frame of 1/60 s is shorter than a step of 0.02 s, so some frames hold no step
                // at all. Dividing the elapsed physics time by 0.02 gives the number of steps, and
                // rounding removes the single-precision error.
                step += (int)MathF.Round((f.World.Time.FixedTime - fixedAt) / 0.02f);
                fixedAt = f.World.Time.FixedTime;
            }
            // Records a sprite only when it changes. Starting from "meteoro" keeps the ordinary
            // picture, which may still show at first, out of the list.
            if (look.Sprite!.Name != (shown.Count > 0 ? shown[^1].sprite : "meteoro")) shown.Add((look.Sprite.Name, step));
        }
        Assert.Equal(SpawnerScene.Frames, shown.Select(s => s.sprite));
        Assert.Equal(1, shown[0].step);
        // Frames 0.15 s apart in physics time: 7 or 8 steps of 0.02 s.
        foreach (var gap in shown.Zip(shown.Skip(1), (a, b) => b.step - a.step)) Assert.InRange(gap, 7, 8);
        // Seven waits of 0.15 s make 1.05 s, or 52.5 steps. If each wait were rounded up to 8
        // steps the total would reach at least 56, so the rounding of single waits must not add
        // up.
        Assert.InRange(step, 52, 54);
        Assert.False(f.Gm.NoMeteorDestroyedAgainstAries);
        // The break-up has slowed the fall from 0.05 to 0.01.
        Assert.Equal(0.01f, m.Velocity.Y, 6);
    }
}
