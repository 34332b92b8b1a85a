using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Player;

/// <summary>Every shot of the game: flies, homes, runs out of range and settles contacts by tag.</summary>
public sealed class ShootScript : Behaviour
{
    internal bool direction;
    internal Vector2 velocity;
    public float damage = 1;
    public float distance = 50;
    internal float size = 1;
    internal bool followShoot;
    internal Vector2 initialPos;
    public Sprite destrution0 = null!;
    public Sprite destrution1 = null!;
    public Sprite destrution2 = null!;
    public Sprite destrution3 = null!;
    public Sprite destrution4 = null!;
    public Sprite destrution5 = null!;
    public Sprite destrution6 = null!;
    public Sprite blocked = null!;
    internal float timer;
    internal float timer2;
    internal bool destroyed;
    internal bool destroyedByBlock;
    internal int state;

    public void LoadShoot(bool dir, Vector2 vel, float dmg, float dist, float sz, bool follow) { }

    public void LoadShoot(bool dir, Vector2 vel, float dmg, float dist, float sz, Sprite img, bool follow) { }
}
