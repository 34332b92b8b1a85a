/*
 * Guards two visual choices by reading scene data, not pixels. The first test puts a ship, a boss
 * and a meteor into one world, collects the draw list and compares positions in it, where an
 * earlier place means further behind. The second reads the alpha of the shield's picture from the
 * ship's template.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Meteors;
using Starsign.Game.Scene;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Feedback;

/// <summary>Scene choices that keep the fight readable: rocks behind faces, a shield you can see through.</summary>
public class ReadabilityTests
{
    [Fact]
    public void A_meteor_is_drawn_before_a_boss_and_the_ship_even_when_made_after_them()
    {
        var world = GameWorld.Load();
        var run = new HeadlessRunner(world);
        world.Input.QueueClick(Names.StartButton);
        // The ship is not there at once after the click on START, so up to 200 frames are given
        // for it to appear.
        for (int i = 0; i < 200 && world.FindWithTag(Tags.Player) is null; i++) run.Step(default);
        var gm = GameWorld.Manager(world);
        gm.NextBoss();
        var spawner = world.FindWithTag(Tags.Spawn)!;
        // Cloned last on purpose: if the order of making decided the drawing, the meteor would
        // land on top and the test would fail.
        var meteor = world.Clone(spawner.Require<spawneScript>().Enemy, spawner);
        meteor.Require<EnemyScript>().LoadEnemy(0, 0, Vector2.Zero, 0, 0, false);
        run.Step(default);

        var list = new DrawList();
        world.CollectDrawables(list);
        int IndexOf(Func<SceneObject, bool> which)
        {
            for (int i = 0; i < list.Count; i++)
                if (which(list[i].Object)) return i;
            return -1;
        }
        // The drawn pictures are children of the game objects, hence the look at the parent. A
        // missing object gives -1, which would pass as "drawn first", so all three are checked to
        // be present before they are compared.
        int rock = IndexOf(o => o.Parent == meteor);
        int boss = IndexOf(o => o.Parent?.Get<BossScript>() is not null);
        int ship = IndexOf(o => o.Parent?.CompareTag(Tags.Player) == true);
        Assert.True(rock >= 0 && boss >= 0 && ship >= 0, $"meteor {rock}, boss {boss}, ship {ship}");
        Assert.True(rock < boss && rock < ship, $"meteor drawn at {rock}, boss at {boss}, ship at {ship}");
    }

    [Fact]
    public void The_shield_bubble_is_faint()
    {
        var world = GameWorld.Load();
        var ship = world.Find(Names.GameManager)!.Require<Starsign.Game.Flow.GameManager>().spaceships[0];
        var shield = ship.GetChild(Children.Shield);
        Assert.Equal(Tags.Protection, shield.Tag);
        Assert.InRange(shield.Image!.Color.A, 0.3f, 0.7f);
    }
}
