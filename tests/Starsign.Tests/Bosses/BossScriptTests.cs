/*
 * Checks a boss's life cycle outside its attacks: damage and defeat, the hit tint, blinking,
 * strengthening by lap, relic drops and the retreat. Tests that need a running fight start from
 * Fight, which links the boss to the game manager's life bar; the others clone a bare boss and
 * call one method on it. The defeated flag on FollowThePath ties the parts together: SetDamage
 * raises it when life runs out, and a boss that already has it set gives no score or relic. Random
 * behaviour is tested with seeded worlds and tolerances.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class BossScriptTests
{
    /// <summary>
    /// Starts a fight with an Aries boss of life 10. Relics go on the template before cloning so
    /// that the clone carries them. Then the manager is told a fight is on and its bar is filled
    /// from the boss's life, and one frame runs before the test takes over.
    /// </summary>
    private static (BossArena arena, SceneObject boss, BossScript script) Fight(int seed = 1)
    {
        var arena = new BossArena(seed: seed);
        var template = BossArena.BossTemplate("Aries");
        template.Require<BossScript>().obj1 = arena.RelicTemplate("AriesObj1");
        template.Require<BossScript>().obj2 = arena.RelicTemplate("AriesObj2");
        template.Require<BossScript>().objs = [arena.RelicTemplate("TaurusObj1")];
        var boss = arena.Bring(template);
        arena.Gm.isInterBosses = false;
        arena.Gm.InitBarLife(boss.Require<BossScript>().life);
        arena.Frames(1);
        return (arena, boss, boss.Require<BossScript>());
    }

    /// <summary>
    /// Counts relics still alive directly under the canvas, where drops end up.
    /// </summary>
    private static int Relics(BossArena arena) =>
        arena.Canvas.Children.Count(c => !c.IsDestroyed && c.Get<ObjScript>() is not null);

    /// <summary>
    /// Life starts at 10. The first row goes 6, 2, -2 and falls at hit 3; the second reaches
    /// exactly 0 at hit 1, which already counts as defeat; the third goes 7, 4, 1, 0.5, 0 and falls
    /// at hit 5. Hits after that still lower life, but must not award again.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 4, 4, 4 }, 3, -2f)]
    [InlineData(new float[] { 10, 10 }, 1, -10f)]
    [InlineData(new float[] { 3, 3, 3, 0.5f, 0.5f, 5 }, 5, -5f)]
    public void OneDefeatAtTheHitThatEmptiesLife(float[] hits, int defeatingHit, float lifeLeft)
    {
        var (arena, boss, script) = Fight();
        var path = boss.Require<FollowThePath>();

        // All hits land in one frame, as several shots arriving together would.
        for (int i = 0; i < hits.Length; i++)
        {
            script.SetDamage(hits[i]);
            // Checked after each hit, so a defeat reported one hit early or late fails.
            Assert.Equal(i + 1 >= defeatingHit, path.defeated);
        }

        Assert.Equal(lifeLeft, script.life);
        // The score of a single defeat; a second award would give 3000.
        Assert.Equal(1500, arena.Gm.actualScore);
        Assert.Equal(1, Relics(arena));
        // Every hit, also after the defeat, shortens the shared bar.
        Assert.Equal(10 - hits.Sum(), arena.Gm.actualLifeBoss, 4);
    }

    [Fact]
    public void EveryHitTintsTheBossForATenthOfASecond()
    {
        var (arena, boss, script) = Fight();
        var look = boss.GetChild(Children.Picture).Image!;
        script.c = Color.Blue;
        // The blink clock stands still while Shooting is set, so no other routine touches the look
        // during the test.
        script.Shooting = true; // no blink in the way

        script.SetDamage(1);
        Assert.Equal(Color.FromBytes(255, 165, 165, 255), look.Color);
        // Five frames are 0.083 s, still inside the tint; two more make 0.117 s, past its end.
        arena.Frames(5);
        Assert.Equal(Color.FromBytes(255, 165, 165, 255), look.Color);
        arena.Frames(2);
        Assert.Equal(Color.Blue, look.Color);
    }

    [Fact]
    public void BlinkShowsTheSecondLookTwiceThenRests()
    {
        var (arena, boss, script) = Fight();
        var look = boss.GetChild(Children.Picture).Image!;

        // Above every draw (2 to 4), so the next frame blinks whatever comes up.
        script.timer = 4.001f;
        // The frame that starts the blink also shows its first look, which is why the list below
        // begins with one frame counted.
        arena.Frames(1);
        Assert.True(script.Blinking);
        Assert.Equal(0, script.timer);
        Assert.Same(BossArena.Img2, look.Sprite);

        // Each look with the frames it was shown: 0.1 s, 0.2 s, 0.1 s, then rest.
        var seen = new List<(Sprite? look, int frames)> { (look.Sprite, 1) };
        for (int i = 0; i < 40; i++)
        {
            arena.Frames(1);
            // Collects runs: the same look lengthens the last entry, a changed look opens a new
            // one. Forty frames are 0.67 s, enough for the 0.4 s blink but too short for the next
            // one, which needs at least 2 s.
            if (seen[^1].look == look.Sprite) seen[^1] = (look.Sprite, seen[^1].frames + 1);
            else seen.Add((look.Sprite, 1));
        }
        Assert.Equal(new Sprite?[] { BossArena.Img2, BossArena.Img1, BossArena.Img2, BossArena.Img1 }, seen.Select(s => s.look));
        // 0.1 s is 6 frames and 0.2 s is 12; one extra is allowed for rounding in the summed frame
        // times. The fourth run has no bound, as it lasts until the loop stops.
        Assert.InRange(seen[0].frames, 6, 7);
        Assert.InRange(seen[1].frames, 12, 13);
        Assert.InRange(seen[2].frames, 6, 7);
        Assert.False(script.Blinking);
    }

    [Fact]
    public void NoBlinkBeforeTwoSeconds()
    {
        var (arena, boss, script) = Fight();
        // Fight has already stepped a frame, so the clock is set back for an exact count.
        script.timer = 0;
        // 110 frames are 1.83 s, just under the shortest possible wait of 2 s.
        arena.Frames(110);
        Assert.False(script.Blinking);
        Assert.Same(BossArena.Img1, boss.GetChild(Children.Picture).Image!.Sprite);
        Assert.Equal(110 / 60f, script.timer, 3);
    }

    [Fact]
    public void BlinkClockStandsStillWhileTheFiringPoseIsHeld()
    {
        var (arena, _, script) = Fight();
        script.timer = 1.25f;

        script.ShootFunc();
        int poseFrames = 0;
        // The limit of 60 frames turns a pose that doesn't end into a failure instead of an
        // endless loop.
        while (script.Shooting)
        {
            Assert.Equal(1.25f, script.timer);
            arena.Frames(1);
            poseFrames++;
            Assert.True(poseFrames < 60, "the pose should end");
        }
        // The loop checks the clock before each step, so this covers the last one: the frame that
        // ends the pose doesn't advance the clock either.
        Assert.Equal(1.25f, script.timer);
        // About 0.2 s of game time.
        Assert.InRange(poseFrames, 12, 13);

        arena.Frames(1);
        Assert.True(script.timer > 1.25f);
    }

    /// <summary>
    /// Each row is worked out from a fresh boss with life 10, speed -0.2 and path speed 2, not from
    /// the row before. From one lap to the next, life grows by 10, downward shot speed by 0.1,
    /// score by 750 and path speed by 1.5.
    /// </summary>
    public static TheoryData<int, float, float, int, float, Color> Laps => new()
    {
        // lap, life, ShootSpeed.y, score, path speed, tint
        { 1, 30, -0.42f, 4500, 3f, Color.Blue },
        { 2, 40, -0.52f, 5250, 4.5f, new Color(1, 235 / 255f, 4 / 255f, 1) },
        { 3, 50, -0.62f, 6000, 6f, Color.Cyan },
    };

    [Theory]
    [MemberData(nameof(Laps))]
    public void UpgradeWithLapStrengthensAFreshClone(int lap, float life, float speedY, int score, float pathSpeed, Color tint)
    {
        var arena = new BossArena();
        var boss = arena.Bring(BossArena.BossTemplate("Aries", moveSpeed: 2));
        var script = boss.Require<BossScript>();
        // Sets the base values here, so the table's numbers don't hang on the template's defaults.
        script.life = 10;
        script.ShootSpeed = new Vector2(0, -0.2f);

        script.UpgradeWithLap(lap);

        var path = boss.Require<FollowThePath>();
        Assert.Equal(life, script.life);
        Assert.Equal(0, script.ShootSpeed.X);
        Assert.Equal(speedY, script.ShootSpeed.Y, 5);
        Assert.Equal(score, script.scoreValue);
        Assert.Equal(pathSpeed, path.moveSpeed, 5);
        Assert.True(path.randomPath);
        Assert.Equal(tint, script.c);
        // The tint must reach both the stored colour, which the look returns to after a hit, and
        // the picture itself.
        Assert.Equal(tint, boss.GetChild(Children.Picture).Image!.Color);
    }

    [Fact]
    public void LaterLapsTintWithOneOfFourColoursNeverWhite()
    {
        var allowed = new[] { Color.Grey, Color.Cyan, new Color(1, 235 / 255f, 4 / 255f, 1), Color.Blue };
        var seen = new HashSet<Color>();
        var arena = new BossArena(seed: 7);
        for (int i = 0; i < 80; i++)
        {
            var boss = arena.Bring(BossArena.BossTemplate("Leo"));
            // Cycles through laps 4, 5 and 6.
            boss.Require<BossScript>().UpgradeWithLap(4 + i % 3);
            var c = boss.Require<BossScript>().c;
            Assert.Contains(c, allowed);
            Assert.Equal(c, boss.GetChild(Children.Picture).Image!.Color);
            seen.Add(c);
        }
        // With 80 draws, all four colours are expected to turn up; the fixed seed keeps the
        // outcome the same from run to run.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void DropsShareOneFifthTwoFifthsTwoFifths()
    {
        var arena = new BossArena(seed: 3);
        var template = BossArena.BossTemplate("Virgo");
        var b = template.Require<BossScript>();
        b.obj1 = arena.RelicTemplate("VirgoObj1");
        b.obj2 = arena.RelicTemplate("VirgoObj2");
        // The list as a whole has two fifths, shared evenly by its two relics, so each gets one
        // fifth.
        b.objs = [arena.RelicTemplate("AriesObj1"), arena.RelicTemplate("LeoObj2")];
        var boss = arena.Bring(template);
        var script = boss.Require<BossScript>();

        const int drops = 4000;
        // No frames are stepped, so the dropped relics stay untouched on the canvas for counting.
        for (int i = 0; i < drops; i++) script.DropObject();

        var counts = arena.Canvas.Children
            .Where(c => c.Get<ObjScript>() is not null)
            .GroupBy(c => c.Require<ObjScript>().name)
            .ToDictionary(g => g.Key, g => g.Count() / (double)drops);
        // Each call must drop exactly one relic; without this check the shares could add up to
        // less than one.
        Assert.Equal(drops, arena.Canvas.Children.Count(c => c.Get<ObjScript>() is not null));
        // The margin of 0.03 is several times the spread expected from 4000 draws, yet narrow
        // enough to tell one fifth from two fifths.
        Assert.InRange(counts["VirgoObj2"], 0.17, 0.23);
        Assert.InRange(counts["VirgoObj1"], 0.37, 0.43);
        Assert.InRange(counts["AriesObj1"], 0.17, 0.23);
        Assert.InRange(counts["LeoObj2"], 0.17, 0.23);
    }

    [Fact]
    public void ABossWithoutARelicListDropsItsFirstRelicInstead()
    {
        var arena = new BossArena(seed: 4);
        var template = BossArena.BossTemplate("Libra");
        var b = template.Require<BossScript>();
        b.obj1 = arena.RelicTemplate("LibraObj1");
        b.obj2 = arena.RelicTemplate("LibraObj2");
        // Empty rather than null: the draw that would pick from the list has nothing to pick.
        b.objs = [];
        var script = arena.Bring(template).Require<BossScript>();

        const int drops = 2000;
        for (int i = 0; i < drops; i++) script.DropObject();

        var names = arena.Canvas.Children.Where(c => c.Get<ObjScript>() is not null)
            .Select(c => c.Require<ObjScript>().name).ToList();
        Assert.Equal(drops, names.Count);
        // The second relic keeps its one in five; the list's share falls to the first relic.
        Assert.InRange(names.Count(n => n == "LibraObj2") / (double)drops, 0.17, 0.23);
        // Two fifths of its own plus the list's two fifths make 0.8.
        Assert.InRange(names.Count(n => n == "LibraObj1") / (double)drops, 0.77, 0.83);
    }

    [Fact]
    public void DroppedRelicStartsOnTheBossAndStaysBehindInItsParent()
    {
        var arena = new BossArena();
        var template = BossArena.BossTemplate("Aries");
        var relic = arena.RelicTemplate("AriesObj1");
        // Half a unit in the boss's space is one world unit under the canvas scale of 2, so with
        // the boss at X 3 the relic lands at X 4.
        relic.LocalPosition = new Vector3(0.5f, 0, 0);
        var b = template.Require<BossScript>();
        // The same relic fills all three sources, so the result doesn't depend on the draw.
        b.obj1 = relic;
        b.obj2 = relic;
        b.objs = [relic];
        var boss = arena.Bring(template);
        boss.Position = new Vector3(3, 4, 0);

        boss.Require<BossScript>().DropObject();

        var dropped = arena.Canvas.Children.Single(c => c.Get<ObjScript>() is not null);
        Assert.Equal("AriesObj1(Clone)", dropped.Name);
        // Placed as a child of the boss (canvas scale 2), then kept where it was.
        Assert.Equal(new Vector3(4, 4, 0), dropped.Position);
        // The relic must belong to the canvas by now; as a child of the boss it would go with it.
        arena.World.Destroy(boss);
        arena.Frames(1);
        Assert.False(dropped.IsDestroyed);
    }

    [Fact]
    public void ARunLostDuringTheFightAwardsNothing()
    {
        var (arena, boss, script) = Fight();
        // What the game manager does to the boss when the ship is lost.
        boss.Require<FollowThePath>().defeated = true;

        // Waits at most 1200 frames, 20 s of game time, for the boss to finish its retreat and be
        // destroyed.
        Assert.True(arena.Runner.RunUntil(_ => boss.IsDestroyed, 60 * 20));
        Assert.Equal(0, arena.Gm.actualScore);
        Assert.Equal(0, Relics(arena));
        // Fight set this to false, so the boss's departure must have handed the game back to the
        // stretch between bosses.
        Assert.True(arena.Gm.isInterBosses);
        Assert.Equal(10, script.life);
    }

    [Fact]
    public void HitsDuringTheRetreatNeverReportADefeat()
    {
        var (arena, boss, script) = Fight();
        boss.Require<FollowThePath>().defeated = true;
        script.SetDamage(25);
        // Life still falls, 10 - 25 = -15, but with the defeated flag already set, crossing zero
        // brings no score and no relic.
        Assert.Equal(-15, script.life);
        Assert.Equal(0, arena.Gm.actualScore);
        Assert.Equal(0, Relics(arena));
    }

    [Fact]
    public void TouchingTheShipCostsItALife()
    {
        var (arena, boss, _) = Fight();
        int before = arena.ShipStats.life;
        // The arena parks the ship at (100, 100), so the contact has to be made by hand.
        arena.Ship.Position = boss.Position;
        arena.Frames(2);
        Assert.Equal(before - 1, arena.ShipStats.life);
    }

    [Fact]
    public void SetLifeBarStoresAndShowsTheBar()
    {
        var (arena, _, script) = Fight();
        var bar = arena.World.CreateObject("OwnBar");
        // Starts hidden, so the last check can pass only if SetLifeBar switches the bar on.
        bar.SetActive(false);
        script.SetLifeBar(bar);
        Assert.Same(bar, script.LifeBar);
        Assert.True(bar.ActiveSelf);
    }
}
