/*
 * Tests the ship's controller: its volleys, the clock that times them, the flight to the pointer,
 * damage and recovery, fades and the shot sound. Each test builds its own RunFixture and sets
 * fields of the controller, then calls a method such as Shoot or GetDamage, or advances the run.
 * Firing and contacts go by physics steps of 0.02 s while the ship moves by frames, which decides
 * whether a test uses PhysicsStep or Frame. Shots are looked up as children of the fixture's
 * buffer, and volleys can also be counted by the ship's one-shot sounds.
 */
using System.Numerics;
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Player;

public class VolleyTests
{
    /// <summary>
    /// Returns only the shots of this call, by skipping the children the buffer held before. New
    /// shots are expected at the end of the list, so the index in the result is the order of
    /// firing. The values are copied out at once, before any frame can move the shots.
    /// </summary>
    private static (Vector2 v, Vector2 from, Vector3 scale, string tag)[] Volley(RunFixture f)
    {
        int before = f.Buffer.ChildCount;
        f.Ctrl.Shoot();
        return f.Buffer.Children.Skip(before).Select(s =>
        {
            var script = s.Require<ShootScript>();
            return (script.velocity, script.initialPos, s.LocalScale, s.Tag);
        }).ToArray();
    }

    private static Vector2 At(SceneObject gun) => new(gun.Position.X, gun.Position.Y);

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(1, 1f)]
    public void Fan_volleys_leave_at_the_forward_speed_in_order(int kind, float y)
    {
        var f = new RunFixture();
        f.Ctrl.NumberOfShoots = kind;
        f.Ctrl.multipleShoots = 8;
        f.Ctrl.ShootSpeed = new Vector2(0.2f, y);
        // Each part of a diagonal is y / sqrt(2), which makes its total speed equal to y. For y =
        // 0.5 that is the root of 0.125, about 0.354. The sideways part of ShootSpeed, 0.2, plays
        // no role in the fan.
        float a = MathF.Sqrt(y * y * 0.5f);
        var shots = Volley(f);

        var main = kind == 1
            ? new[] { (new Vector2(0.2f, y), At(f.Gun)) }
            : new[] { (new Vector2(0.2f, y), At(f.Gun2)), (new Vector2(0.2f, y), At(f.Gun3)) };
        var fan = new[] { (new Vector2(-a, a), At(f.Gun)), (new Vector2(-y, 0), At(f.Gun)), (new Vector2(a, a), At(f.Gun)) }.ToList();
        // A single volley thus has 1 + 4 = 5 shots and a double one 2 + 6 = 8. In the double
        // volley the shot straight to the right leaves from Gun2 and not from Gun.
        if (kind == 1) fan.Add((new Vector2(y, 0), At(f.Gun)));
        else fan.AddRange([(new Vector2(-a, a), At(f.Gun2)), (new Vector2(y, 0), At(f.Gun2)), (new Vector2(a, a), At(f.Gun2))]);

        Assert.Equal(main.Concat(fan).ToArray(), shots.Select(s => (s.v, s.from)).ToArray());
        Assert.All(shots, s => Assert.Equal(Tags.Shoot, s.tag));
    }

    [Fact]
    public void The_fan_diagonal_at_half_speed_is_the_single_precision_root()
    {
        var f = new RunFixture();
        f.Ctrl.multipleShoots = 8;
        f.Ctrl.ShootSpeed = new Vector2(0, 0.5f);
        var v = Volley(f).Select(s => s.v).ToArray();
        // Compared without tolerance, so a rearranged formula that differs only in the last bit of
        // the float fails.
        Assert.Equal([new(0, 0.5f), new(-0.35355338f, 0.35355338f), new(-0.5f, 0), new(0.35355338f, 0.35355338f), new(0.5f, 0)], v);
    }

    [Fact]
    public void A_single_volley_with_side_shots_always_has_two_shots_drifting_either_way()
    {
        var f = new RunFixture();
        f.Ctrl.multipleShoots = 1;
        f.Ctrl.ShootSpeed = new Vector2(0, 0.5f);
        var drifts = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            var shots = Volley(f);
            Assert.Equal(2, shots.Length);
            Assert.Equal(new Vector2(0, 0.5f), shots[0].v);
            Assert.Equal(At(f.Gun), shots[1].from);
            Assert.Equal(0.5f, shots[1].v.Y);
            drifts.Add(shots[1].v.X);
        }
        // Both sides must have come up in the 60 volleys, and no third value, such as a drift of
        // zero, may occur.
        Assert.Equal(new HashSet<float> { 0.1f, -0.1f }, drifts);
    }

    [Fact]
    public void A_double_volley_with_side_shots_adds_a_right_drift_from_gun_three_and_a_left_drift_from_gun_two()
    {
        var f = new RunFixture();
        f.Ctrl.NumberOfShoots = 2;
        f.Ctrl.multipleShoots = 1;
        f.Ctrl.ShootSpeed = new Vector2(0, 0.5f);
        var counts = new HashSet<int>();
        for (int i = 0; i < 120; i++)
        {
            var shots = Volley(f);
            counts.Add(shots.Length);
            Assert.Equal((new Vector2(0, 0.5f), At(f.Gun2)), (shots[0].v, shots[0].from));
            Assert.Equal((new Vector2(0, 0.5f), At(f.Gun3)), (shots[1].v, shots[1].from));
            // Each side shot comes or stays away on its own, so the third shot can start from
            // either gun; its origin decides which drift is expected.
            foreach (var extra in shots.Skip(2))
            {
                if (extra.from == At(f.Gun3)) Assert.Equal(new Vector2(0.1f, 0.5f), extra.v);
                else Assert.Equal((new Vector2(-0.1f, 0.5f), At(f.Gun2)), (extra.v, extra.from));
            }
            // The right drift, when there is one, comes before the left one.
            if (shots.Length == 4) Assert.Equal(At(f.Gun3), shots[2].from);
        }
        // All three sizes must turn up in 120 volleys, which shows that neither side shot is
        // guaranteed and that they do not only come as a pair.
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, counts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void Other_volley_kinds_fire_nothing_but_still_sound(int kind)
    {
        var f = new RunFixture();
        f.Ctrl.NumberOfShoots = kind;
        // The full fan is switched on, so an empty result shows that the fan does not fire without
        // a valid main volley either.
        f.Ctrl.multipleShoots = 8;
        int sounds = f.Ship.Audio!.OneShotCount;
        Assert.Empty(Volley(f));
        Assert.Equal(sounds + 1, f.Ship.Audio.OneShotCount);
    }

    [Theory]
    [InlineData(Pictures.LeoShoot, 1, 8, Tags.ShootPenetrate)]
    [InlineData(Pictures.LeoShoot, 2, 8, Tags.ShootPenetrate)]
    [InlineData("VirgoShoot", 1, 8, Tags.Shoot)]
    [InlineData("VirgoShoot", 2, 8, Tags.Shoot)]
    [InlineData("VirgoShoot", 2, 1, Tags.Shoot)]
    [InlineData(Pictures.LeoShoot, 1, 1, Tags.ShootPenetrate)]
    public void Picture_shots_are_upside_down_and_the_second_double_shot_is_mirrored(string picture, int kind, int extras, string tag)
    {
        var f = new RunFixture();
        var img = new Sprite(picture, 1, 1, new byte[4]);
        f.Ctrl.shootImg = img;
        f.Ctrl.ShootSize = 0.7f;
        f.Ctrl.NumberOfShoots = kind;
        f.Ctrl.multipleShoots = extras;
        // Negative X and Y flip the shot both ways, while the other shots are flipped in Y only.
        // The size of 0.7 is the magnitude in both cases.
        var mirrored = new Vector3(-0.7f, -0.7f, 1);
        var upsideDown = new Vector3(0.7f, -0.7f, 1);
        // Side shots come at random: enough volleys to see them all.
        for (int volley = 0; volley < 20; volley++)
        {
            int before = f.Buffer.ChildCount;
            var shots = Volley(f);
            Assert.All(shots, s => Assert.Equal(tag, s.tag));
            Assert.All(f.Buffer.Children.Skip(before), s => Assert.Same(img, s.Image!.Sprite));
            // Index 1 of a double volley is the main shot from Gun3, the only mirrored one. In a
            // single volley the same index is a fan or side shot and is not mirrored.
            for (int i = 0; i < shots.Length; i++)
                Assert.Equal(kind == 2 && i == 1 ? mirrored : upsideDown, shots[i].scale);
        }
    }

    [Fact]
    public void Plain_shots_carry_the_ship_statistics_of_the_moment()
    {
        var f = new RunFixture();
        f.Ctrl.ShootDamage = 2.5f;
        f.Ctrl.ShootDistance = 7;
        f.Ctrl.ShootSize = 1.4f;
        f.Ctrl.FollowShoot = true;
        f.Ctrl.Shoot();
        var shot = f.Shots().Single();
        var s = shot.Require<ShootScript>();
        Assert.Equal((2.5f, 7f, true, true), (s.damage, s.distance, s.followShoot, s.direction));
        // Without a picture of its own the controller keeps the template's sprite, and the shot is
        // not turned upside down: Y stays positive.
        Assert.Equal(new Vector3(1.4f, 1.4f, 1), shot.LocalScale);
        Assert.Same(RunFixture.Picture, shot.Image!.Sprite);
        Assert.Same(f.Buffer, shot.Parent);
    }
}

public class FiringClockTests
{
    /// <summary>Counts, in each physics step after the ship's, the ship's volleys so far.</summary>
    internal sealed class StepLog : Behaviour
    {
        public AudioSource Gun = null!;
        public readonly List<int> VolleysAfterStep = new();
        /// <summary>
        /// Stores the running total, so a volley shows as a rise from one entry to the next.
        /// </summary>
        public override void EachPhysicsStep() => VolleysAfterStep.Add(Gun.OneShotCount);
    }

    /// <summary>
    /// Returns the numbers, counted from 1, of the physics steps in which a volley left. The result
    /// is reliable only if the log runs after the ship in each step, otherwise volleys would appear
    /// one step late.
    /// </summary>
    private static List<int> StepsWithVolley(float cadence, int steps)
    {
        StepLog log = null!;
        var f = new RunFixture(r =>
        {
            r.Ctrl.ShootCadence = cadence;
            // Kept on the ground while the fixture is built, so that no firing time builds up
            // before the measurement begins.
            r.Ctrl.starts = false;
            log = r.World.CreateObject("Log").Add<StepLog>();
            log.Gun = r.Ship.Audio!;
        });
        f.Ctrl.starts = true;
        // Drops what was logged on the ground; from here entry i belongs to step i + 1 of the
        // flight.
        log.VolleysAfterStep.Clear();
        int start = f.Ship.Audio!.OneShotCount;
        while (log.VolleysAfterStep.Count < steps) f.Frame();
        var result = new List<int>();
        int last = start;
        for (int i = 0; i < steps; i++)
        {
            if (log.VolleysAfterStep[i] > last) result.Add(i + 1);
            last = log.VolleysAfterStep[i];
        }
        return result;
    }

    /// <summary>
    /// The sum must be greater than the cadence, not equal to it. Two steps give exactly 0.04, so
    /// the third one fires. For 0.5 the rounding of 25 single-precision additions ends just above
    /// 0.5, so step 25 fires and not step 26. The sum then starts again from zero, which gives the
    /// even spacing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 25, 50, 75 })]
    [InlineData(0.04f, new[] { 3, 6, 9, 12, 15, 18, 21, 24, 27, 30, 33, 36, 39, 42, 45, 48, 51, 54, 57, 60, 63, 66, 69, 72, 75 })]
    public void A_volley_leaves_when_the_sum_of_steps_first_exceeds_the_cadence(float cadence, int[] expected)
    {
        Assert.Equal(expected, StepsWithVolley(cadence, 75));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    public void A_cadence_of_zero_or_less_fires_every_physics_step(float cadence)
    {
        // The first step already brings the sum to 0.02, which is above the cadence.
        Assert.Equal(Enumerable.Range(1, 30), StepsWithVolley(cadence, 30));
    }

    [Fact]
    public void A_grounded_ship_neither_fires_nor_reports()
    {
        var f = new RunFixture(r => r.Ctrl.starts = false);
        // At this cadence a flying ship would fire in each step, so the empty buffer can only come
        // from being grounded.
        f.Ctrl.ShootCadence = 0;
        f.Frames(30);
        Assert.Empty(f.Shots());
    }

    [Fact]
    public void A_paused_ship_neither_moves_nor_fires()
    {
        var f = new RunFixture();
        f.Ctrl.ShootCadence = 0;
        f.World.Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) f.Frame(true, new Vector2(1, 2));
        Assert.Empty(f.Shots());
        Assert.Equal(Vector3.Zero, f.Ship.Position);

        // Shows that the pause alone held the ship back: three frames last 0.05 s and contain at
        // least two physics steps.
        f.World.Time.TimeScale = 1;
        f.Frames(3);
        Assert.NotEmpty(f.Shots());
    }
}

public class ShipMovementTests
{
    [Theory]
    [InlineData(10f, 1f, 1f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0.25f, 0.3f, 0.075f)]
    public void The_ship_covers_a_share_of_the_way_to_the_pointer_each_frame(float velocity, float timeScale, float share)
    {
        var f = new RunFixture();
        f.Ctrl.velocity = velocity;
        f.World.Time.TimeScale = timeScale;
        f.Frame(true, new Vector2(2, -4));
        var p = f.Ship.Position;
        // The share is velocity times time scale, limited to 1 so that the ship cannot overshoot:
        // 10 lands it on the pointer, while 0.25 * 0.3 = 0.075 takes it to X = 0.15 in one frame.
        Assert.Equal(2 * share, p.X, 5);
        Assert.Equal(-4 * share, p.Y, 5);
    }

    [Fact]
    public void Without_a_held_pointer_the_ship_stays()
    {
        var f = new RunFixture();
        f.Frame(false, new Vector2(2, 2));
        Assert.Equal(Vector3.Zero, f.Ship.Position);
    }

    [Fact]
    public void A_scale_below_the_floor_is_raised_while_flying()
    {
        var f = new RunFixture();
        f.Ship.LocalScale = new Vector3(0.05f, 0.05f, 1);
        f.Frame();
        Assert.Equal(new Vector3(0.2f, 0.2f, 1), f.Ship.LocalScale);
    }
}

public class ShipDamageTests
{
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, true)]
    public void A_meteor_touching_the_ship_costs_a_life_and_the_last_one_loses_the_run(int lives, int left, bool lost)
    {
        var f = new RunFixture(r => r.Ctrl.life = lives);
        f.Tagged(Tags.Enemy, Vector2.Zero);
        // No frame follows, so everything checked below must be done by the contact itself and not
        // by a later step of the recovery.
        f.PhysicsStep();
        Assert.Equal(left, f.Ctrl.life);
        Assert.True(f.Gm.GetDamagedCondition);
        // The loss stores the best score and grounds the ship in the same step.
        Assert.Equal(lost, f.Settings.HasKey("MaxScore"));
        Assert.Equal(!lost, f.Ctrl.starts);
        Assert.Equal(0.3f, f.World.Time.TimeScale);
        Assert.False(f.Ship.Shape!.Enabled);
        Assert.False(f.Ship.GetChild(Children.Picture).Image!.Enabled);
    }

    /// <summary>
    /// A hit takes 0.05 off the scale, but only above 0.25. From 0.3 the ship reaches 0.25 and
    /// stays there; at 0.2 it is already below and is neither shrunk nor raised.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f)]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.2f, 0.2f)]
    public void A_hit_shrinks_the_ship_down_to_a_quarter(float scale, float after)
    {
        var f = new RunFixture();
        f.Ship.LocalScale = new Vector3(scale, scale, 1);
        f.Ctrl.GetDamage();
        Assert.Equal(after, f.Ship.LocalScale.X, 6);
        Assert.Equal(after, f.Ship.LocalScale.Y, 6);
    }

    [Fact]
    public void Other_contacts_leave_the_ship_alone()
    {
        var f = new RunFixture();
        f.Tagged(Tags.Boss, Vector2.Zero);
        f.Tagged(Tags.BulletLimit, Vector2.Zero);
        f.PhysicsStep();
        Assert.Equal(3, f.Ctrl.life);
        Assert.True(f.Ship.Shape!.Enabled);
    }

    [Fact]
    public void The_recovery_blinks_seven_times_in_slow_motion_and_gives_the_pointer_back_at_the_fourth()
    {
        var f = new RunFixture();
        f.Ctrl.GetDamage();
        var picture = f.Ship.GetChild(Children.Picture).Image!;
        double hitAt = f.World.Time.TimeExact;
        var toggles = new List<(double at, bool on, float scale, bool following, bool shape)>();
        bool last = picture.Enabled;
        var pointer = new Vector2(1, 1);
        bool stoodAfterFour = false, justAfterFour = false;
        // Stops at the seventh change of the picture; the limit of 600 frames keeps a stuck
        // recovery from looping for ever.
        for (int i = 0; i < 600 && toggles.Count < 7; i++)
        {
            var before = f.Ship.Position;
            f.Frame(true, pointer);
            bool moved = f.Ship.Position != before;
            if (f.Ctrl.isDamaged) Assert.False(moved);
            // Looks at the one frame right after the fourth change, when the ship must already
            // move. It is only noted here and asserted after the loop.
            if (justAfterFour && !moved) stoodAfterFour = true;
            justAfterFour = false;
            if (picture.Enabled != last)
            {
                last = picture.Enabled;
                toggles.Add((f.World.Time.TimeExact - hitAt, picture.Enabled, f.World.Time.TimeScale, !f.Ctrl.isDamaged, f.Ship.Shape!.Enabled));
                // Puts the ship away from the pointer again. Had it already arrived there, it
                // would not move in the next frame and would wrongly look as if it did not follow.
                f.Ship.Position = Vector3.Zero;
                justAfterFour = toggles.Count == 4;
            }
        }

        // The waits are five times 0.08 s and then twice 0.26 s. Control returns first, at the
        // fourth change, normal speed at the fifth, and the shape only at the last, so the ship
        // can steer clear before it can be hit.
        var table = new (double at, bool on, float scale, bool following, bool shape)[]
        {
            (0.08, true, 0.3f, false, false),
            (0.16, false, 0.3f, false, false),
            (0.24, true, 0.3f, false, false),
            (0.32, false, 0.3f, true, false),
            (0.40, true, 1f, true, false),
            (0.66, false, 1f, true, false),
            (0.92, true, 1f, true, true),
        };
        Assert.Equal(7, toggles.Count);
        for (int i = 0; i < 7; i++)
        {
            // Each new wait begins at the frame the last one ended: at most a frame late per step.
            Assert.InRange(toggles[i].at, table[i].at - 1e-6, table[i].at + (i + 1) / 60.0);
            Assert.Equal((table[i].on, table[i].scale, table[i].following, table[i].shape),
                (toggles[i].on, toggles[i].scale, toggles[i].following, toggles[i].shape));
        }
        // The counter is back at its starting value, ready for the next hit.
        Assert.Equal(0, f.Ctrl.visualDamageCount);
        // From the fourth step the ship follows the pointer again.
        Assert.False(stoodAfterFour);

        // Once recovered, the ship can be hit again.
        f.Tagged(Tags.Enemy, Vector2.Zero);
        f.PhysicsStep();
        // Three lives at the start, less the first hit and this one.
        Assert.Equal(1, f.Ctrl.life);
    }

    [Fact]
    public void A_paused_recovery_stays_where_it_is()
    {
        var f = new RunFixture();
        f.Ctrl.GetDamage();
        f.World.Time.TimeScale = 0;
        // 300 frames are 5 s of unscaled time, far more than the whole recovery takes, so its
        // waits must run on scaled time.
        f.Frames(300);
        Assert.True(f.Ctrl.isDamaged);
        Assert.Equal(0, f.Ctrl.visualDamageCount);
        Assert.False(f.Ship.GetChild(Children.Picture).Image!.Enabled);
    }

    [Fact]
    public void A_ship_that_lost_the_run_stays_untouchable_until_the_reload()
    {
        var f = new RunFixture(r => r.Ctrl.life = 1);
        f.Ctrl.GetDamage();
        Assert.False(f.Ctrl.starts);
        // Past the whole recovery, before the reload at 1.2 s.
        f.Runner.RunUntil(w => f.World.Time.TimeExact > 1.0 && f.World.Time.TimeScale == 1 && f.Ctrl.visualDamageCount == 0, 600);
        f.Frames(3);
        // An ordinary recovery ends with the shape switched on. Here it stays off, so no meteor
        // can take another life from a ship that has none left.
        Assert.False(f.Ship.Shape!.Enabled);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}

public class ShipFadeAndSoundTests
{
    [Fact]
    public void A_fade_in_rests_at_ninety_five_percent()
    {
        var f = new RunFixture();
        var picture = f.Ship.GetChild(Children.Picture).Image!;
        picture.Enabled = false;
        f.Ctrl.FadeIn();
        Assert.True(picture.Enabled);
        Assert.Equal(0.05f, picture.Color.A);
        var alphas = new List<float> { picture.Color.A };
        for (int i = 0; i < 120; i++)
        {
            f.Frame();
            if (picture.Color.A != alphas[^1]) alphas.Add(picture.Color.A);
        }
        // From 0.05 to 0.95 in steps of 0.05 there are 18 changes, and the starting value makes
        // 19. The picture therefore never becomes fully opaque.
        Assert.Equal(19, alphas.Count);
        Assert.Equal(0.95f, alphas[^1], 5);
    }

    [Fact]
    public void A_fade_out_grounds_the_ship_and_hides_its_picture_after_nineteen_steps()
    {
        var f = new RunFixture();
        var picture = f.Ship.GetChild(Children.Picture).Image!;
        // With this cadence and a held pointer in the loop, a ship still flying would fire and
        // move, which the last two assertions would show.
        f.Ctrl.ShootCadence = 0;
        f.Ctrl.FadeOut();
        Assert.False(f.Ctrl.starts);
        var alphas = new List<float> { picture.Color.A };
        for (int i = 0; i < 120; i++)
        {
            f.Frame(true, new Vector2(1, 1));
            if (picture.Color.A != alphas[^1]) alphas.Add(picture.Color.A);
        }
        Assert.Equal(19, alphas.Count);
        // Nineteen values ending at 0.1 fit a fall from 1 in steps of 0.05. The picture is then
        // switched off instead of fading to zero.
        Assert.Equal(0.1f, alphas[^1], 5);
        Assert.False(picture.Enabled);
        Assert.Equal(Vector3.Zero, f.Ship.Position);
        Assert.Empty(f.Shots());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_shot_sound_follows_the_music_switch(bool music, bool sounds, bool heard)
    {
        var f = new RunFixture();
        f.Audio.musicsActive = music;
        f.Audio.soundsActive = sounds;
        f.Ctrl.Shoot();
        // The two mixed rows tell the switches apart: soundsActive alone gives no shot sound, and
        // musicsActive alone is enough for it.
        Assert.Equal(heard ? 1 : 0, f.Ship.Audio!.OneShotCount);
        if (heard) Assert.Equal("laser", f.Ship.Audio.LastOneShot!.Name);
    }

    [Fact]
    public void The_shield_switches_on_for_good()
    {
        var f = new RunFixture();
        f.Ctrl.Protection();
        // The second call would switch the shield off again if Protection were a toggle.
        f.Ctrl.Protection();
        Assert.True(f.Ship.GetChild(Children.Shield).ActiveSelf);
    }
}
