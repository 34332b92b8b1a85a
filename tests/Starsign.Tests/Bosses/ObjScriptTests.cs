/*
 * Checks what happens when the ship takes a boss relic: its name selects a caption, a settings key
 * and changes to the ship, and the relic is then destroyed. Tests drop a named relic in a
 * BossArena, usually set the ship's statistics first, then call Collect and read back ShipStats,
 * Settings or the canvas. Unlock keys and the bounds in Limits apply even when the name is
 * unknown, so expected values are those after capping. A few tests go round Collect and use
 * OnContact, Limits or plain frames to pin who may collect, the exact bounds and the relic's own
 * movement.
 */
using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class ObjScriptTests
{
    /// <summary>
    /// Single throws unless exactly one live caption is on the canvas, so a missing or doubled
    /// caption fails the test here.
    /// </summary>
    private static SceneObject Caption(BossArena arena) =>
        arena.Canvas.Children.Single(c => !c.IsDestroyed && c.Get<TextScript>() is not null);

    [Theory]
    [InlineData("AriesObj1", "Aries\u00b4s Wool", "Life up x2", "O00")]
    [InlineData("AriesObj2", "Aries\u00b4s horns", "Damage UP!", "O01")]
    [InlineData("TaurusObj1", "Taurus\u00b4s Ring", "Gotta go fast!", "O10")]
    [InlineData("TaurusObj2", "Taurus\u00b4s septum", "Double Shot!", "O11")]
    [InlineData("GeminiObj1", "Tail", "Grow Up!", "O31")]
    [InlineData("GeminiObj2", "Head", "Be Possitive!", "O30")]
    [InlineData("CancerObj1", "The Shell", "More Strength!", "O40")]
    [InlineData("CancerObj2", "Krabby Protection", "Lateral inmunity", "O41")]
    [InlineData("LeoObj1", "Lion\u00b4s head", "Grrrr!", "O51")]
    [InlineData("LeoObj2", "Leo\u00b4s fire", "You feel hot!", "O50")]
    [InlineData("VirgoObj1", "Virgo\u00b4s Kiss", "Horney!", "O60")]
    [InlineData("VirgoObj2", "Virgo Shoot!", "Multiple stars", "O61")]
    [InlineData("LibraObj1", "The balance!", "You feel balanced!", "O70")]
    [InlineData("LibraObj2", "Libra Shoot!", "Follow them!", "O71")]
    [InlineData("ScorpioObj1", "The poison!", "it is weird!", "O80")]
    [InlineData("ScorpioObj2", "The Sting!", "it punctures", "O81")]
    [InlineData("SagitariusObj1", "The Rope!", "it is tense...", "O90")]
    [InlineData("SagitariusObj2", "The Arrow!", "green?", "O91")]
    [InlineData("CapricornObj1", "Capricorn\u00b4s Wool", "it\u00b4s rough...", "O100")]
    [InlineData("CapricornObj2", "Capricorn\u00b4s horn", "so....", "O101")]
    [InlineData("AquarioObj1", "Aquario\u00b4s body", "it is gold?", "O110")]
    [InlineData("AquarioObj2", "Aquario\u00b4s Tear!", "live alone in a small house...", "O111")]
    [InlineData("PiscesObj1", "Half of Pisces!", "The creator is with you!", "O130")]
    [InlineData("PiscesObj2", "The other Half", "The creator is with you 2!", "O131")]
    public void CollectingShowsTheCaptionAndMarksTheRelicFound(string relicName, string title, string motto, string key)
    {
        var arena = new BossArena();
        var relic = arena.DropRelic(relicName, new Vector2(2, 3));

        arena.Collect(relic);

        Assert.True(relic.IsDestroyed);
        Assert.False(arena.Gm.NoObjectGotten);
        var caption = Caption(arena);
        Assert.Equal(title, caption.GetChild(Children.CaptionTitle).Text!.Text);
        Assert.Equal(motto, caption.GetChild(Children.CaptionMotto).Text!.Text);
        // Born where the relic was, and left in the relic's parent.
        Assert.Equal(new Vector3(2, 3, 0), caption.Position);
        Assert.Equal(1, arena.Settings.GetInt(key, 0));
    }

    /// <summary>
    /// Gemini and Leo are the signs whose Obj1 writes the key ending in 1 and whose Obj2 writes the
    /// one ending in 0. Checking that the other key is absent catches a change that derives the
    /// digit from the name.
    /// </summary>
    [Theory]
    [InlineData("GeminiObj1", "O31", "O30")]
    [InlineData("GeminiObj2", "O30", "O31")]
    [InlineData("LeoObj1", "O51", "O50")]
    [InlineData("LeoObj2", "O50", "O51")]
    public void TwinSignsWriteTheKeyOfTheTableNotOfTheirName(string relicName, string written, string untouched)
    {
        var arena = new BossArena();
        arena.Collect(arena.DropRelic(relicName));
        Assert.Equal(1, arena.Settings.GetInt(written, 0));
        Assert.False(arena.Settings.HasKey(untouched));
    }

    /// <summary>
    /// Two signs share each counter. The second pick-up has to add to the stored number, giving 2,
    /// where the "O" keys only hold 1 as a mark.
    /// </summary>
    [Theory]
    [InlineData("TaurusObj2", "numberOfDoubleShootGotten")]
    [InlineData("CapricornObj2", "numberOfDoubleShootGotten")]
    [InlineData("VirgoObj2", "numberOfMultipleShootGotten")]
    [InlineData("AquarioObj2", "numberOfMultipleShootGotten")]
    public void VolleyRelicsCountEveryFind(string relicName, string counter)
    {
        var arena = new BossArena();
        arena.Collect(arena.DropRelic(relicName));
        Assert.Equal(1, arena.Settings.GetInt(counter, 0));
        arena.Collect(arena.DropRelic(relicName));
        Assert.Equal(2, arena.Settings.GetInt(counter, 0));
    }

    [Fact]
    public void OtherRelicsLeaveTheCountersAlone()
    {
        var arena = new BossArena();
        arena.Collect(arena.DropRelic("AriesObj1"));
        arena.Collect(arena.DropRelic("LeoObj2"));
        Assert.False(arena.Settings.HasKey("numberOfDoubleShootGotten"));
        Assert.False(arena.Settings.HasKey("numberOfMultipleShootGotten"));
    }

    /// <summary>
    /// The relic adds 0.2 to forward speed, 2 to life and 0.1 to velocity, and the keys depend on
    /// the totals after that. A speed of 0.39 leaves "9" unwritten while 0.4 writes it; 11 lives
    /// leave "11" unwritten while 12 write it. The last two rows sit on either side of both limits.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 3, 0.55f, 5, true, false)]
    [InlineData(0.1f, 10, 0.3f, 12, false, true)]
    [InlineData(0.19f, 9, 0.39f, 11, false, false)]
    [InlineData(0.2f, 10, 0.4f, 12, true, true)]
    public void VirgosKissCanUnlockShipsNineAndEleven(float speedY, int life, float endSpeedY, int endLife, bool nine, bool eleven)
    {
        var arena = new BossArena();
        var ship = arena.ShipStats;
        ship.ShootSpeed = new Vector2(0, speedY);
        ship.life = life;
        // Taken from the arena's own starting value, so the check is on the gain and not on a
        // fixed velocity.
        float velocity = ship.velocity;

        arena.Collect(arena.DropRelic("VirgoObj1"));

        Assert.Equal(endSpeedY, ship.ShootSpeed.Y, 5);
        Assert.Equal(endLife, ship.life);
        Assert.Equal(velocity + 0.1f, ship.velocity, 5);
        Assert.Equal(nine, arena.Settings.HasKey("9"));
        Assert.Equal(eleven, arena.Settings.HasKey("11"));
    }

    [Fact]
    public void UnlocksSeeTheShipBeforeTheCaps()
    {
        // 5.9 forward is capped to 5 afterwards, but "9" has already been written.
        var arena = new BossArena();
        arena.ShipStats.ShootSpeed = new Vector2(0, 5.7f);
        arena.Collect(arena.DropRelic("VirgoObj1"));
        Assert.Equal(1, arena.Settings.GetInt("9", 0));
        Assert.Equal(5f, arena.ShipStats.ShootSpeed.Y);
    }

    /// <summary>
    /// Each statistic moves by a fixed step, down in one row and up in the other: velocity 0.1,
    /// cadence 0.15, distance 1, damage 2, size 0.2, forward speed 0.075. The step does not stop at
    /// the pivot, so it can overshoot: size 1 drops to 0.8 while 0.9 rises to 1.1. The array order
    /// must match the assignment and the assertions in the test.
    /// </summary>
    public static TheoryData<float[], float[]> Balances => new()
    {
        // velocity, cadence, distance, damage, size, speed y
        { [0.25f, 0.3f, 4, 1, 1, 0.1f], [0.15f, 0.45f, 3, 3, 0.8f, 0.175f] },
        { [0.2f, 0.35f, 3, 7, 0.9f, 0.2f], [0.3f, 0.2f, 4, 5, 1.1f, 0.125f] },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void TheBalancePushesEveryStatisticTowardsItsPivot(float[] start, float[] end)
    {
        var arena = new BossArena();
        var s = arena.ShipStats;
        (s.velocity, s.ShootCadence, s.ShootDistance, s.ShootDamage, s.ShootSize) = (start[0], start[1], start[2], start[3], start[4]);
        // Sideways speed gets a non-zero value so the test can show the relic leaves it alone.
        s.ShootSpeed = new Vector2(0.01f, start[5]);

        arena.Collect(arena.DropRelic("LibraObj1"));

        Assert.Equal(end[0], s.velocity, 5);
        Assert.Equal(end[1], s.ShootCadence, 5);
        Assert.Equal(end[2], s.ShootDistance, 5);
        Assert.Equal(end[3], s.ShootDamage, 5);
        Assert.Equal(end[4], s.ShootSize, 5);
        Assert.Equal(0.01f, s.ShootSpeed.X);
        Assert.Equal(end[5], s.ShootSpeed.Y, 5);
    }

    /// <summary>
    /// A z of 1 beside a different x and y is the mark of a cap, which sets x and y to the bound
    /// and z to 1. So LeoObj1 takes 1 to 1.5 on all axes, but from 1.5 it would reach 2 and ends at
    /// 1.75, 1.75, 1.
    /// </summary>
    [Theory]
    [InlineData("ScorpioObj1", 0.3f, 0.2f, 0.2f, 1f)]
    [InlineData("LeoObj1", 1.5f, 1.75f, 1.75f, 1f)]
    [InlineData("LeoObj1", 1f, 1.5f, 1.5f, 1.5f)]
    [InlineData("AquarioObj1", 1f, 1.25f, 1.25f, 1.25f)]
    [InlineData("CapricornObj2", 1.5f, 1f, 1f, 1f)]
    public void ShipScaleChangesAllThreeAxesWithinTheCaps(string relicName, float start, float x, float y, float z)
    {
        var arena = new BossArena();
        arena.Ship.LocalScale = new Vector3(start, start, start);
        arena.Collect(arena.DropRelic(relicName));
        var s = arena.Ship.LocalScale;
        Assert.Equal(x, s.X, 5);
        Assert.Equal(y, s.Y, 5);
        Assert.Equal(z, s.Z, 5);
    }

    [Fact]
    public void CapricornsWoolHalvesDamageUpToTheFloor()
    {
        var arena = new BossArena();
        // Half of 0.8 is 0.4, which lies under the floor, so the result is raised to 0.5.
        arena.ShipStats.ShootDamage = 0.8f;
        int life = arena.ShipStats.life;
        arena.Collect(arena.DropRelic("CapricornObj1"));
        Assert.Equal(0.5f, arena.ShipStats.ShootDamage);
        Assert.Equal(life + 4, arena.ShipStats.life);
    }

    [Fact]
    public void ALionsHeadOnASlowShipLeavesItCrawling()
    {
        var arena = new BossArena();
        arena.ShipStats.velocity = 0.05f;
        arena.Collect(arena.DropRelic("LeoObj1"));
        // The ship ends faster than the 0.05 it began with, because the cap replaces a velocity of
        // zero or less with 0.1 instead of holding it at zero.
        Assert.Equal(0.1f, arena.ShipStats.velocity);
    }

    [Fact]
    public void AquariosTearSlowsAndShrinksTheShots()
    {
        var arena = new BossArena();
        var s = arena.ShipStats;
        // Both components are non-zero because this relic slows sideways speed as well: each falls
        // to two fifths, 0.5 to 0.2 and 1 to 0.4.
        s.ShootSpeed = new Vector2(0.5f, 1);
        s.ShootSize = 2;
        s.ShootCadence = 0.5f;

        arena.Collect(arena.DropRelic("AquarioObj2"));

        Assert.Equal(0.2f, s.ShootSpeed.X, 5);
        Assert.Equal(0.4f, s.ShootSpeed.Y, 5);
        Assert.Equal(1f, s.ShootSize);
        Assert.Equal(0.8f, s.ShootCadence, 5);
        Assert.Equal(8, s.multipleShoots);
    }

    /// <summary>
    /// The picture names follow no single rule: Aries uses the relic's own name and Taurus ends in
    /// a 1, so each has to be listed.
    /// </summary>
    [Theory]
    [InlineData("AriesObj2", "AriesObj2")]
    [InlineData("TaurusObj2", "TaurusShoot1")]
    [InlineData("LeoObj2", Pictures.LeoShoot)]
    [InlineData("VirgoObj2", "VirgoShoot")]
    [InlineData("LibraObj2", "LibraShoot")]
    [InlineData("ScorpioObj2", "ScorpioShoot")]
    [InlineData("SagitariusObj2", "SagitariusShoot")]
    [InlineData("CapricornObj2", "CapricornShoot")]
    [InlineData("AquarioObj2", "AquarioShoot")]
    public void ShotRelicsDressTheShipsShots(string relicName, string picture)
    {
        var arena = new BossArena();
        arena.Collect(arena.DropRelic(relicName));
        // The null-conditional turns a missing picture into a plain mismatch instead of an
        // exception.
        Assert.Equal(picture, arena.ShipStats.shootImg?.Name);
    }

    [Theory]
    [InlineData("TaurusObj2", 2)]
    [InlineData("CapricornObj2", 2)]
    [InlineData("LeoObj2", 1)]
    public void VolleyRelicsSetTheVolleyKind(string relicName, int numberOfShoots)
    {
        var arena = new BossArena();
        // Starts at a value none of the rows expects, so a relic that left the volley alone would
        // fail.
        arena.ShipStats.NumberOfShoots = 8;
        arena.Collect(arena.DropRelic(relicName));
        Assert.Equal(numberOfShoots, arena.ShipStats.NumberOfShoots);
    }

    [Fact]
    public void ShieldAndDronesComeFromTheirRelics()
    {
        var arena = new BossArena();
        arena.Collect(arena.DropRelic("CancerObj2"));
        arena.Collect(arena.DropRelic("PiscesObj1"));
        Assert.True(arena.Ship.GetChild(Children.Shield).ActiveSelf);
        Assert.True(arena.Ship.GetChild(Children.Drone1).ActiveSelf);
        // Checked between the two Pisces relics, to show that each one switches on its own drone.
        Assert.False(arena.Ship.GetChild(Children.Drone2).ActiveSelf);
        arena.Collect(arena.DropRelic("PiscesObj2"));
        Assert.True(arena.Ship.GetChild(Children.Drone2).ActiveSelf);
    }

    /// <summary>
    /// The name decides only the caption and the specific effect. The shared steps still run:
    /// velocity -1 becomes 0.1, size 9 becomes 3.5, and a forward speed of 0.5 is enough to write
    /// "9".
    /// </summary>
    [Fact]
    public void AnUnknownRelicStillCountsAsTakenAndStillCaps()
    {
        var arena = new BossArena();
        var s = arena.ShipStats;
        s.velocity = -1;
        s.ShootSize = 9;
        s.ShootSpeed = new Vector2(0, 0.5f);
        var relic = arena.DropRelic("SaturnObj1");

        arena.Collect(relic);

        Assert.False(arena.Gm.NoObjectGotten);
        Assert.True(relic.IsDestroyed);
        Assert.Equal(0.1f, s.velocity);
        Assert.Equal(3.5f, s.ShootSize);
        Assert.Equal(1, arena.Settings.GetInt("9", 0));
        Assert.DoesNotContain(arena.Canvas.Children, c => !c.IsDestroyed && c.Get<TextScript>() is not null);
    }

    [Fact]
    public void OnlyTheShipCollects()
    {
        var arena = new BossArena();
        var relic = arena.DropRelic("AriesObj1");
        var shot = arena.World.CreateObject("Shot");
        shot.Tag = Tags.Shoot;
        var shape = shot.AddCircle(0.1f);
        int life = arena.ShipStats.life;

        // Calls the contact handler directly with a shape whose owner is tagged as a shot, so the
        // refusal rests on who touched the relic and not on whether physics reported it.
        relic.Require<ObjScript>().OnContact(shape);

        Assert.False(relic.IsDestroyed);
        Assert.True(arena.Gm.NoObjectGotten);
        Assert.Equal(life, arena.ShipStats.life);
    }

    [Fact]
    public void TheShipTouchingARelicTakesItInThePhysicsStep()
    {
        var arena = new BossArena();
        var relic = arena.DropRelic("AriesObj1", new Vector2(0, 0));
        int life = arena.ShipStats.life;
        // Close enough to overlap the relic, so the frames themselves must deliver the contact;
        // Collect is not called here.
        arena.Ship.Position = new Vector3(0, -0.1f, 0);

        arena.Frames(2);

        Assert.True(relic.IsDestroyed);
        Assert.Equal(life + 2, arena.ShipStats.life);
    }

    [Fact]
    public void ARelicSpinsHalfADegreeAFrameAndDriftsSouthAtOneUnitASecond()
    {
        var arena = new BossArena();
        var relic = arena.DropRelic("AriesObj1", new Vector2(0, 0));

        arena.Frames(30);

        // Only the picture child turns, 30 frames at half a degree, while the relic itself moves
        // 30 / 60 = 0.5 units down.
        Assert.Equal(15f, relic.GetChild(Children.Picture).Rotation, 4);
        Assert.Equal(0, relic.Position.X, 4);
        Assert.Equal(-0.5f, relic.Position.Y, 4);

        // Once at the south point it stays there.
        relic.Position = new Vector3(0, -7.9f, 0);
        arena.Frames(30);
        Assert.Equal(arena.South.Position, relic.Position);
    }

    /// <summary>
    /// Pairs a value that is kept with one that is pulled back. Velocity is the special case: 0.01
    /// is kept although it is under 0.1, because 0.1 is a replacement for zero or less and not a
    /// floor.
    /// </summary>
    public static TheoryData<string, float, float> CapRows => new()
    {
        { "size", 3.5f, 3.5f }, { "size", 3.6f, 3.5f },
        { "cadence", 0.02f, 0.02f }, { "cadence", 0.019f, 0.02f },
        { "speed", 5f, 5f }, { "speed", 6f, 5f },
        { "damage", 0.6f, 0.6f }, { "damage", 0.4f, 0.5f },
        { "velocity", 0.01f, 0.01f }, { "velocity", 0f, 0.1f }, { "velocity", -2f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(CapRows))]
    public void LimitsHoldsTheStatisticsAtTheirBounds(string stat, float value, float expected)
    {
        var arena = new BossArena();
        var s = arena.ShipStats;
        s.ShootSpeed = new Vector2(0.3f, 1);
        // A new statistic in CapRows needs a case here and an arm in the switch below, where a
        // name without its own arm would read velocity.
        switch (stat)
        {
            case "size": s.ShootSize = value; break;
            case "cadence": s.ShootCadence = value; break;
            case "speed": s.ShootSpeed = new Vector2(0.3f, value); break;
            case "damage": s.ShootDamage = value; break;
            case "velocity": s.velocity = value; break;
        }

        // The relic is dropped only to get at its script. It is not collected, so nothing but
        // Limits changes the ship.
        arena.DropRelic("AriesObj1").Require<ObjScript>().Limits(arena.Ship);

        float now = stat switch
        {
            "size" => s.ShootSize,
            "cadence" => s.ShootCadence,
            "speed" => s.ShootSpeed.Y,
            "damage" => s.ShootDamage,
            _ => s.velocity,
        };
        Assert.Equal(expected, now);
        Assert.Equal(0.3f, s.ShootSpeed.X);
    }

    /// <summary>
    /// The x axis alone decides, and the bounds themselves count as reached: 0.2 turns (0.2, 0.7,
    /// 0.7) into (0.2, 0.2, 1), while 0.21 leaves y and z untouched. At the top, 1.75 is capped in
    /// the same way and 1.74 is not.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.7f, 0.2f, 0.2f, 1f)]
    [InlineData(0.21f, 0.7f, 0.21f, 0.7f, 0.7f)]
    [InlineData(1.75f, 1f, 1.75f, 1.75f, 1f)]
    [InlineData(1.74f, 1f, 1.74f, 1f, 1f)]
    public void LimitsKeepTheShipBetweenAFifthAndOneAndThreeQuarters(float x, float yz, float ex, float ey, float ez)
    {
        var arena = new BossArena();
        arena.Ship.LocalScale = new Vector3(x, yz, yz);
        arena.DropRelic("AriesObj1").Require<ObjScript>().Limits(arena.Ship);
        Assert.Equal(new Vector3(ex, ey, ez), arena.Ship.LocalScale);
    }
}
