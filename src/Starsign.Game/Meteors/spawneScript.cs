using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Meteors;

/// <summary>A meteor spawner: tries on a rhythm, with a chance that grows after each miss.</summary>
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

    public void Spawn() { }

    public void CreateEnemy(bool BoosterEnemy) { }

    public void CreateNewBooster(float size, float rotation, int index, Vector3 pos) { }
}
