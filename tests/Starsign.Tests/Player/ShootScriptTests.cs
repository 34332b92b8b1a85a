/*
 * Checks what becomes of a shot when it touches something and how it flies when it does not. Each
 * test builds its own RunFixture, loads shots at exact positions and advances the world, then
 * reads the shot's flags, sprite, velocity or position. The contact tests wait with PhysicsStep,
 * because contacts are found in physics steps, and reduce the shot to one Outcome. The flight
 * tests mostly count frames, because a shot moves once per frame whatever the game clock does. The
 * breaking animation follows the game clock instead, so the two can drift apart, and several tests
 * depend on that difference.
 */
using System.Numerics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Meteors;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Player;

/// <summary>
/// Flies means that none of the other three applies, so it covers both a shot that met nothing and
/// one that passed through what it met.
/// </summary>
public enum Outcome { Flies, Gone, Breaks, Blocked }

public class ShotContactTests
{
    /// <summary>
    /// The order matters: a destroyed object is reported as Gone whatever flags it still carries,
    /// and a shot with both flags set would read as Breaks.
    /// </summary>
    private static Outcome Of(ShootScript s) =>
        s.SceneObject.IsDestroyed ? Outcome.Gone
        : s.destroyed ? Outcome.Breaks
        : s.destroyedByBlock ? Outcome.Blocked
        : Outcome.Flies;

    // Away from the ship, which sits at the origin.
    private static readonly Vector2 Spot = new(2, 3);

    /// <summary>
    /// The shots here all use dir true, so the differences between rows come from the two tags. The
    /// two kinds of protection work in opposite directions: a Shoot passes Protection and is
    /// blocked by EnemyProtections, a ShootDestructible the other way round, and a ShootPenetrate
    /// passes both.
    /// </summary>
    [Theory]
    [InlineData(Tags.Shoot, Tags.BulletLimit, Outcome.Gone)]
    [InlineData(Tags.ShootPenetrate, Tags.BulletLimit, Outcome.Gone)]
    [InlineData(Tags.ShootDestructible, Tags.BulletLimit, Outcome.Gone)]
    [InlineData(Tags.ShootNoAction, Tags.BulletLimit, Outcome.Gone)]
    [InlineData(Tags.Shoot, Tags.Protection, Outcome.Flies)]
    [InlineData(Tags.ShootPenetrate, Tags.Protection, Outcome.Flies)]
    [InlineData(Tags.ShootDestructible, Tags.Protection, Outcome.Blocked)]
    [InlineData(Tags.ShootIndestructible, Tags.Protection, Outcome.Blocked)]
    [InlineData(Tags.ShootNoAction, Tags.Protection, Outcome.Blocked)]
    [InlineData("Untagged", Tags.Protection, Outcome.Blocked)]
    [InlineData(Tags.Shoot, Tags.EnemyProtections, Outcome.Blocked)]
    [InlineData(Tags.ShootPenetrate, Tags.EnemyProtections, Outcome.Flies)]
    [InlineData(Tags.ShootDestructible, Tags.EnemyProtections, Outcome.Flies)]
    [InlineData(Tags.Shoot, "Untagged", Outcome.Flies)]
    [InlineData(Tags.ShootDestructible, Tags.Boss, Outcome.Flies)]
    [InlineData(Tags.ShootDestructible, Tags.Enemy, Outcome.Flies)]
    public void A_shot_meeting_a_tag_settles_by_the_first_rule_that_matches(string shotTag, string otherTag, Outcome expected)
    {
        var f = new RunFixture();
        // Zero velocity keeps the shot on the spot however many frames pass before the physics
        // step, so the overlap cannot be missed.
        var shot = f.LoadedShot(RunFixture.MakeShotTemplate("Shot", shotTag), Spot, Vector2.Zero);
        f.Tagged(otherTag, Spot);
        f.PhysicsStep();
        Assert.Equal(expected, Of(shot));
    }

    /// <summary>
    /// Each shot settles the meeting for itself, so the two results can differ. Against a
    /// ShootDestructible the player's shot is gone while the other breaks; against a
    /// ShootIndestructible the player's shot is blocked and the other flies on; an untagged shot
    /// breaks while the player's passes.
    /// </summary>
    [Theory]
    [InlineData(Tags.ShootDestructible, Outcome.Gone, Outcome.Breaks)]
    [InlineData(Tags.ShootIndestructible, Outcome.Blocked, Outcome.Flies)]
    [InlineData(Tags.ShootNoAction, Outcome.Flies, Outcome.Flies)]
    [InlineData("Untagged", Outcome.Flies, Outcome.Breaks)]
    [InlineData(Tags.Shoot, Outcome.Flies, Outcome.Flies)]
    [InlineData(Tags.ShootPenetrate, Outcome.Flies, Outcome.Flies)]
    public void A_player_shot_meeting_another_shot_read_from_both_sides(string otherTag, Outcome player, Outcome other)
    {
        var f = new RunFixture();
        var mine = f.LoadedShot(f.ShotTemplate, Spot, Vector2.Zero);
        var theirs = f.LoadedShot(RunFixture.MakeShotTemplate("Boss shot", otherTag), Spot, Vector2.Zero, dir: false);
        f.PhysicsStep();
        Assert.Equal((player, other), (Of(mine), Of(theirs)));
    }

    /// <summary>
    /// Life runs 7 - 2 = 5 for the penetrating shot and 5 - 2 = 3 for the plain one. The
    /// penetrating shot still lies over the meteor during the last step, so the final 3 also shows
    /// that it has not struck again.
    /// </summary>
    [Fact]
    public void A_penetrating_shot_burns_through_a_meteor_but_a_plain_shot_damages_it_and_goes()
    {
        var f = new RunFixture();
        var meteor = MeteorAt(f, Spot, life: 7);
        var leo = f.LoadedShot(RunFixture.MakeShotTemplate("Leo", Tags.ShootPenetrate), Spot, Vector2.Zero, damage: 2);
        f.PhysicsStep();
        Assert.Equal(Outcome.Flies, Of(leo));
        Assert.Equal(5, meteor.Life);
        f.PhysicsStep(); // one hit per meeting, not one per step
        Assert.Equal(5, meteor.Life);

        var plain = f.LoadedShot(f.ShotTemplate, Spot, Vector2.Zero, damage: 2);
        f.PhysicsStep();
        Assert.Equal(Outcome.Gone, Of(plain));
        Assert.Equal(3, meteor.Life);
    }

    /// <summary>
    /// A new BossScript has 10 life, so 1.5 damage leaves 8.5. Unlike with a meteor, the
    /// penetrating shot is used up here too.
    /// </summary>
    [Theory]
    [InlineData(Tags.Shoot)]
    [InlineData(Tags.ShootPenetrate)]
    public void Player_shots_damage_a_boss_and_go(string tag)
    {
        var f = new RunFixture();
        var boss = f.World.CreateObject(Tags.Boss);
        boss.Tag = Tags.Boss;
        boss.Position = new Vector3(Spot, 0);
        boss.AddCircle(0.3f);
        boss.AddChild("Look").AddImage(RunFixture.Picture);
        var script = boss.Add<BossScript>();
        var shot = f.LoadedShot(RunFixture.MakeShotTemplate("Shot", tag), Spot, Vector2.Zero, damage: 1.5f);
        f.PhysicsStep();
        Assert.Equal(Outcome.Gone, Of(shot));
        Assert.Equal(8.5f, script.life);
    }

    /// <summary>
    /// The ship starts with 3 lives. The shots here are loaded with dir false, even those with
    /// player tags, which shows that the tag and not the direction decides who is hurt. The shot
    /// lies at the origin, inside the hull, while the shield is off.
    /// </summary>
    [Theory]
    [InlineData(Tags.ShootDestructible, 2, Outcome.Breaks)]
    [InlineData(Tags.ShootIndestructible, 2, Outcome.Breaks)]
    [InlineData("Untagged", 2, Outcome.Breaks)]
    [InlineData(Tags.Shoot, 3, Outcome.Flies)]
    [InlineData(Tags.ShootPenetrate, 3, Outcome.Flies)]
    public void Only_enemy_shots_hurt_the_ship(string tag, int livesLeft, Outcome expected)
    {
        var f = new RunFixture();
        var shot = f.LoadedShot(RunFixture.MakeShotTemplate("Shot", tag), Vector2.Zero, Vector2.Zero, dir: false);
        f.PhysicsStep();
        Assert.Equal(livesLeft, f.Ctrl.life);
        Assert.Equal(expected, Of(shot));
    }

    [Fact]
    public void A_boss_shot_that_hit_the_ship_drifts_on_at_a_fifth_through_seven_frames()
    {
        var f = new RunFixture();
        var shot = f.LoadedShot(RunFixture.MakeShotTemplate("Boss shot", Tags.ShootDestructible), Vector2.Zero, new Vector2(0, -0.05f), dir: false);
        f.PhysicsStep();
        Assert.Equal(2, f.Ctrl.life);
        double hitAt = f.World.Time.FixedTime;
        var seen = new List<string>();
        // Sets the clock to normal speed whatever the hit left it at, since the animation is timed
        // on it. The five-second limit below ends the loop if the shot never goes.
        f.World.Time.TimeScale = 1;
        while (!shot.SceneObject.IsDestroyed && f.World.Time.FixedTime - hitAt < 5)
        {
            f.Frame();
            var name = shot.SceneObject.Image!.Sprite!.Name;
            // Only changes are recorded, so a picture shown for many frames is listed once. The
            // sprite is also read after the frame that destroys the shot, when it still shows the
            // last picture.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        Assert.Equal(["d0", "d1", "d2", "d3", "d4", "d5", "d6"], seen);
        // Seven pictures take 2.1 s in all. The upper bound allows 0.02 s more, because the end is
        // only noticed when the clock next advances, and 0.001 on both sides absorbs rounding.
        Assert.InRange(f.World.Time.FixedTime - hitAt, 2.1 - 0.001, 2.1 + 0.02 + 0.001);
        Assert.Equal(0f, shot.velocity.X);
        // A fifth of the starting -0.05 is -0.01.
        Assert.Equal(-0.01f, shot.velocity.Y, 6);
        // The ship's hit made it untouchable, so the shot hurt it once.
        Assert.Equal(2, f.Ctrl.life);
    }

    [Fact]
    public void A_blocked_shot_stops_shows_the_block_and_vanishes_a_moment_later()
    {
        var f = new RunFixture();
        // The speed is not zero, so that the later check for zero proves the shot was stopped, yet
        // small enough to keep it touching the other object until the contact is found.
        var shot = f.LoadedShot(f.ShotTemplate, Spot, new Vector2(0, 0.001f));
        f.Tagged(Tags.ShootIndestructible, Spot);
        f.PhysicsStep();
        Assert.True(shot.destroyedByBlock);
        float blockedAt = f.World.Time.FixedTime;
        f.PhysicsStep();
        Assert.Equal(Vector2.Zero, shot.velocity);
        Assert.Equal("BloquedShoot", shot.SceneObject.Image!.Sprite!.Name);
        f.Runner.RunUntil(_ => shot.SceneObject.IsDestroyed, 100);
        // Shown in the step after the contact, gone 0.15 s after that.
        Assert.Equal(0.16f, f.World.Time.FixedTime - blockedAt, 3);
    }

    /// <summary>
    /// By the table above, an intact ShootDestructible would be gone on meeting BulletLimit and
    /// blocked on meeting Protection. Those are therefore the two tags added once it is breaking,
    /// and neither may change it.
    /// </summary>
    [Fact]
    public void A_breaking_shot_ignores_every_later_contact()
    {
        var f = new RunFixture();
        var shot = f.LoadedShot(RunFixture.MakeShotTemplate("Boss shot", Tags.ShootDestructible), Spot, Vector2.Zero, dir: false);
        f.LoadedShot(f.ShotTemplate, Spot, Vector2.Zero);
        f.PhysicsStep();
        Assert.True(shot.destroyed);
        f.Tagged(Tags.BulletLimit, Spot);
        f.Tagged(Tags.Protection, Spot);
        f.PhysicsStep();
        Assert.False(shot.SceneObject.IsDestroyed);
        Assert.False(shot.destroyedByBlock);
    }

    /// <summary>
    /// The shot's own outcome is covered by the table; this checks that the same contact also
    /// reaches the game manager. The boss index has to be set before the contact takes place.
    /// </summary>
    [Fact]
    public void A_hit_on_an_enemy_protection_is_reported()
    {
        var f = new RunFixture();
        f.Gm.indexBosses = 9;
        f.LoadedShot(f.ShotTemplate, Spot, Vector2.Zero);
        f.Tagged(Tags.EnemyProtections, Spot);
        f.PhysicsStep();
        Assert.True(f.Gm.ScorpioProtected);
    }

    /// <summary>
    /// Life is assigned before any frame runs, so the first contact already counts against it. The
    /// 0.2 circle overlaps a template shot while their centres are less than 0.25 apart.
    /// </summary>
    internal static EnemyScript MeteorAt(RunFixture f, Vector2 at, float life)
    {
        var meteor = f.World.CreateObject("Meteor");
        meteor.Tag = Tags.Enemy;
        meteor.Position = new Vector3(at, 0);
        meteor.AddCircle(0.2f);
        meteor.AddChild("Look").AddImage(RunFixture.Picture);
        var script = meteor.Add<EnemyScript>();
        script.Life = life;
        return script;
    }
}

public class ShotFlightTests
{
    /// <summary>
    /// The range is compared after the move, so a shot overshoots by up to one frame's travel. With
    /// range 1 and speed 0.3, three frames give 0.9, which is short, and the fourth gives 1.2. A
    /// zero or negative range still allows one frame of flight.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 6)]
    [InlineData(0f, 0.5f, 1)]
    [InlineData(-2f, 0.5f, 1)]
    [InlineData(1f, 0.3f, 4)]
    public void A_shot_is_gone_in_the_frame_it_has_flown_its_range(float dist, float speed, int frame)
    {
        var f = new RunFixture();
        var shot = f.LoadedShot(f.ShotTemplate, new Vector2(-2, -4), new Vector2(0, speed), dist: dist);
        int frames = 0;
        while (!shot.SceneObject.IsDestroyed && frames < 100)
        {
            f.Frame();
            frames++;
        }
        Assert.Equal(frame, frames);
        // The position remains readable after destruction and includes the last move: -4 + 0.3 * 4
        // = -2.8 in the last row.
        Assert.Equal(-4 + speed * frame, shot.SceneObject.Position.Y, 5);
    }

    [Fact]
    public void A_breaking_shot_drifts_on_at_a_fifth_and_can_still_run_out_of_range()
    {
        var f = new RunFixture();
        // Broken at once, then 0.01 a frame: half a unit from its start long before its last frame is due.
        var shot = f.LoadedShot(RunFixture.MakeShotTemplate("Boss shot", Tags.ShootDestructible), new Vector2(2, 3), new Vector2(0, 0.05f), dir: false, dist: 0.5f);
        // The standing shot has to be met early: both circles have radius 0.05, so at 0.05 a frame
        // the moving one is clear of it after about two frames.
        f.LoadedShot(f.ShotTemplate, new Vector2(2, 3), Vector2.Zero);
        f.PhysicsStep();
        Assert.True(shot.destroyed);
        f.Runner.RunUntil(_ => shot.SceneObject.IsDestroyed, 600);
        Assert.True(shot.SceneObject.IsDestroyed);
        // A state from 1 to 6 shows that the animation had begun but had not run out, so it was
        // the range that removed the shot.
        Assert.InRange(shot.state, 1, 6);
        // The range of 0.5 from a start at 3 ends at 3.5, and the last drift step can carry the
        // shot at most 0.01 past it. The small allowance below 3.5 is for float rounding.
        Assert.InRange(shot.SceneObject.Position.Y, 3.5f - 1e-4f, 3.51f);
        Assert.Equal(0.01f, shot.velocity.Y, 6);
    }

    /// <summary>
    /// The ship stands at x 0 and the shot at x 1, so an X still at exactly 1 also shows that a dir
    /// true shot does not turn to the ship when there is no boss.
    /// </summary>
    [Fact]
    public void A_homing_shot_without_a_boss_flies_straight()
    {
        var f = new RunFixture();
        var shot = f.LoadedShot(f.ShotTemplate, new Vector2(1, -4), new Vector2(0, 0.1f), follow: true);
        f.Frames(10);
        Assert.Equal(1f, shot.SceneObject.Position.X);
    }

    /// <summary>
    /// The sidestep has a fixed size and takes only its sign from the side the target is on: five
    /// frames give 5 * 0.027 = 0.135, though the target is 2 away. A dir true shot seeks the boss,
    /// a dir false one the player.
    /// </summary>
    [Theory]
    [InlineData(true, Tags.Boss, 2f, 0.027f)]
    [InlineData(true, Tags.Boss, -2f, -0.027f)]
    [InlineData(false, Tags.Player, 2f, 0.027f)]
    [InlineData(false, Tags.Player, -2f, -0.027f)]
    public void A_homing_shot_sidesteps_towards_its_target_each_frame(bool direction, string targetTag, float targetX, float step)
    {
        var f = new RunFixture();
        var target = targetTag == Tags.Player ? f.Ship : f.World.CreateObject("Target");
        target.Tag = targetTag;
        target.Position = new Vector3(targetX, 4, 0);
        var shot = f.LoadedShot(f.ShotTemplate, new Vector2(0, -4), new Vector2(0, 0.01f), dir: direction, follow: true);
        f.Frames(5);
        Assert.Equal(5 * step, shot.SceneObject.Position.X, 5);
        // Homing changes the position directly and leaves the velocity as loaded, so code that
        // reads the velocity does not see the sidestep.
        Assert.Equal(new Vector2(0, 0.01f), shot.velocity);
    }

    [Fact]
    public void While_paused_shots_fly_on_but_animations_stand()
    {
        var f = new RunFixture();
        var flying = f.LoadedShot(f.ShotTemplate, new Vector2(-2, -4), new Vector2(0, 0.1f));
        var breaking = f.LoadedShot(RunFixture.MakeShotTemplate("Boss shot", Tags.ShootDestructible), new Vector2(2, 3), Vector2.Zero, dir: false);
        f.LoadedShot(f.ShotTemplate, new Vector2(2, 3), Vector2.Zero);
        f.PhysicsStep();
        // The first step finds the contact and the second shows the first breaking picture, which
        // gives state 1 and "d0" before the pause.
        f.PhysicsStep();
        Assert.Equal(1, breaking.state);

        f.World.Time.TimeScale = 0;
        float y = flying.SceneObject.Position.Y;
        f.Frames(120);
        // 120 frames at 0.1 make 12 units, well within the default range of 50, so the shot is
        // still there to be measured.
        Assert.Equal(y + 12, flying.SceneObject.Position.Y, 4);
        Assert.Equal(1, breaking.state);
        Assert.Equal("d0", breaking.SceneObject.Image!.Sprite!.Name);
    }
}
