/*
 * Spawned meteors get their stats from LoadEnemy, which ends in ApplyChanges to put size and
 * picture on the scene object, and EachFrame then moves them. SetDamage takes life away; when none
 * is left it pays out the score and sets destroyed, which lets EachPhysicsStep walk state through
 * the break-up pictures until Destruction removes the object. OnContact is the other way out and
 * skips all of that.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Meteors;

/// <summary>
/// A meteor: falls and spins each frame, flashes red when hit, and once broken plays seven
/// frames of break-up in physics steps before it reports and removes itself.
/// </summary>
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
    /// <summary>
    /// Time on timer at which the next break-up stage is due; starting at zero, it lets the first
    /// stage run on the first physics step after the break.
    /// </summary>
    internal float timer2;
    internal bool destroyed;
    internal int state;
    internal float rot;
    public bool BoosterEnemy;
    /// <summary>
    /// Stays 0 for plain meteors; LoadEnemy's parameter of the same name hides it and is not stored
    /// here.
    /// </summary>
    public int type;

    /// <summary>Planet pictures of the booster meteors, types 1 to 8.</summary>
    private static readonly string[] PlanetPictures =
    [
        "Sprites/Boosters/MeteorMercurio",
        "Sprites/Boosters/MeteorJupiter",
        "Sprites/Boosters/MeteorUrano",
        "Sprites/Boosters/MeteorNeptuno",
        "Sprites/Boosters/MeteorVenus",
        "Sprites/Boosters/MeteorSaturno",
        "Sprites/Boosters/MeteorMarte",
        "Sprites/Boosters/MeteorTierra",
    ];

    private Image Picture => SceneObject.GetChild(Children.Picture).Image!;

    private GameManager Manager => Find(Names.GameManager)!.Require<GameManager>();

    public void LoadEnemy(int type, int variationLife, Vector2 variationVelocity, float variationSize, float variationRotarionVelocity, bool boosterEnemy)
    {
        if (type == 0)
        {
            // With variationLife 2 a plain meteor gets 4 life and a booster meteor 6.
            Life = variationLife + 2;
            if (boosterEnemy) Life *= 1.5f;
            Picture.Sprite = Resources.LoadSprite("Sprites/meteoro");
            // EachFrame subtracts the velocity, so a positive Y falls: a variation of 0.02 gives
            // 0.12 units a frame at time scale 1.
            Velocity = new Vector2(variationVelocity.X, variationVelocity.Y + 0.1f);
            Size = new Vector2(variationSize + 1, variationSize + 1);
            RotationVelocity = variationRotarionVelocity + 3;
            BoosterEnemy = boosterEnemy;
        }
        ApplyChanges();
    }

    /// <summary>
    /// Needs Size and BoosterEnemy set first. For a booster meteor it replaces the plain picture
    /// with that of a planet drawn from 1 to 8, hence the index one lower.
    /// </summary>
    public void ApplyChanges()
    {
        SceneObject.LocalScale = new Vector3(Size.X, Size.Y, 1);
        if (!BoosterEnemy) return;
        type = Random.Range(1, 9);
        Picture.Sprite = Resources.LoadSprite(PlanetPictures[type - 1]);
    }

    public override void EachFrame()
    {
        // The spin ignores the time scale, the fall follows it: a paused meteor turns in place.
        rot += RotationVelocity;
        SceneObject.GetChild(Children.Picture).Rotation = rot;
        var p = SceneObject.Position;
        float scale = Time.TimeScale;
        SceneObject.Position = new Vector3(p.X - Velocity.X * scale, p.Y - Velocity.Y * scale, 0);
    }

    public void SetDamage(float damage)
    {
        Life -= damage;
        // Red for a moment; a timer, not a routine, since hits come by the hundred.
        if (StartTimer(0.05f)) Picture.Color = new Color(1, 0, 0, 1);
        if (Life > 0) return;

        // The object stays in the scene while it breaks up; with its shape off, Autopilot no
        // longer counts it as a hazard or a target.
        SceneObject.Shape!.Enabled = false;
        Manager.UploadScore(value);
        Settings.Increment("enemies");
        destroyed = true;
        var at = SceneObject.Position;
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.MeteorBroken, new Vector2(at.X, at.Y), value, SceneObject));
        // The parent must carry spawneScript. Planet types 1 to 8 become booster indexes 4 to 11.
        if (BoosterEnemy)
            SceneObject.Parent!.Require<spawneScript>().CreateNewBooster(Size.X, RotationVelocity, type + 3, SceneObject.Position);
    }

    public override void OnTimer(int what) => Picture.Color = new Color(1, 1, 1, 1);

    public override void EachPhysicsStep()
    {
        if (!destroyed) return;
        timer += Time.FixedDeltaTime;
        // Stages fall due at 0, 0.15, 0.3 seconds and so on, at most one a step, so removal (state
        // 7) comes about 1.05 seconds after the break.
        if (timer >= timer2)
        {
            Destruction(state);
            state++;
            timer2 += 0.15f;
        }
    }

    private void Destruction(int state)
    {
        switch (state)
        {
            case 0:
                // EachFrame still moves the wreck, now at a fifth of its speed.
                Velocity *= 0.2f;
                Picture.Sprite = destrution0;
                break;
            case 1: Picture.Sprite = destrution1; break;
            case 2: Picture.Sprite = destrution2; break;
            case 3: Picture.Sprite = destrution3; break;
            case 4: Picture.Sprite = destrution4; break;
            case 5: Picture.Sprite = destrution5; break;
            case 6: Picture.Sprite = destrution6; break;
            case 7:
                Manager.MeteorDestroyed();
                Destroy(SceneObject);
                break;
        }
    }

    /// <summary>
    /// Removal here gives no score, event or booster, and MeteorDestroyed is not called.
    /// </summary>
    public override void OnContact(TriggerShape other)
    {
        if (other.Tag != Tags.BulletLimit && other.Tag != Tags.Protection) return;
        if (other.Tag == Tags.Protection)
            Settings.Increment("enemiesStoppedWhitProtection");
        Destroy(SceneObject);
    }
}
