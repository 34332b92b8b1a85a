using System.Numerics;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Player;

/// <summary>
/// A helper drone riding on the ship: single straight shots on its own clock, whatever the
/// ship's volleys and statistics. It keeps firing until the reload, and stands only while paused.
/// </summary>
public sealed class PiscesHelper : Behaviour
{
    public float ShootCadence = 0.8f;
    public float ShootDistance = 3;
    public int ShootDamage = 1;
    public float ShootSize = 0.75f;
    public SceneObject ShootGO = null!;
    public SceneObject GunPosition = null!;
    public SceneObject BufferObject = null!;
    public Vector2 ShootSpeed = new(0, 0.5f);
    internal float timer;

    public override void Created()
    {
        timer = 0;
        BufferObject = Find(Names.BulletBuffer)!;
    }

    public override void EachFrame()
    {
        timer += Time.DeltaTime;
        if (timer > ShootCadence)
        {
            Shoot();
            timer = 0;
        }
    }

    private void Shoot()
    {
        var shot = Clone(ShootGO, GunPosition);
        shot.SetParent(BufferObject, keepWorldPlacement: true);
        shot.Require<ShootScript>().LoadShoot(true, ShootSpeed, ShootDamage, ShootDistance, ShootSize, false);
    }
}
