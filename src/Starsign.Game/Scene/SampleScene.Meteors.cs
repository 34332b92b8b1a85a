using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Boosters;
using Starsign.Game.Meteors;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    /// <summary>Spawners sit just above the view, spread across it.</summary>
    public static readonly float[] SpawnerXs = [-2.2f, -1.1f, 0f, 1.1f, 2.2f];

    public const float SpawnerY = HalfHeight + 0.7f;

    // Meteor tuning, per frame at 60 frames a second. A meteor adds 0.1 to the fall and 3° to the
    // spin, so these fall about 0.027 to 0.045 a frame: 3.7 to 6.1 seconds across the screen,
    // slow enough that two or three are in view at once from the start of a run.
    public const float MeteorFall = -0.064f, MeteorFallSpread = 0.008f;
    public const float MeteorDrift = 0f, MeteorDriftSpread = 0.006f;
    public const float MeteorSize = 0.05f, MeteorSizeSpread = 0.15f;
    public const float MeteorSpin = -2.5f, MeteorSpinSpread = 1.5f;

    /// <summary>Life is this plus 2: three hits of the first ship (five for a planet meteor).</summary>
    public const int MeteorLife = 4;

    // Every 1.8 s each spawner tries, from a 6 % chance growing 8 points a miss: one meteor about
    // every 1.55 s from the five of them. Rarer rocks (every 1.8 s) left the first half minute
    // with one meteor at a time; more than this piles planets onto the ship in the boss fights.
    public const float SpawnEvery = 1.8f, SpawnChance = 5f, SpawnChanceStep = 8f;

    private SceneObject BuildSpawners()
    {
        var meteor = MakeMeteor();
        var booster = MakeBooster();

        var spawners = Root(Names.Spawners, 0, SpawnerY, SortingLayer.Play);
        for (int i = 0; i < SpawnerXs.Length; i++)
        {
            var o = Child(spawners, "Spawner" + i, SpawnerXs[i], 0);
            o.Tag = Tags.Spawn;
            var s = o.Add<spawneScript>();
            s.Enemy = meteor;
            s.Booster = booster;
            s.timeToSpawn = SpawnEvery;
            s.basicProbablyToSpawn = SpawnChance;
            s.upProblabilyValue = SpawnChanceStep;
            s.variationLife = MeteorLife;
            s.variationVelocityX = MeteorDrift;
            s.RandomVariationVelocityX = MeteorDriftSpread;
            s.variationVelocityY = MeteorFall;
            s.RandomVariationVelocityY = MeteorFallSpread;
            s.variationSize = MeteorSize;
            s.RandomVariationSize = MeteorSizeSpread;
            s.variationRotation = MeteorSpin;
            s.RandomVariationRotation = MeteorSpinSpread;
        }
        // Meteors fall only during a run.
        spawners.SetActive(false);
        return spawners;
    }

    private SceneObject MakeMeteor()
    {
        var t = SceneObject.Template("Meteor");
        // Broken meteors are made anew for the next: nobody keeps one past its end.
        t.RecycleClones = true;
        // Behind the bosses, the ship and the shots: a rock never hides a face or a bullet.
        t.Layer = SortingLayer.PlayBack;
        t.Tag = Tags.Enemy;
        t.AddCircle(0.4f).Layer = CollisionLayers.Meteor;
        Picture(Child(t, "Picture", 0, 0), ArtPaths.Meteor);
        var e = t.Add<EnemyScript>();
        BreakFrames(ArtPaths.MeteorBreak, out e.destrution0, out e.destrution1, out e.destrution2, out e.destrution3, out e.destrution4, out e.destrution5, out e.destrution6);
        return t;
    }

    private SceneObject MakeBooster()
    {
        var t = SceneObject.Template("Booster");
        t.RecycleClones = true;
        t.Layer = SortingLayer.Play;
        t.AddCircle(0.34f).Layer = CollisionLayers.Pickup;
        // The pickup loads its planet's picture; this one only shows until then.
        Picture(Child(t, "Picture", 0, 0), ArtPaths.Booster("ROJO"));
        t.Add<BoosterScript>();
        return t;
    }
}
