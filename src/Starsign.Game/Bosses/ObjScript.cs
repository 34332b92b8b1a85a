/*
 * Carries a relic from its drift across the field to the moment the ship touches it. Contact leads
 * to Apply, which picks one method by the relic's name; that method changes the ship's Controller
 * or scale and ends in Tail, which shows the caption and stores the find. OnContact then tests two
 * unlocks, and Limits pulls the values back into range. Changes are written to the ship itself, so
 * relics build on each other and the outcome can depend on the order they are taken in.
 */
using System.Numerics;
using Starsign.Engine.Physics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Bosses;

/// <summary>A zodiac relic: spins, drifts south, and when the ship takes it grants a lasting power.</summary>
public sealed class ObjScript : Behaviour
{
    /// <summary>
    /// Selects the case in Apply and travels in the RelicTaken event, so it must match a case label
    /// exactly, capitals included. A name without a case changes no statistic and shows no caption,
    /// though the relic is still used up.
    /// </summary>
    public string name = "";
    public SceneObject South = null!;
    public SceneObject Textgo = null!;
    internal float rot;

    // Relics that count how often a volley power was found.
    internal const string DoubleShootCounter = "numberOfDoubleShootGotten";
    internal const string MultipleShootCounter = "numberOfMultipleShootGotten";

    public override void EachFrame()
    {
        // Degrees per frame, not per second.
        rot += 0.5f;
        SceneObject.GetChild(Children.Picture).Rotation = rot;
        // The drift is scaled by frame time, unlike the spin: one unit a second whatever the frame
        // rate.
        SceneObject.Position = Planar.Step(SceneObject.Position, South.Position, 1 * Time.DeltaTime);
    }

    public override void OnContact(TriggerShape other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        var player = other.SceneObject;
        Find(Names.GameManager)!.Require<GameManager>().NoObjectGotten = false;
        Apply(name, player);

        // The unlocks see the ship as the relic left it, before the caps.
        var ship = player.Require<Controller>();
        if (ship.ShootSpeed.Y >= 0.4f) Settings.SetInt("9", 1);
        if (ship.life == 12) Settings.SetInt("11", 1);
        Limits(player);
        Destroy(SceneObject);
        // The event carries the ship's place, not the relic's, and goes out after Limits, so
        // listeners find the ship with its capped values.
        var at = player.Position;
        GameEvents.Of(World).Publish(new GameEvent(GameEventKind.RelicTaken, new Vector2(at.X, at.Y), Source: player, Name: name));
    }

    private void Apply(string relic, SceneObject player)
    {
        switch (relic)
        {
            case "AriesObj1": AriesObj1(player); break;
            case "AriesObj2": AriesObj2(player); break;
            case "TaurusObj1": TaurusObj1(player); break;
            case "TaurusObj2": TaurusObj2(player); break;
            case "GeminiObj1": GeminiObj1(player); break;
            case "GeminiObj2": GeminiObj2(player); break;
            case "CancerObj1": CancerObj1(player); break;
            case "CancerObj2": CancerObj2(player); break;
            case "LeoObj1": LeoObj1(player); break;
            case "LeoObj2": LeoObj2(player); break;
            case "VirgoObj1": VirgoObj1(player); break;
            case "VirgoObj2": VirgoObj2(player); break;
            case "LibraObj1": LibraObj1(player); break;
            case "LibraObj2": LibraObj2(player); break;
            case "ScorpioObj1": ScorpioObj1(player); break;
            case "ScorpioObj2": ScorpioObj2(player); break;
            case "SagitariusObj1": SagitariusObj1(player); break;
            case "SagitariusObj2": SagitariusObj2(player); break;
            case "CapricornObj1": CapricornObj1(player); break;
            case "CapricornObj2": CapricornObj2(player); break;
            case "AquarioObj1": AquarioObj1(player); break;
            case "AquarioObj2": AquarioObj2(player); break;
            case "PiscesObj1": PiscesObj1(player); break;
            case "PiscesObj2": PiscesObj2(player); break;
        }
    }

    private static Controller Ship(SceneObject player) => player.Require<Controller>();

    /// <summary>
    /// The picture replaces whatever shootImg held, so the ship's shots look like the last relic
    /// that brought one.
    /// </summary>
    private Sprite ShotPicture(string picture) => Resources.LoadSprite("Sprites/Enemies/" + picture);

    /// <summary>What every relic does after its change: caption, found key, counter.</summary>
    private void Tail(string title, string motto, string key, string? counter = null)
    {
        // The caption is cloned onto the relic, then moved up to the relic's own parent, because
        // OnContact destroys the relic soon after and the caption has to outlive it.
        var caption = Clone(Textgo, SceneObject);
        caption.SetParent(SceneObject.Parent, keepWorldPlacement: true);
        caption.GetChild(Children.CaptionTitle).Text!.Text = title;
        caption.GetChild(Children.CaptionMotto).Text!.Text = motto;
        // The found key is a flag and stays 1 however often the relic turns up; only a counter
        // grows with each find.
        Settings.SetInt(key, 1);
        if (counter is not null) Settings.Increment(counter);
    }

    public void AriesObj1(SceneObject player)
    {
        Ship(player).life += 2;
        Tail("Aries\u00b4s Wool", "Life up x2", "O00");
    }

    public void AriesObj2(SceneObject player)
    {
        var s = Ship(player);
        s.ShootDamage += 4;
        s.ShootSize += 0.5f;
        s.shootImg = ShotPicture("AriesObj2");
        Tail("Aries\u00b4s horns", "Damage UP!", "O01");
    }

    public void TaurusObj1(SceneObject player)
    {
        var s = Ship(player);
        s.velocity += 0.2f;
        // Cadence is the pause between volleys, so taking away speeds up the fire: 0.5 becomes
        // 0.35. Repeated finds can push it below zero until Limits lifts it to 0.02.
        s.ShootCadence -= 0.15f;
        Tail("Taurus\u00b4s Ring", "Gotta go fast!", "O10");
    }

    public void TaurusObj2(SceneObject player)
    {
        var s = Ship(player);
        s.shootImg = ShotPicture("TaurusShoot1");
        // Set, not added: a second double-shot relic does not stack, and LeoObj2 puts it back to
        // 1.
        s.NumberOfShoots = 2;
        s.ShootDamage -= 1;
        Tail("Taurus\u00b4s septum", "Double Shot!", "O11", DoubleShootCounter);
    }

    public void GeminiObj1(SceneObject player)
    {
        var s = Ship(player);
        s.ShootCadence += 0.1f;
        s.ShootSize += 0.5f;
        // The keys run against the relic numbers here: GeminiObj1 stores O31 and GeminiObj2 O30,
        // just as LeoObj1 stores O51 and LeoObj2 O50. Stored progress depends on them.
        Tail("Tail", "Grow Up!", "O31");
    }

    public void GeminiObj2(SceneObject player)
    {
        var s = Ship(player);
        s.ShootDistance += 1;
        s.ShootSpeed += new Vector2(0, 0.1f);
        Tail("Head", "Be Possitive!", "O30");
    }

    public void CancerObj1(SceneObject player)
    {
        var s = Ship(player);
        s.life += 1;
        s.ShootDamage += 2;
        s.velocity += 0.06f;
        s.ShootSpeed -= new Vector2(0, 0.1f);
        Tail("The Shell", "More Strength!", "O40");
    }

    public void CancerObj2(SceneObject player)
    {
        Ship(player).Protection();
        Tail("Krabby Protection", "Lateral inmunity", "O41");
    }

    public void LeoObj1(SceneObject player)
    {
        var s = Ship(player);
        s.velocity -= 0.1f;
        s.ShootCadence += 0.3f;
        s.ShootSize += 0.5f;
        s.ShootDamage += 8;
        // Scale multiplies, so finds compound: 1 becomes 1.5, and a second find gives 2.25, which
        // Limits cuts to 1.75.
        player.LocalScale *= 1.5f;
        Tail("Lion\u00b4s head", "Grrrr!", "O51");
    }

    public void LeoObj2(SceneObject player)
    {
        var s = Ship(player);
        s.ShootSpeed += new Vector2(0, 0.12f);
        // Can drop below zero for a moment: 6 becomes -2, and Limits then raises it to 0.5.
        s.ShootDamage -= 8;
        s.ShootCadence -= 0.08f;
        s.NumberOfShoots = 1;
        // Named "LeoShoot": the ship's shots pierce while they wear it.
        s.shootImg = ShotPicture(Pictures.LeoShoot);
        Tail("Leo\u00b4s fire", "You feel hot!", "O50");
    }

    public void VirgoObj1(SceneObject player)
    {
        var s = Ship(player);
        s.life += 2;
        s.velocity += 0.1f;
        s.ShootSpeed += new Vector2(0, 0.2f);
        Tail("Virgo\u00b4s Kiss", "Horney!", "O60");
    }

    public void VirgoObj2(SceneObject player)
    {
        var s = Ship(player);
        // Overwritten, not summed: VirgoObj2 after AquarioObj2 takes it from 8 to 1, the other
        // order from 1 to 8. Neither touches NumberOfShoots.
        s.multipleShoots = 1;
        s.ShootCadence *= 0.5f;
        s.shootImg = ShotPicture("VirgoShoot");
        Tail("Virgo Shoot!", "Multiple stars", "O61", MultipleShootCounter);
    }

    public void LibraObj1(SceneObject player)
    {
        // Every statistic is pushed towards its pivot.
        var s = Ship(player);
        // A value on the pivot or above goes down, one below goes up, by a fixed step that can
        // carry it across: 0.25 becomes 0.15, and 0.2 becomes 0.3. A second find can so undo the
        // first.
        s.velocity += s.velocity >= 0.25f ? -0.1f : 0.1f;
        s.ShootCadence += s.ShootCadence >= 0.35f ? -0.15f : 0.15f;
        s.ShootDistance += s.ShootDistance >= 4 ? -1 : 1;
        s.ShootDamage += s.ShootDamage >= 7 ? -2 : 2;
        s.ShootSize += s.ShootSize >= 1 ? -0.2f : 0.2f;
        if (s.ShootSpeed.Y >= 0.2f) s.ShootSpeed -= new Vector2(0, 0.075f);
        else s.ShootSpeed += new Vector2(0, 0.075f);
        Tail("The balance!", "You feel balanced!", "O70");
    }

    public void LibraObj2(SceneObject player)
    {
        var s = Ship(player);
        s.FollowShoot = true;
        s.shootImg = ShotPicture("LibraShoot");
        Tail("Libra Shoot!", "Follow them!", "O71");
    }

    public void ScorpioObj1(SceneObject player)
    {
        var s = Ship(player);
        s.velocity += 0.1f;
        player.LocalScale *= 0.5f;
        s.ShootSpeed += new Vector2(0, 0.2f);
        Tail("The poison!", "it is weird!", "O80");
    }

    public void ScorpioObj2(SceneObject player)
    {
        var s = Ship(player);
        s.ShootDamage += 2;
        s.ShootCadence -= 0.12f;
        s.ShootDistance += 1;
        s.ShootSpeed += new Vector2(0, 0.08f);
        s.shootImg = ShotPicture("ScorpioShoot");
        Tail("The Sting!", "it punctures", "O81");
    }

    public void SagitariusObj1(SceneObject player)
    {
        var s = Ship(player);
        s.velocity += 0.05f;
        s.ShootSpeed += new Vector2(0, 0.1f);
        Tail("The Rope!", "it is tense...", "O90");
    }

    public void SagitariusObj2(SceneObject player)
    {
        var s = Ship(player);
        s.ShootDistance += 4;
        s.ShootSpeed += new Vector2(0, 0.075f);
        s.shootImg = ShotPicture("SagitariusShoot");
        Tail("The Arrow!", "green?", "O91");
    }

    public void CapricornObj1(SceneObject player)
    {
        var s = Ship(player);
        s.life += 4;
        s.ShootDamage *= 0.5f;
        s.ShootSpeed -= new Vector2(0, 0.1f);
        Tail("Capricorn\u00b4s Wool", "it\u00b4s rough...", "O100");
    }

    public void CapricornObj2(SceneObject player)
    {
        var s = Ship(player);
        s.velocity -= 0.05f;
        // Undoes one LeoObj1 enlargement when no cap came between: 1 to 1.5 and back to 1. From
        // the cap of 1.75 it gives about 1.17.
        player.LocalScale /= 1.5f;
        s.NumberOfShoots = 2;
        s.shootImg = ShotPicture("CapricornShoot");
        Tail("Capricorn\u00b4s horn", "so....", "O101", DoubleShootCounter);
    }

    public void AquarioObj1(SceneObject player)
    {
        Ship(player).life += 5;
        player.LocalScale *= 1.25f;
        Tail("Aquario\u00b4s body", "it is gold?", "O110");
    }

    public void AquarioObj2(SceneObject player)
    {
        var s = Ship(player);
        s.ShootCadence += 0.3f;
        // Divides both components, where the other relics change only Y. A Y of 0.5 falls to 0.2,
        // and the unlock test in OnContact judges that slower shot.
        s.ShootSpeed /= 2.5f;
        s.ShootSize *= 0.5f;
        s.multipleShoots = 8;
        s.shootImg = ShotPicture("AquarioShoot");
        Tail("Aquario\u00b4s Tear!", "live alone in a small house...", "O111", MultipleShootCounter);
    }

    public void PiscesObj1(SceneObject player)
    {
        Ship(player).Helper1();
        Tail("Half of Pisces!", "The creator is with you!", "O130");
    }

    public void PiscesObj2(SceneObject player)
    {
        Ship(player).Helper2();
        Tail("The other Half", "The creator is with you 2!", "O131");
    }

    /// <summary>The caps on the ship after every relic, in this order.</summary>
    public void Limits(SceneObject player)
    {
        // The capped values are written back, so what is cut off is lost to later relics: a
        // ShootSize of 3.4 plus 0.5 ends at 3.5, and halving it later gives 1.75, not 1.95. Life
        // has no cap here.
        var s = Ship(player);
        if (s.ShootSize > 3.5f) s.ShootSize = 3.5f;
        // Keeps the pause between volleys above zero after the relics that subtract from it.
        if (s.ShootCadence < 0.02f) s.ShootCadence = 0.02f;
        if (s.ShootSpeed.Y > 5) s.ShootSpeed = s.ShootSpeed with { Y = 5 };
        if (s.ShootDamage <= 0.5f) s.ShootDamage = 0.5f;
        // A ship that would stand still is given a crawl, not zero.
        if (s.velocity <= 0) s.velocity = 0.1f;
        // Only X is tested, but X and Y are both written and Z returns to 1, so a capped ship
        // comes out evenly scaled.
        if (player.LocalScale.X <= 0.2f) player.LocalScale = new Vector3(0.2f, 0.2f, 1);
        if (player.LocalScale.X >= 1.75f) player.LocalScale = new Vector3(1.75f, 1.75f, 1);
    }
}
