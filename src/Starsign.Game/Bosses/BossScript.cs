/*
 * Runs one boss's health, look and volleys. Damage comes in through SetDamage, which lowers life,
 * updates the bar and, once life is gone, calls Defeat to score, send the boss off along its path
 * and announce the event. ShootFunc starts the attack, either as a Shoot routine that poses, fires
 * through FireShot and restores the picture, or as a mode switch for Cancer and Scorpio. Blink,
 * Shoot and AttackTell share one picture, so Blinking and Shooting say who holds it.
 * UpgradeWithLap scales the boss from its current values.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Bosses;

/// <summary>A zodiac boss: hit points, idle blinking, hit tint, defeat, lap strength and its volleys.</summary>
public sealed class BossScript : Behaviour
{
    public Sprite img1 = null!;
    public Sprite img2 = null!;
    /// <summary>
    /// AttackTell shows this sprite ahead of a volley and compares against it to know whether the
    /// pose is still on the picture.
    /// </summary>
    public Sprite imgShootig = null!;
    public Sprite imgShoot = null!;
    internal float timer;
    internal bool Blinking;
    /// <summary>
    /// For most bosses true just while a volley's pose is held; for Cancer and Scorpio it is the
    /// attack mode and lasts until the next ShootFunc. Either way it holds back blinking and
    /// AttackTell.
    /// </summary>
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
    /// <summary>
    /// The resting tint: SetLook and OnTimer both return the picture to it, so a lap's colour
    /// survives blinks, volleys and hits.
    /// </summary>
    public Color c = Color.White;

    // The eight-way volley: straight down first, then clockwise on screen.
    internal static readonly Vector2[] EightWay =
    [
        new(0, -0.1f), new(-0.075f, -0.075f), new(-0.1f, 0), new(-0.075f, 0.075f),
        new(0, 0.1f), new(0.075f, 0.075f), new(0.1f, 0), new(0.075f, -0.075f),
    ];

    private static readonly Color HitTint = Color.FromBytes(255, 165, 165, 255);
    private static readonly Color Yellow = new(1, 235 / 255f, 4 / 255f, 1);

    private Image Look => SceneObject.GetChild(Children.Picture).Image!;
    private FollowThePath Path => SceneObject.Require<FollowThePath>();
    private GameManager Gm => Find(Names.GameManager)!.Require<GameManager>();

    public override void EachFrame()
    {
        // The clock waits, not restarts, while the boss blinks or holds its firing pose.
        if (Blinking || Shooting) return;
        timer += Time.DeltaTime;
        // The threshold of 2, 3 or 4 is drawn anew each frame, so a blink can come as soon as the
        // clock passes 2 seconds and is certain once it passes 4.
        if (timer > Random.Range(2, 5))
        {
            StartRoutine(Blink());
            timer = 0;
        }
    }

    private void SetLook(Sprite sprite)
    {
        // Sets the tint along with the sprite, so a change of picture also ends a hit tint early.
        var look = Look;
        look.Sprite = sprite;
        look.Color = c;
    }

    internal IEnumerator<Wait> Blink()
    {
        Blinking = true;
        SetLook(img2);
        yield return Wait.ForSeconds(0.1f);
        SetLook(img1);
        yield return Wait.ForSeconds(0.2f);
        SetLook(img2);
        yield return Wait.ForSeconds(0.1f);
        SetLook(img1);
        Blinking = false;
    }

    public void SetDamage(float damage)
    {
        // Life is not clamped: it may end below zero, and a negative damage would raise it.
        life -= damage;
        Gm.UpdateBarLife(damage);
        if (StartTimer(0.1f)) Look.Color = HitTint;
        // The path's retreat flag is what keeps a second hit from a second defeat.
        if (life <= 0 && !Path.defeated) Defeat();
    }

    // The hit tint is over.
    public override void OnTimer(int what) => Look.Color = c;

    public void Defeat()
    {
        // The event goes out last and carries the boss as its source; FightRecorder measures the
        // top edge of its picture from it, so the boss and its Picture child must still exist
        // here.
        Gm.EnemyDefeat(SceneObject);
        Gm.UploadScore(scoreValue);
        Path.Defeated();
        var at = SceneObject.Position;
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.BossDefeated, new Vector2(at.X, at.Y), scoreValue, SceneObject,
            ZodiacSigns.OfBoss(SceneObject.Name)));
    }

    public void DropObject()
    {
        SceneObject relic;
        // Gives obj2 one time in five; the rest splits evenly, 40% obj1 and 40% one of objs. With
        // objs empty, obj1 takes the whole 80%.
        if (Random.Range(0, 5) == 0) relic = obj2;
        else if (Random.Range(0, 2) == 0 || objs.Length == 0) relic = obj1;
        else relic = objs[Random.Range(0, objs.Length)];

        // Born on the boss, then left behind in the boss's parent where it fell.
        var drop = Clone(relic, SceneObject);
        drop.SetParent(SceneObject.Parent, keepWorldPlacement: true);
    }

    public void UpgradeWithLap(int lap)
    {
        // Each line builds on the current value, so a second call compounds the first. At lap 1,
        // life 10 becomes 30, shot speed grows 2.1 times, a score of 1500 becomes 4500 and path
        // speed grows 1.5 times. At lap 0 life still doubles, but path speed drops to 0.75.
        life = life + life * (lap + 1);
        ShootSpeed = ShootSpeed + ShootSpeed * 0.5f * ((float)lap + 1.2f);
        scoreValue = (lap + 1) * 750 + 2 * scoreValue;
        var path = Path;
        path.moveSpeed = path.moveSpeed * 0.75f * (lap + 1);
        // With a random path AttackTell can look no further than the next point.
        path.randomPath = true;

        c = Color.White;
        if (lap == 1) c = Color.Blue;
        else if (lap == 2) c = Yellow;
        else if (lap == 3) c = Color.Cyan;
        else if (lap >= 4)
        {
            c = Random.Range(0, 4) switch
            {
                0 => Color.Grey,
                1 => Color.Cyan,
                2 => Yellow,
                _ => Color.Blue,
            };
        }
        Look.Color = c;
    }

    public override void OnContact(TriggerShape other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) other.SceneObject.Require<Controller>().GetDamage(SceneObject);
    }

    public void SetLifeBar(SceneObject lifeBar)
    {
        LifeBar = lifeBar;
        LifeBar.SetActive(true);
    }

    // The bar on screen belongs to the game manager.
    public void UpdateLifeBar() { }

    // ---- attacks --------------------------------------------------------------------------

    public void ShootFunc()
    {
        string who = SceneObject.Name;
        if (who != Clones.Cancer && who != Clones.Scorpio)
        {
            StartRoutine(Shoot(NumberOfShoots));
            return;
        }

        var path = Path;
        Sprite chosen;
        if (who == Clones.Cancer)
        {
            // Cancer never fires: it only switches between its shell and its claws.
            if (Shooting)
            {
                Log.Write("Cancer Defense");
                // Halving here undoes the doubling on entering attack, so speed 3 goes to 6 and
                // back to 3; the two factors must stay reciprocal or the boss drifts faster or
                // slower with every switch.
                path.moveSpeed *= 0.5f;
                Shooting = false;
                SceneObject.GetChild(Children.CancerDefence).SetActive(true);
                SceneObject.GetChild(Children.CancerAttack).SetActive(false);
                chosen = img1;
            }
            else
            {
                Log.Write("Cancer Attack");
                path.moveSpeed *= 2;
                Shooting = true;
                SceneObject.GetChild(Children.CancerDefence).SetActive(false);
                SceneObject.GetChild(Children.CancerAttack).SetActive(true);
                chosen = imgShootig;
            }
        }
        else
        {
            // Scorpio fires in both modes; the volley comes before the switch.
            StartRoutine(Shoot(NumberOfShoots));
            if (Shooting)
            {
                Log.Write("Scorpio Defense");
                // Scorpio's speeds run opposite to Cancer's: it slows to half for attack and
                // regains its speed for defence.
                path.moveSpeed *= 2;
                Shooting = false;
                chosen = img1;
            }
            else
            {
                Log.Write("Scorpio Attack");
                path.moveSpeed *= 0.5f;
                Shooting = true;
                chosen = imgShootig;
            }
        }
        SetLook(chosen);
    }

    /// <summary>
    /// The parameter hides the field of the same name. A count other than 1, 2 or 8 holds the pose
    /// for 0.2 seconds and fires nothing.
    /// </summary>
    public IEnumerator<Wait> Shoot(int NumberOfShoots)
    {
        bool scorpio = SceneObject.Name == Clones.Scorpio;
        if (!scorpio) Shooting = true;
        SetLook(imgShootig);

        switch (NumberOfShoots)
        {
            case 8:
                // These velocities are fixed, so neither ShootSpeed nor its lap increase changes
                // the eight-way volley.
                foreach (var v in EightWay) FireShot(GunPosition, v, mirrored: false);
                break;
            case 2:
                FireShot(GunPosition, ShootSpeed, mirrored: false);
                FireShot(GunPosition2, ShootSpeed, mirrored: true);
                if (SceneObject.Name == Clones.Virgo)
                {
                    // Virgo adds a second pair with the same vertical speed but 0.03 sideways in
                    // opposite directions, four shots in all.
                    FireShot(GunPosition, new Vector2(0.03f, ShootSpeed.Y), mirrored: false);
                    FireShot(GunPosition2, new Vector2(-0.03f, ShootSpeed.Y), mirrored: true);
                }
                break;
            case 1:
                FireShot(GunPosition, ShootSpeed, mirrored: false);
                break;
        }
        yield return Wait.ForSeconds(0.2f);

        SetLook(img1);
        // Scorpio's flag is its attack mode, which only ShootFunc switches.
        if (!scorpio) Shooting = false;
    }

    private void FireShot(SceneObject gun, Vector2 v, bool mirrored)
    {
        var shot = Clone(ShootGO, gun);
        // The shot starts at the gun, then moves to the boss's parent with its world placement
        // kept, so it no longer follows the boss's movement.
        shot.SetParent(SceneObject.Parent, keepWorldPlacement: true);
        shot.Image!.Sprite = imgShoot;
        shot.Require<ShootScript>().LoadShoot(false, v, ShootDamage, ShootDistance, ShootSize, FollowShoot);
        // Flips the picture by negating the X scale the shot has after LoadShoot; its velocity is
        // untouched.
        if (mirrored) shot.LocalScale = shot.LocalScale with { X = -shot.LocalScale.X };
    }
}
