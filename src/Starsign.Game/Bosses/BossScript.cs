using System.Numerics;
using Starsign.Engine;

namespace Starsign.Game.Bosses;

/// <summary>A zodiac boss: hit points, idle blinking, hit tint, defeat, lap strength and its volleys.</summary>
public sealed class BossScript : Behaviour
{
    public Sprite img1 = null!;
    public Sprite img2 = null!;
    public Sprite imgShootig = null!;
    public Sprite imgShoot = null!;
    internal float timer;
    internal bool Blinking;
    internal bool Shooting;
    public SceneObject ShootGO = null!;
    public SceneObject GunPosition = null!;
    public SceneObject GunPosition2 = null!;
    public SceneObject GunPosition3 = null!;
    public float life = 10;
    internal float maxlife;
    public Vector2 ShootSpeed;
    public int ShootDamage;
    public float ShootDistance;
    public float ShootSize;
    public int NumberOfShoots = 1;
    public bool FollowShoot;
    internal int scoreValue = 1500;
    public SceneObject obj1 = null!;
    public SceneObject obj2 = null!;
    public SceneObject[] objs = [];
    internal SceneObject? LifeBar;
    public Color c = Color.White;

    public void SetDamage(float damage) { }
    public void Defeat() { }
    public void DropObject() { }
    public void UpgradeWithLap(int lap) { }
    public void ShootFunc() { }
    public IEnumerator<Wait> Shoot(int NumberOfShoots) { yield break; }
    public void SetLifeBar(SceneObject lifeBar) { }
    public void UpdateLifeBar() { }
}
