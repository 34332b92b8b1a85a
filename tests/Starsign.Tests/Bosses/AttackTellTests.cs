/*
 * Checks the tell, the attack pose a boss shows shortly before it fires. The tests run the whole
 * game world headless, one frame per step, bring a boss in by raising the score counter, and watch
 * the sprite of its picture child. Timing is judged by comparing two runs that share a seed and
 * differ in the length of the tell.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Bosses;
using Starsign.Game.Scene;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class AttackTellTests
{
    /// <summary>
    /// Boss shots carry one of three tags, so all three are added up to notice a volley of any
    /// kind.
    /// </summary>
    private static int BossShots(World world) =>
        world.CountWithTag(BossDesigns.Destructible) + world.CountWithTag(BossDesigns.Indestructible) + world.CountWithTag(BossDesigns.NoAction);

    /// <summary>
    /// Frames from the first attack pose to the first volley of Libra, with the tell set to these
    /// seconds. Libra's first volley is on its path; every other boss with shots fires once as it
    /// appears, which no tell can come before.
    /// </summary>
    private static (int PoseFrame, int ShotFrame) FirstAttack(float tellSeconds)
    {
        // The fixed seed makes runs comparable, so a difference in frames comes from the tell
        // length.
        var world = GameWorld.Load(new MemorySettings(), seed: 8);
        var run = new HeadlessRunner(world);
        var gm = GameWorld.Manager(world);
        run.Step(default);
        gm.InitSinglePlayer2();
        run.Step(default);
        // The index must be set before the score, because the boss appears in the step after the
        // score reaches 400.
        gm.indexBosses = 7;
        gm.scoreInterBoses = 400;
        run.Step(default);
        var boss = world.FindWithTag(Tags.Boss)!;
        boss.Require<AttackTell>().seconds = tellSeconds;
        var script = boss.Require<BossScript>();
        var look = boss.GetChild(Children.Picture).Image!;

        // Stays -1 when no pose is seen before the volley. Shots are checked first in the loop, so
        // a pose arriving in the same frame as the volley does not count.
        int pose = -1;
        for (int frame = 1; frame < 60 * 20; frame++)
        {
            run.Step(default);
            if (BossShots(world) > 0) return (pose, frame);
            if (pose < 0 && look.Sprite == script.imgShootig) pose = frame;
        }
        throw new Xunit.Sdk.XunitException("Libra never fired");
    }

    [Fact]
    public void The_attack_pose_shows_a_moment_before_the_volley_which_leaves_when_it_always_did()
    {
        var told = FirstAttack(BossDesigns.TellSeconds);
        var untold = FirstAttack(0);

        // The tell must fit into the wait before the volley and not push it back.
        Assert.Equal(untold.ShotFrame, told.ShotFrame);
        Assert.Equal(-1, untold.PoseFrame);
        int lead = told.ShotFrame - told.PoseFrame;
        // A blink may take the picture for a frame or two as the tell begins.
        Assert.InRange(lead, (int)(BossDesigns.TellSeconds * 60) - 4, (int)(BossDesigns.TellSeconds * 60) + 1);
    }

    /// <summary>
    /// IndexOf gives -1 for a missing behaviour, so a boss without the tell fails here too.
    /// </summary>
    [Fact]
    public void Every_boss_of_the_scene_carries_the_tell_after_its_path()
    {
        var world = GameWorld.Load(new MemorySettings());
        var gm = GameWorld.Manager(world);
        foreach (var template in gm.bosses)
        {
            var behaviours = template.Behaviours.Select(b => b.GetType()).ToList();
            Assert.True(behaviours.IndexOf(typeof(AttackTell)) > behaviours.IndexOf(typeof(FollowThePath)), template.Name);
            Assert.Equal(BossDesigns.TellSeconds, template.Require<AttackTell>().seconds);
        }
    }

    [Fact]
    public void A_boss_beaten_while_its_tell_shows_drops_the_attack_pose_at_once_and_flies_off_without_it()
    {
        var world = GameWorld.Load(new MemorySettings(), seed: 8);
        var run = new HeadlessRunner(world);
        var gm = GameWorld.Manager(world);
        run.Step(default);
        gm.InitSinglePlayer2();
        run.Step(default);
        gm.scoreInterBoses = 400;
        run.Step(default);
        var boss = world.FindWithTag(Tags.Boss)!;
        var script = boss.Require<BossScript>();
        var look = boss.GetChild(Children.Picture).Image!;
        // The pose also shows while shooting, so the loop waits for a frame with the pose but no
        // shooting, which is the tell itself.
        for (int frame = 0; look.Sprite != script.imgShootig || script.Shooting; frame++)
        {
            Assert.True(frame < 60 * 20, "the tell never showed");
            run.Step(default);
        }

        // One more than the remaining life makes sure this hit defeats the boss.
        script.SetDamage(script.life + 1);
        Assert.True(boss.Require<FollowThePath>().defeated);
        for (int frame = 0; !boss.IsDestroyed && frame < 60 * 10; frame++)
        {
            run.Step(default);
            Assert.NotEqual(script.imgShootig, look.Sprite);
        }
    }
}
