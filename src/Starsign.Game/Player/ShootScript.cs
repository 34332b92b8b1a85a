using System.Numerics;
using Starsign.Engine.Physics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using Starsign.Game.Meteors;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Player;

/// <summary>
/// Every shot of the game, the ship's, the drones' and the bosses': flies a fixed step a frame,
/// may home sideways on its target, runs out of range, and settles each contact by the two tags.
/// </summary>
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

    public override void Created() => blocked = Resources.LoadSprite("Sprites/BloquedShoot");

    public void LoadShoot(bool dir, Vector2 vel, float dmg, float dist, float sz, bool follow)
    {
        velocity = vel;
        direction = dir;
        damage = dmg;
        distance = dist;
        var p = SceneObject.Position;
        initialPos = new Vector2(p.X, p.Y);
        size = sz;
        followShoot = follow;
        SceneObject.LocalScale = new Vector3(size, size, 1);
    }

    public void LoadShoot(bool dir, Vector2 vel, float dmg, float dist, float sz, Sprite img, bool follow)
    {
        LoadShoot(dir, vel, dmg, dist, sz, follow);
        SceneObject.Image!.Sprite = img;
    }

    public override void EachFrame()
    {
        // Per frame, untouched by the time scale: shots fly on while the game is paused.
        var p = SceneObject.Position;
        var moved = new Vector3(p.X + velocity.X, p.Y + velocity.Y, 0);
        SceneObject.Position = moved;
        if (Vector2.Distance(initialPos, new Vector2(moved.X, moved.Y)) >= distance) Destroy(SceneObject);

        if (!followShoot) return;
        var target = FindWithTag(direction ? Tags.Boss : Tags.Player);
        if (target is null) return;
        var q = SceneObject.Position;
        q.X = target.Position.X > q.X ? q.X + 0.027f : q.X - 0.027f;
        SceneObject.Position = q;
    }

    public override void EachPhysicsStep()
    {
        // Both animations share one clock, so a paused game holds them where they are.
        if (destroyed)
        {
            timer += Time.FixedDeltaTime;
            if (timer >= timer2)
            {
                Destruction(state);
                state++;
                timer2 += 0.3f;
            }
        }
        if (destroyedByBlock)
        {
            timer += Time.FixedDeltaTime;
            if (timer >= timer2)
            {
                DestroyedByBlock(state);
                state++;
                timer2 += 0.15f;
            }
        }
    }

    private void Destruction(int state)
    {
        var image = SceneObject.Image!;
        switch (state)
        {
            case 0:
                velocity *= 0.2f;
                image.Sprite = destrution0;
                break;
            case 1: image.Sprite = destrution1; break;
            case 2: image.Sprite = destrution2; break;
            case 3: image.Sprite = destrution3; break;
            case 4: image.Sprite = destrution4; break;
            case 5: image.Sprite = destrution5; break;
            case 6: image.Sprite = destrution6; break;
            case 7: Destroy(SceneObject); break;
        }
    }

    private void DestroyedByBlock(int state)
    {
        switch (state)
        {
            case 0:
                velocity = Vector2.Zero;
                SceneObject.Image!.Sprite = blocked;
                break;
            case 1:
                Destroy(SceneObject);
                break;
        }
    }

    /// <summary>Tells the watchers where this shot struck, before the target takes the damage.</summary>
    private void Struck(GameEventKind kind, SceneObject target)
    {
        var p = SceneObject.Position;
        GameEvents.Of(World).Publish(new GameEvent(kind, new Vector2(p.X, p.Y), Source: target));
    }

    // The ship's own shots, plain or penetrating: they never hurt the ship, are never
    // broken by each other, and pass the ship's shield.
    private static bool IsPlayerShot(string tag) => tag is Tags.Shoot or Tags.ShootPenetrate;

    public override void OnContact(TriggerShape other)
    {
        if (destroyed) return;
        string t = other.Tag;
        string s = SceneObject.Tag;
        var hit = other.SceneObject;

        if (t == Tags.BulletLimit)
            Destroy(SceneObject);
        else if (t == Tags.Enemy && s == Tags.Shoot)
        {
            Struck(GameEventKind.MeteorHit, hit);
            hit.Require<EnemyScript>().SetDamage(damage);
            Destroy(SceneObject);
        }
        else if (t == Tags.Enemy && s == Tags.ShootPenetrate)
        {
            // Leo's fire burns through the meteor and flies on; without this a run that picks
            // it up could never break another meteor, and so never meet another boss.
            Struck(GameEventKind.MeteorHit, hit);
            hit.Require<EnemyScript>().SetDamage(damage);
        }
        else if (t == Tags.Boss && IsPlayerShot(s))
        {
            Struck(GameEventKind.BossHit, hit);
            hit.Require<BossScript>().SetDamage(damage);
            Destroy(SceneObject);
        }
        else if (t == Tags.Player && !IsPlayerShot(s))
        {
            hit.Require<Controller>().GetDamage(SceneObject);
            destroyed = true;
        }
        else if (t == Tags.Shoot && !IsPlayerShot(s) && s != Tags.ShootIndestructible && s != Tags.ShootNoAction)
            destroyed = true;
        else if ((t == Tags.ShootIndestructible && s == Tags.Shoot) || (t == Tags.Protection && !IsPlayerShot(s)))
            destroyedByBlock = true;
        else if (t == Tags.ShootDestructible && s == Tags.Shoot)
            Destroy(SceneObject);
        else if (t == Tags.EnemyProtections && s == Tags.Shoot)
        {
            Find(Names.GameManager)!.Require<GameManager>().EnemyProtects();
            destroyedByBlock = true;
        }
    }
}
