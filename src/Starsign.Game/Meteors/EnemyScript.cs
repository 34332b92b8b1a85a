using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Meteors;

/// <summary>A meteor: falls and spins, flashes when hit, breaks up in seven frames.</summary>
public sealed class EnemyScript : Behaviour
{
    public float Life = 1;
    public Vector2 Velocity;
    public float RotationVelocity;
    public int value = 100;
    public Vector2 Size = Vector2.One;
    public Sprite destrution0 = null!;
    public Sprite destrution1 = null!;
    public Sprite destrution2 = null!;
    public Sprite destrution3 = null!;
    public Sprite destrution4 = null!;
    public Sprite destrution5 = null!;
    public Sprite destrution6 = null!;
    internal float timer;
    internal float timer2;
    internal bool destroyed;
    internal int state;
    internal float rot;
    public bool BoosterEnemy;
    public int type;

    public void LoadEnemy(int type, int variationLife, Vector2 variationVelocity, float variationSize, float variationRotarionVelocity, bool boosterEnemy) { }

    public void ApplyChanges() { }

    public void SetDamage(float damage) { }
}
