/*
 * Checks what one ShootFunc call does for different boss names and volley kinds: the shots made,
 * the firing pose, and the mode switches of Cancer and Scorpio. The Boss helper brings a named
 * template into a fresh arena. A test then calls ShootFunc itself, reads the shots from the canvas
 * in firing order, and steps frames when the timing of the pose matters. Since the boss's name
 * selects special behaviour, the name passed to the helper is as much a part of the setup as the
 * shot count.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class BossAttackTests
{
    private static (BossArena arena, SceneObject boss, BossScript script) Boss(string name, int numberOfShoots)
    {
        var arena = new BossArena();
        var boss = arena.Bring(BossArena.BossTemplate(name, numberOfShoots));
        // With the canvas scale of 2 the gun offsets double, so the first gun is at world (1, 1)
        // and the second at (3, 1).
        boss.Position = new Vector3(2, 3, 0);
        return (arena, boss, boss.Require<BossScript>());
    }

    /// <summary>
    /// Reads the velocity stored on the shot, so directions can be checked without stepping a
    /// frame.
    /// </summary>
    private static Vector2 Velocity(SceneObject shot) => shot.Require<ShootScript>().velocity;

    [Fact]
    public void EightWayVolleyStartsDownAndTurnsClockwise()
    {
        var (arena, boss, script) = Boss("Aquario", 8);
        script.ShootSpeed = new Vector2(0.3f, -0.9f); // plays no part

        script.ShootFunc();

        var shots = arena.Shots();
        // Goes down, down-left, left, and so on round by eighths of a turn. Diagonals use 0.075 on
        // both axes, a length of about 0.106, so they are slightly faster than the straight shots
        // at 0.1.
        Vector2[] expected =
        [
            new(0, -0.1f), new(-0.075f, -0.075f), new(-0.1f, 0), new(-0.075f, 0.075f),
            new(0, 0.1f), new(0.075f, 0.075f), new(0.1f, 0), new(0.075f, -0.075f),
        ];
        // Compares the sequences element by element, so a wrong order or a count other than eight
        // fails too.
        Assert.Equal(expected, shots.Select(Velocity));
        var gun = script.GunPosition.Position;
        foreach (var shot in shots)
        {
            Assert.Same(arena.Canvas, shot.Parent);
            Assert.Equal(gun.X, shot.Position.X, 4);
            Assert.Equal(gun.Y, shot.Position.Y, 4);
            Assert.Same(BossArena.ShotPicture, shot.Image!.Sprite);
            var s = shot.Require<ShootScript>();
            Assert.False(s.direction);
            Assert.Equal(1f, s.damage);
            Assert.Equal(30f, s.distance);
            // This is the local scale: ShootSize in X and Y, with the canvas's own scale not
            // included.
            Assert.Equal(new Vector3(1.5f, 1.5f, 1), shot.LocalScale);
        }
    }

    /// <summary>
    /// Both rows ask for volley kind 2; the boss's name alone makes the difference between two
    /// shots and four.
    /// </summary>
    [Theory]
    [InlineData("Taurus", 2)]
    [InlineData("Virgo", 4)]
    public void TwoShotVolleyMirrorsItsSecondShot(string sign, int shotCount)
    {
        var (arena, _, script) = Boss(sign, 2);
        script.ShootSpeed = new Vector2(0, -0.25f);

        script.ShootFunc();

        var shots = arena.Shots();
        Assert.Equal(shotCount, shots.Count);
        // The order matters: first gun, second gun, then for Virgo the extra pair in the same gun
        // order.
        var a = shots[0];
        var b = shots[1];
        Assert.Equal(new Vector2(0, -0.25f), Velocity(a));
        Assert.Equal(new Vector2(0, -0.25f), Velocity(b));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), a.LocalScale);
        // The negative X scale flips the second shot's picture, while its velocity stays the same
        // as the first one's.
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1), b.LocalScale);
        Assert.Equal(script.GunPosition.Position.X, a.Position.X, 4);
        Assert.Equal(script.GunPosition2.Position.X, b.Position.X, 4);

        if (shotCount == 4)
        {
            // Virgo's extra pair drifts apart sideways: right from the first gun, left from the second.
            Assert.Equal(new Vector2(0.03f, -0.25f), Velocity(shots[2]));
            Assert.Equal(new Vector2(-0.03f, -0.25f), Velocity(shots[3]));
            Assert.Equal(new Vector3(1.5f, 1.5f, 1), shots[2].LocalScale);
            Assert.Equal(new Vector3(-1.5f, 1.5f, 1), shots[3].LocalScale);
            Assert.Equal(script.GunPosition.Position.X, shots[2].Position.X, 4);
            Assert.Equal(script.GunPosition2.Position.X, shots[3].Position.X, 4);
        }
    }

    /// <summary>
    /// For this boss, kind 1 fires one shot, while 3 and 0 fire none. The pose must run in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    public void VolleyKindDecidesTheShotsButThePoseIsAlwaysHeld(int numberOfShoots, int shotCount)
    {
        var (arena, boss, script) = Boss("Sagitarius", numberOfShoots);
        var look = boss.GetChild(Children.Picture).Image!;
        // c is the colour the look returns to, so a value other than the default shows that the
        // pose leaves the tint alone.
        script.c = Color.Cyan;

        script.ShootFunc();

        Assert.Equal(shotCount, arena.Shots().Count);
        Assert.True(script.Shooting);
        Assert.Same(BossArena.Pose, look.Sprite);
        Assert.Equal(Color.Cyan, look.Color);

        // The checks stand at 11 and 13 frames, 0.183 s and 0.217 s. Frame 12 falls on 0.2 s
        // itself, where rounding could decide either way, so it is not checked.
        arena.Frames(11); // 0.183 s
        Assert.True(script.Shooting);
        Assert.Same(BossArena.Pose, look.Sprite);
        arena.Frames(2); // past 0.2 s
        Assert.False(script.Shooting);
        Assert.Same(BossArena.Img1, look.Sprite);
        Assert.Equal(Color.Cyan, look.Color);
    }

    [Fact]
    public void CancerSwitchesShellAndClawsAndNeverFires()
    {
        var (arena, boss, script) = Boss("Cancer", 1);
        var path = boss.Require<FollowThePath>();
        var shell = boss.GetChild(Children.CancerDefence);
        var claws = boss.GetChild(Children.CancerAttack);
        var look = boss.GetChild(Children.Picture).Image!;

        string[] logs = ["Cancer Attack", "Cancer Defense", "Cancer Attack", "Cancer Defense"];
        // The speed doubles from the template's 2 on attack and returns on defence. Two full
        // rounds would expose a speed that drifts.
        float[] speeds = [4, 2, 4, 2];
        for (int i = 0; i < 4; i++)
        {
            script.ShootFunc();
            bool attack = i % 2 == 0;
            Assert.Equal(logs[i], arena.World.Log.Lines[^1]);
            Assert.Equal(speeds[i], path.moveSpeed);
            Assert.Equal(attack, script.Shooting);
            Assert.Equal(!attack, shell.ActiveSelf);
            Assert.Equal(attack, claws.ActiveSelf);
            Assert.Same(attack ? BossArena.Pose : BossArena.Img1, look.Sprite);
            // Twenty frames are 0.33 s, longer than the 0.2 s pose, so a pose routine would have
            // cleared Shooting by now.
            arena.Frames(20);
            // No pose routine runs behind the mode.
            Assert.Equal(attack, script.Shooting);
        }
        // The template asks for one shot per volley, yet Cancer's mode switch takes the place of
        // firing.
        Assert.Empty(arena.Shots());
    }

    [Fact]
    public void ScorpioFiresInBothModesAndHalvesItsSpeedWhileAttacking()
    {
        var (arena, boss, script) = Boss("Scorpio", 1);
        var path = boss.Require<FollowThePath>();
        var look = boss.GetChild(Children.Picture).Image!;

        script.ShootFunc();
        Assert.Single(arena.Shots());
        Assert.Equal("Scorpio Attack", arena.World.Log.Lines[^1]);
        // Half of the template's speed of 2.
        Assert.Equal(1f, path.moveSpeed);
        Assert.True(script.Shooting);
        Assert.Same(BossArena.Pose, look.Sprite);

        // Fifteen frames are 0.25 s, enough for the 0.2 s pose to finish.
        arena.Frames(15);
        // The pose ends but the attack mode stays.
        Assert.True(script.Shooting);
        Assert.Same(BossArena.Img1, look.Sprite);

        script.ShootFunc();
        Assert.Equal(2, arena.Shots().Count);
        Assert.Equal("Scorpio Defense", arena.World.Log.Lines[^1]);
        Assert.Equal(2f, path.moveSpeed);
        // The second call fires but ends the attack mode, and the normal look is in place at once
        // with no frames stepped.
        Assert.False(script.Shooting);
        Assert.Same(BossArena.Img1, look.Sprite);
    }

    [Fact]
    public void ABossOnlyRecognisedByItsCloneName()
    {
        // A boss put in the scene by hand under the template's name follows the general rule.
        var arena = new BossArena();
        var template = BossArena.BossTemplate("Cancer");
        var script = arena.Bring(template).Require<BossScript>();
        // Takes away the "(Clone)" suffix before the first shot. With it, this boss would switch
        // modes and fire nothing; without it, volley kind 1 gives one plain shot.
        script.SceneObject.Name = "Cancer";

        script.ShootFunc();

        Assert.Single(arena.Shots());
        Assert.DoesNotContain("Cancer Attack", arena.World.Log.Lines);
    }
}
