using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Player;

/// <summary>A helper drone riding on the ship, firing single straight shots on its own clock.</summary>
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
}
