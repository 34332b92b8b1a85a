using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Boosters;

namespace Starsign.Game.Meteors;

/// <summary>
/// A meteor spawner: every <see cref="timeToSpawn"/> seconds it tries once, with a chance that
/// climbs after each miss and falls back after each hit. It also makes the boosters that broken
/// booster meteors release.
/// </summary>
public sealed class spawneScript : Behaviour
{
    public SceneObject Enemy = null!;
    public SceneObject Booster = null!;
    public float timeToSpawn;
    public float basicProbablyToSpawn;
    internal float probablyToSpawn;
    public float upProblabilyValue;
    internal float timer;
    public int variationLife;
    public float RandomVariationVelocityX = 0.02f;
    public float RandomVariationVelocityY = 0.02f;
    public float variationVelocityX;
    public float variationVelocityY;
    public float RandomVariationSize = 0.05f;
    public float variationSize;
    public float RandomVariationRotation = 10;
    public float variationRotation;

    public override void BeforeFirstFrame() => probablyToSpawn = basicProbablyToSpawn;

    public override void EachFrame()
    {
        timer += Time.DeltaTime;
        if (timer < timeToSpawn) return;
        int a = Random.Range(0, 100);
        if (probablyToSpawn >= a)
        {
            Spawn();
            probablyToSpawn = basicProbablyToSpawn;
        }
        else
        {
            probablyToSpawn += upProblabilyValue;
        }
        timer = 0;
    }

    /// <summary>One meteor; one in fifteen carries a planet booster.</summary>
    public void Spawn() => CreateEnemy(Random.Range(0, 15) == 0);

    public void CreateEnemy(bool BoosterEnemy)
    {
        float r1 = Spread(RandomVariationVelocityX);
        float r2 = Spread(RandomVariationVelocityX);
        float r3 = Spread(RandomVariationVelocityY);
        float r4 = Spread(RandomVariationVelocityY);
        var meteor = Clone(Enemy, SceneObject);
        var velocity = new Vector2(
            variationVelocityX + variationVelocityX * r1 + r2,
            variationVelocityY + variationVelocityY * r3 + r4);
        float r5 = Spread(RandomVariationSize);
        float r6 = Spread(RandomVariationSize);
        float size = variationSize + variationSize * r5 + r6;
        float r7 = Spread(RandomVariationRotation);
        float r8 = Spread(RandomVariationRotation);
        float spin = variationRotation + variationRotation * r7 + r8;
        meteor.Require<EnemyScript>().LoadEnemy(0, variationLife, velocity, size, spin, BoosterEnemy);
    }

    private float Spread(float s) => Random.Range(-s, s);

    /// <summary>The booster a broken booster meteor leaves where it was, a little smaller.</summary>
    public void CreateNewBooster(float size, float rotation, int index, Vector3 pos)
    {
        var booster = Clone(Booster, SceneObject);
        booster.Require<BoosterScript>().LoadNewBooster(size - 0.2f, rotation, index);
        booster.Position = pos;
    }
}
