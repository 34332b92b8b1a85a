using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Player;

/// <summary>The player's ship: follows the finger, fires volleys on its own clock, takes hits.</summary>
public sealed class Controller : Behaviour
{
    public string name = "";
    public string howToUnlock = "";
    public int life = 3;
    internal Vector3 mousePosition;
    public float velocity = 10;
    public float ShootCadence = 0.5f;
    public float ShootDistance = 50;
    public float ShootDamage = 1;
    public float ShootSize = 1;
    public SceneObject ShootGO = null!;
    public SceneObject GunPosition = null!;
    public SceneObject GunPosition2 = null!;
    public SceneObject GunPosition3 = null!;
    public SceneObject BufferObject = null!;
    public Vector2 ShootSpeed = new(0, 1);
    internal float timer;
    internal int visualDamageCount;
    internal bool isDamaged;
    public bool starts;
    public int NumberOfShoots = 1;
    public int multipleShoots;
    public bool FollowShoot;
    public Sprite? shootImg;
    public bool helper1;
    public bool helper2;

    public void Shoot() { }

    public void Shoot(Vector2 v, SceneObject GP) { }

    public void ShootSound() { }

    public void Protection() { }

    public void Helper1() { }

    public void Helper2() { }

    public void GetDamage() { }

    public void FadeIn() { }

    public void FadeOut() { }
}
