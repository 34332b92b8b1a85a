using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Meteors;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Boosters;

/// <summary>
/// A booster pickup: drifts down with its picture spinning, and when the ship touches it applies
/// its catalogue record to the ship, the ship's shots or the spawners, then disappears.
/// </summary>
public sealed class BoosterScript : Behaviour
{
    internal BoosterCollection.Object obj;
    internal float rot;
    internal float RotationVelocity;
    internal Vector2 Velocity = new(0, 0.01f);
    internal Vector2 Size = Vector2.One;
    internal Image img = null!;
    internal SceneObject db = null!;

    /// <summary>The catalogue key loaded, told to the watchers when the ship takes it.</summary>
    internal int key;

    private readonly List<SceneObject> spawners = new();

    public override void Created()
    {
        db = Find(Names.DB)!;
        img = SceneObject.GetChild(Children.Picture).Image!;
    }

    public void LoadNewBooster(float size, float rotationVelocity, int index)
    {
        RotationVelocity = rotationVelocity;
        Size = new Vector2(size, size);
        SceneObject.LocalScale = new Vector3(size, size, 1);
        obj = db.Require<BoosterCollection>().objects[index];
        key = index;
        img.Sprite = Resources.LoadSprite("Sprites/Boosters/" + obj.img);
    }

    public override void EachFrame()
    {
        // Per frame and unscaled: a pickup keeps drifting while the game is paused.
        rot += RotationVelocity;
        SceneObject.GetChild(Children.Picture).Rotation = rot;
        var p = SceneObject.Position;
        SceneObject.Position = new Vector3(p.X - Velocity.X, p.Y - Velocity.Y, 0);
    }

    public override void OnContact(TriggerShape other)
    {
        if (other.Tag != Tags.Player) return;
        ApplyBooster();
        var ship = other.SceneObject.Position;
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.BoosterTaken, new Vector2(ship.X, ship.Y), key, other.SceneObject, obj.img));
        Destroy(SceneObject);
    }

    /// <summary>
    /// What a shot keeps when a booster would take its damage to 0 or below: the least positive
    /// damage the weakest step (−0.5) can leave in single precision, from the number just above
    /// 0.5. Any damage a booster leaves above 0 is at least this, so the floor never makes a more
    /// weakened ship stronger than a less weakened one.
    /// </summary>
    internal static readonly float DamageFloor = MathF.BitIncrement(0.5f) - 0.5f;

    public void ApplyBooster()
    {
        var ship = FindWithTag(Tags.Player)!;
        var controller = ship.Require<Controller>();
        foreach (var m in obj.mods)
        {
            float c = m.modification;
            switch (m.target, m.type)
            {
                case ("NAVE", "TAMANO"):
                    // The limits are tested before the change; the ship lifts a scale below 0.2 itself.
                    var s = ship.LocalScale;
                    if (s.X < 1.75f && c > 0) ship.LocalScale = new Vector3(s.X + c, s.Y + c, 1);
                    s = ship.LocalScale;
                    if ((double)s.X > 0.2 && c < 0) ship.LocalScale = new Vector3(s.X + c, s.Y + c, 1);
                    break;
                case ("NAVE", "VELOCIDAD"):
                    controller.velocity += c;
                    break;
                case ("NAVE", "VIDA"):
                    controller.life += (int)c;
                    break;
                case ("DISPARO", "TAMANO"):
                    controller.ShootSize += c;
                    break;
                case ("DISPARO", "VELOCIDAD"):
                    controller.ShootSpeed += new Vector2(c, c);
                    break;
                case ("DISPARO", "CADENCIA"):
                    controller.ShootCadence += c;
                    break;
                case ("DISPARO", "DISTANCIA"):
                    controller.ShootDistance += c;
                    break;
                case ("DISPARO", "DANO"):
                    // The sum stands whenever it is above 0; a shot of no or negative damage would
                    // heal what it hits, so it keeps the least positive damage instead.
                    float damage = controller.ShootDamage + c;
                    controller.ShootDamage = damage > 0 ? damage : DamageFloor;
                    break;
                case ("ENEMIGOS", "TAMANO"):
                    World.FindAllWithTag(Tags.Spawn, spawners);
                    foreach (var spawner in spawners)
                    {
                        var ss = spawner.LocalScale;
                        if (ss.X < 2) spawner.LocalScale = new Vector3(ss.X + c, ss.Y + c, 1);
                    }
                    break;
                case ("ENEMIGOS", "VELOCIDAD"):
                    World.FindAllWithTag(Tags.Spawn, spawners);
                    foreach (var spawner in spawners) spawner.Require<spawneScript>().variationVelocityX += c;
                    break;
                case ("ENEMIGOS", "CADENCIA"):
                    World.FindAllWithTag(Tags.Spawn, spawners);
                    foreach (var spawner in spawners) spawner.Require<spawneScript>().timeToSpawn += c;
                    break;
            }
        }
        if (controller.life == 12) Settings.SetInt("11", 1);
    }
}
