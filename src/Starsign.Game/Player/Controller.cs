using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Player;

/// <summary>
/// The player's ship: follows the finger, fires volleys on its own clock, takes hits and blinks
/// through a short slow motion. Its public fields are the ship's statistics; boosters and relics
/// write them during a run.
/// </summary>
public sealed class Controller : Behaviour
{
    private GameManager gm = null!;
    private AudioManager audio = null!;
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

    public override void BeforeFirstFrame()
    {
        gm = Find(Names.GameManager)!.Require<GameManager>();
        audio = Find(Names.AudioManager)!.Require<AudioManager>();
    }

    public override void EachFrame()
    {
        if (!starts) return;
        gm.UploadLifes(life);

        if (Input.PointerHeld && !isDamaged)
        {
            mousePosition = Input.PointerScreen;
            mousePosition = Input.ScreenToWorld(mousePosition);
            // A fixed share of the remaining way each frame, not a speed.
            float t = Math.Clamp(velocity * Time.TimeScale, 0f, 1f);
            var p = SceneObject.Position;
            SceneObject.Position = new Vector3(
                p.X + (mousePosition.X - p.X) * t,
                p.Y + (mousePosition.Y - p.Y) * t,
                0);
        }

        var s = SceneObject.LocalScale;
        if (s.X < 0.2f) SceneObject.LocalScale = new Vector3(0.2f, 0.2f, 1);
    }

    public override void EachPhysicsStep()
    {
        if (!starts) return;
        timer += Time.FixedDeltaTime;
        if (timer > ShootCadence)
        {
            Shoot();
            timer = 0;
        }
    }

    /// <summary>One volley: the main shots of <see cref="NumberOfShoots"/>, then the extras of <see cref="multipleShoots"/>.</summary>
    public void Shoot()
    {
        ShootSound();
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.ShotFired, At));
        float y = ShootSpeed.Y;
        float a = MathF.Sqrt(y * y * 0.5f);

        if (NumberOfShoots == 1)
        {
            FireOne(GunPosition, ShootSpeed, mirrored: false);
            if (multipleShoots == 1)
            {
                int side = Random.Range(0, 2);
                if (side == 0) FireOne(GunPosition, new Vector2(ShootSpeed.X + 0.1f, ShootSpeed.Y), false);
                else if (side == 1) FireOne(GunPosition, new Vector2(ShootSpeed.X - 0.1f, ShootSpeed.Y), false);
            }
            else if (multipleShoots == 8)
            {
                Shoot(new Vector2(-a, a), GunPosition);
                Shoot(new Vector2(-y, 0), GunPosition);
                Shoot(new Vector2(a, a), GunPosition);
                Shoot(new Vector2(y, 0), GunPosition);
            }
        }
        else if (NumberOfShoots == 2)
        {
            FireOne(GunPosition2, ShootSpeed, mirrored: false);
            FireOne(GunPosition3, ShootSpeed, mirrored: true);
            if (multipleShoots == 1)
            {
                if (Random.Range(0, 3) == 0) FireOne(GunPosition3, new Vector2(ShootSpeed.X + 0.1f, ShootSpeed.Y), false);
                if (Random.Range(0, 3) == 1) FireOne(GunPosition2, new Vector2(ShootSpeed.X - 0.1f, ShootSpeed.Y), false);
            }
            else if (multipleShoots == 8)
            {
                Shoot(new Vector2(-a, a), GunPosition);
                Shoot(new Vector2(-y, 0), GunPosition);
                Shoot(new Vector2(a, a), GunPosition);
                Shoot(new Vector2(-a, a), GunPosition2);
                Shoot(new Vector2(y, 0), GunPosition2);
                Shoot(new Vector2(a, a), GunPosition2);
            }
        }
    }

    private Vector2 At => new(SceneObject.Position.X, SceneObject.Position.Y);

    public void Shoot(Vector2 v, SceneObject GP) => FireOne(GP, v, mirrored: false);

    private void FireOne(SceneObject gun, Vector2 v, bool mirrored)
    {
        var shot = Clone(ShootGO, gun);
        shot.SetParent(BufferObject, keepWorldPlacement: true);
        var script = shot.Require<ShootScript>();
        if (shootImg is null)
        {
            script.LoadShoot(true, v, ShootDamage, ShootDistance, ShootSize, FollowShoot);
            return;
        }

        script.LoadShoot(true, v, ShootDamage, ShootDistance, ShootSize, shootImg, FollowShoot);
        if (shootImg.Name == Pictures.LeoShoot) shot.Tag = Tags.ShootPenetrate;
        // Picture shots are drawn upside down; the right gun of a double volley also mirrors.
        var s = shot.LocalScale;
        shot.LocalScale = mirrored ? new Vector3(-s.X, -s.Y, s.Z) : new Vector3(s.X, -s.Y, s.Z);
    }

    /// <summary>The shot sound goes with the music switch.</summary>
    public void ShootSound()
    {
        if (!audio.musicsActive) return;
        if (SceneObject.Audio is { Clip: { } clip } source) source.PlayOneShot(clip);
    }

    public void Protection() => SceneObject.GetChild(Children.Shield).SetActive(true);

    public void Helper1() => SwitchOnOrStrengthen(ref helper1, Children.Drone1);

    public void Helper2() => SwitchOnOrStrengthen(ref helper2, Children.Drone2);

    // The first call shows the drone; every later one makes it fire faster, further and harder.
    private void SwitchOnOrStrengthen(ref bool on, int child)
    {
        var drone = SceneObject.GetChild(child);
        if (!on)
        {
            on = true;
            drone.SetActive(true);
            return;
        }
        var helper = drone.Require<PiscesHelper>();
        helper.ShootCadence -= 0.2f;
        helper.ShootDistance += 1;
        helper.ShootDamage += 1;
    }

    public override void OnContact(TriggerShape other)
    {
        if (other.Tag == Tags.Enemy) GetDamage(other.SceneObject);
    }

    public void GetDamage() => GetDamage(null);

    /// <summary>A hit by <paramref name="by"/> (a meteor, a boss, a boss's shot), whose tag the event carries for those who count hits.</summary>
    public void GetDamage(SceneObject? by)
    {
        audio.GetDamaged();
        if (!PracticeRules.ShipKeepsLives(World)) life -= 1;
        gm.GetDamagedCondition = true;
        gm.UploadLifes(life);
        isDamaged = true;
        SceneObject.Shape!.Enabled = false;
        SceneObject.GetChild(Children.Picture).Image!.Enabled = false;
        Time.TimeScale = 0.3f;
        var s = SceneObject.LocalScale;
        if ((double)s.X > 0.3) SceneObject.LocalScale = new Vector3(s.X - 0.05f, s.Y - 0.05f, s.Z);
        StartRoutine(Damaged(0.08f));
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.ShipHit, At, life, SceneObject, by?.Tag));
        if (life <= 0) gm.Loose();
    }

    /// <summary>The recovery: seven blinks, the pointer back at the fourth, full speed at the fifth.</summary>
    private IEnumerator<Wait> Damaged(float timed)
    {
        yield return Wait.ForSeconds(timed);
        var picture = SceneObject.GetChild(Children.Picture).Image!;
        int c = visualDamageCount;
        if (c >= 3)
        {
            isDamaged = false;
            if (c == 4)
            {
                Time.TimeScale = 1;
                timed = 0.26f;
            }
            if (c > 5)
            {
                visualDamageCount = 0;
                picture.Enabled = true;
                // A ship that has lost the run stays untouchable until the reload: a hit now
                // would slow the game again and carry the slow motion into the next run.
                if (starts) SceneObject.Shape!.Enabled = true;
                yield break;
            }
        }
        visualDamageCount = c + 1;
        picture.Enabled = !picture.Enabled;
        StartRoutine(Damaged(timed));
    }

    public void FadeIn()
    {
        var picture = SceneObject.GetChild(Children.Picture).Image!;
        picture.Enabled = true;
        StartRoutine(StartFadingIn(picture));
    }

    private IEnumerator<Wait> StartFadingIn(Image img)
    {
        // The sum passes 1 just after 0.95, so the picture rests at 0.95.
        for (float f = 0.05f; f <= 1; f += 0.05f)
        {
            img.Color = img.Color with { A = f };
            yield return Wait.ForSeconds(0.05f);
        }
    }

    public void FadeOut()
    {
        starts = false;
        StartRoutine(StartFadingOut(SceneObject.GetChild(Children.Picture).Image!));
    }

    private IEnumerator<Wait> StartFadingOut(Image img)
    {
        for (float f = 1; (double)f >= 0.05; f -= 0.05f)
        {
            img.Color = img.Color with { A = f };
            yield return Wait.ForSeconds(0.05f);
        }
        img.Enabled = false;
    }
}
