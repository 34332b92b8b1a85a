using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using Starsign.Game.Scene;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

/// <summary>The ward a boss comes in behind: the ship's shots end on it until it falls.</summary>
public class EntryWardTests
{
    private sealed class Fight
    {
        public readonly World World;
        public readonly HeadlessRunner Run;
        public readonly SceneObject Boss;
        public readonly BossScript Script;
        public readonly Controller Ship;

        public Fight(int index, int lap = 0)
        {
            World = GameWorld.Load(new MemorySettings(), seed: 5);
            Run = new HeadlessRunner(World);
            var gm = GameWorld.Manager(World);
            Run.Step(default);
            gm.InitSinglePlayer2();
            Run.Step(default);
            Ship = World.FindWithTag(Tags.Player)!.Require<Controller>();
            // The ship holds its fire: the tests fire their own shots.
            Ship.ShootCadence = 1e6f;
            foreach (var shot in World.FindAllWithTag(Tags.Shoot)) World.Destroy(shot);
            gm.indexBosses = index;
            gm.actualLap = lap;
            gm.scoreInterBoses = 400;
            Run.Step(default);
            Boss = World.FindAllWithTag(Tags.Boss)[0];
            Script = Boss.Require<BossScript>();
        }

        public SceneObject Ward => Boss.FindChild("Ward")!;

        /// <summary>A shot of the ship's, a little below the boss, flying straight up at it.</summary>
        public SceneObject ShootAtBoss(float below, float damage = 5)
        {
            var shot = World.Clone(Ship.ShootGO, World.Find(Names.BulletBuffer));
            shot.Position = new Vector3(Boss.Position.X, Boss.Position.Y - below, 0);
            shot.Require<ShootScript>().LoadShoot(true, new Vector2(0, 0.36f), damage, 20, 1, false);
            return shot;
        }

        public void Frames(int n) => GameWorld.Frames(Run, n);
    }

    private static int WardFrames(int index) => (int)MathF.Ceiling(BossDesigns.All[index].WardSeconds * 60);

    // Aries, a twin, Cancer (its shell and claws keep their places), and Capricorn, whose fights
    // run long enough for the ship to be hit while the ward stands: in the slow motion four frames
    // of flight pass between steps of the contacts, and a shot reaches the ward and the body in one.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_shot_of_the_ship_ends_on_the_ward_and_the_boss_is_hurt_only_once_the_ward_has_fallen(int index)
    {
        var f = new Fight(index);
        float life = f.Script.life;
        int frames = 0;
        // A shot at the boss every third of a second while the ward stands; the ward's seconds are
        // game time, so the slow motion of a hit on the ship stretches them.
        while (f.Ward.ActiveSelf && frames < 2000)
        {
            var shot = f.ShootAtBoss(below: BossDesigns.WardRadius + 0.9f);
            f.Frames(20);
            frames += 20;
            Assert.True(shot.IsDestroyed, $"the shot ends on the ward (frame {frames})");
            Assert.Equal(life, f.Script.life);
        }
        Assert.InRange(frames, WardFrames(index), 2000 - 1);

        f.ShootAtBoss(below: 1.4f);
        f.Frames(10);
        Assert.Equal(life - 5, f.Script.life);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 2)]
    public void A_boss_of_a_later_lap_comes_in_without_a_ward_and_is_hurt_at_once(int index, int lap)
    {
        var f = new Fight(index, lap);
        Assert.False(f.Ward.ActiveSelf);
        float life = f.Script.life;
        f.ShootAtBoss(below: 1.4f);
        f.Frames(10);
        Assert.Equal(life - 5, f.Script.life);
    }

    [Fact]
    public void The_bosss_own_volley_leaves_through_the_ward()
    {
        // Aries fires as it appears; its shots start inside the ward.
        var f = new Fight(0);
        f.Frames(1);
        var shots = f.World.FindAllWithTag(BossDesigns.All[0].ShotTag);
        Assert.NotEmpty(shots);
        var at = shots[0].Position;
        f.Frames(60);
        Assert.False(shots[0].IsDestroyed);
        Assert.True(Vector2.Distance(new(shots[0].Position.X, shots[0].Position.Y), new(f.Boss.Position.X, f.Boss.Position.Y))
            > BossDesigns.WardRadius, "the shot has left the ward behind");
        Assert.True(shots[0].Position.Y < at.Y);
    }

    [Fact]
    public void The_ward_blinks_before_it_falls_and_is_shown_steadily_before_that()
    {
        var f = new Fight(0);
        var picture = f.Ward.Image!;
        int steady = WardFrames(0) - (int)(EntryWard.BlinkSeconds * 60) - 2;
        for (int i = 0; i < steady; i++)
        {
            f.Frames(1);
            Assert.True(picture.Enabled, $"shown at frame {i}");
        }
        var seen = new HashSet<bool>();
        while (f.Ward.ActiveSelf)
        {
            f.Frames(1);
            seen.Add(picture.Enabled);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Every_boss_comes_in_behind_a_ward_of_its_own_on_the_layer_the_ship_s_shots_alone_meet()
    {
        var world = GameWorld.Load(new MemorySettings(), seed: 1);
        var gm = GameWorld.Manager(world);
        for (int i = 0; i < gm.bosses.Length; i++)
        {
            var ward = gm.bosses[i].FindChild("Ward");
            Assert.NotNull(ward);
            Assert.Same(ward, gm.bosses[i].GetChild(gm.bosses[i].ChildCount - 1));
            Assert.Equal(Tags.BulletLimit, ward!.Tag);
            Assert.Equal(CollisionLayers.Ward, ward.Shape!.Layer);
            Assert.Equal(BossDesigns.All[i].WardSeconds, ward.Require<EntryWard>().seconds);
        }
        Assert.True(world.LayersMeet(CollisionLayers.ShipShot, CollisionLayers.Ward));
        Assert.True(world.LayersMeet(CollisionLayers.DroneShot, CollisionLayers.Ward));
        foreach (int other in new[] { CollisionLayers.BossShot, CollisionLayers.Meteor, CollisionLayers.Ship, CollisionLayers.Shield, CollisionLayers.Pickup })
            Assert.False(world.LayersMeet(other, CollisionLayers.Ward));
    }
}
