/*
 * Drives a boss's FollowThePath frame by frame in a BossArena and checks its tour, its random
 * wandering, its retreat after Defeated and its arrival test. A rise in the count of "NextPoint"
 * log entries is the signal for an arrival, and waypointIndex is read before the frame because the
 * arrival itself changes it. Frames count as a sixtieth of a second, so a speed divided by 60
 * gives the expected step. The first frame is used up by the arrival at point 0, and tests about
 * later flight run it beforehand.
 */
using System.Numerics;
using Starsign.Game.Bosses;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class FollowThePathTests
{
    /// <summary>Runs frames and notes, for each arrival, which point the boss had been flying to.</summary>
    private static List<int> Arrivals(BossArena arena, FollowThePath path, int count, int maxFrames = 5000)
    {
        // Comes back short when maxFrames runs out first, so a caller that needs all the arrivals
        // has to check the length.
        var arrived = new List<int>();
        for (int f = 0; f < maxFrames && arrived.Count < count; f++)
        {
            int target = path.waypointIndex;
            int before = arena.LogCount("NextPoint");
            arena.Frames(1);
            if (arena.LogCount("NextPoint") > before) arrived.Add(target);
        }
        return arrived;
    }

    private static Vector3 PointAt(BossArena arena, int i) => arena.BossPath.GetChild(i).Position;

    [Fact]
    public void FirstFrameStandsOnTheEntryPoint()
    {
        var arena = new BossArena();
        var boss = arena.Bring(BossArena.BossTemplate("Aries", moveSpeed: 2));
        // Starts off the path and with a non-zero z, so the position check below can only pass if
        // the first frame moved the boss and zeroed z.
        boss.LocalPosition = new Vector3(7, 7, 4);

        arena.Frames(1);

        // Placed on point 0 (z dropped), it arrives there at once and turns to point 1.
        var entry = PointAt(arena, 0);
        Assert.Equal(new Vector3(entry.X, entry.Y, 0), boss.Position);
        Assert.Equal(1, arena.LogCount("NextPoint"));
        Assert.Equal(1, boss.Require<FollowThePath>().waypointIndex);
    }

    [Fact]
    public void TourLoopsOverPointsOneToLastAndRestsAFrameAtTheTurn()
    {
        var arena = new BossArena(bossPathTags: ["Untagged", "Untagged", Tags.ShootPoint, "Untagged", "Untagged"]);
        var template = BossArena.BossTemplate("Aries", numberOfShoots: 1, moveSpeed: 30);
        // The expected shot counts are running totals, so an early shot must still be counted when
        // later arrivals are noted; the long range serves that.
        template.Require<BossScript>().ShootDistance = 1000;
        var boss = arena.Bring(template);
        var path = boss.Require<FollowThePath>();

        var shotsAtArrival = new List<int>();
        var arrived = new List<int>();
        bool sawTurn = false;
        for (int f = 0; f < 3000 && arrived.Count < 10; f++)
        {
            int target = path.waypointIndex;
            int before = arena.LogCount("NextPoint");
            var pos = boss.Position;
            arena.Frames(1);
            if (arena.LogCount("NextPoint") > before)
            {
                arrived.Add(target);
                shotsAtArrival.Add(arena.Shots().Count);
            }
            else if (target == 5)
            {
                // The frame after point 4: the index wraps and the boss stays where it is.
                Assert.Equal(pos, boss.Position);
                Assert.Equal(1, path.waypointIndex);
                sawTurn = true;
            }
            else
            {
                // On a frame that is neither an arrival nor the wrap, the boss has to move; a
                // second resting frame anywhere in the lap would fail here.
                Assert.NotEqual(pos, boss.Position);
            }
        }

        // Point 0 is visited once only: after point 4 the index goes to 5, then wraps to 1, so
        // later laps run 1, 2, 3, 4.
        Assert.Equal([0, 1, 2, 3, 4, 1, 2, 3, 4, 1], arrived);
        Assert.True(sawTurn);
        // Only point 2 is an attack point: one shot at each arrival there.
        Assert.Equal([0, 0, 1, 1, 1, 1, 2, 2, 2, 2], shotsAtArrival);
    }

    [Fact]
    public void TourMovesAtSpeedTimesFrameTime()
    {
        var arena = new BossArena();
        var boss = arena.Bring(BossArena.BossTemplate("Aries", moveSpeed: 2.5f));
        // Uses up the placement on point 0, so the next frame is pure flight: 2.5 / 60, about
        // 0.0417 units.
        arena.Frames(1);
        var before = boss.Position;
        arena.Frames(1);
        Assert.Equal(2.5f / 60f, Vector3.Distance(before, boss.Position), 5);
    }

    [Fact]
    public void WanderingNeverTargetsTheEntryOrTheLastPoint()
    {
        var arena = new BossArena(seed: 11);
        var boss = arena.Bring(BossArena.BossTemplate("Leo", numberOfShoots: 3, moveSpeed: 120));
        var path = boss.Require<FollowThePath>();
        path.randomPath = true;

        // At speed 120 the boss covers 2 units a frame, which lets 300 arrivals fit in the default
        // frame limit.
        var arrived = Arrivals(arena, path, 300);

        Assert.Equal(300, arrived.Count);
        Assert.Equal(0, arrived[0]);
        var after = arrived.Skip(1).ToList();
        Assert.All(after, i => Assert.InRange(i, 1, 3));
        // The range check alone would pass with a boss stuck on one point; this demands that 1, 2
        // and 3 are each drawn at least once.
        Assert.Equal(new[] { 1, 2, 3 }, after.Distinct().Order());
    }

    [Fact]
    public void ARepeatedDrawArrivesAgainOnTheNextFrame()
    {
        var arena = new BossArena(seed: 5);
        var boss = arena.Bring(BossArena.BossTemplate("Leo", numberOfShoots: 3, moveSpeed: 120));
        var path = boss.Require<FollowThePath>();
        path.randomPath = true;
        arena.Frames(1);

        int repeats = 0;
        for (int f = 0; f < 2000; f++)
        {
            int target = path.waypointIndex;
            int before = arena.LogCount("NextPoint");
            arena.Frames(1);
            // A repeat shows as an arrival that leaves the index unchanged; other frames are
            // skipped.
            if (arena.LogCount("NextPoint") == before || path.waypointIndex != target) continue;
            // Arrived and drew the same point: the very next frame is an arrival too.
            int again = arena.LogCount("NextPoint");
            arena.Frames(1);
            Assert.Equal(again + 1, arena.LogCount("NextPoint"));
            repeats++;
        }
        // Without this the test would pass when the seed happened to give no repeated draw.
        Assert.True(repeats > 0);
    }

    [Fact]
    public void RetreatFliesHomeAtSixTenthsOfTheCurrentSpeedAndFiresNothing()
    {
        // Point 0 and point 2 are attack points; point 2 lies on the way home.
        var arena = new BossArena(
            bossPath: [new(0, 6), new(0, -6), new(0, 0), new(4, 0)],
            bossPathTags: [Tags.ShootPoint, "Untagged", Tags.ShootPoint, "Untagged"]);
        var template = BossArena.BossTemplate("Aries", numberOfShoots: 1, moveSpeed: 30);
        template.Require<BossScript>().ShootDistance = 1000;
        var boss = arena.Bring(template);
        var path = boss.Require<FollowThePath>();
        // The index becomes 2 on arrival at point 1, so the boss is at the bottom, near (0, -6),
        // and the way home to (0, 6) runs straight through point 2.
        Assert.True(arena.Runner.RunUntil(_ => path.waypointIndex == 2, 600));
        // Cleared here so that the final check proves the retreat set it.
        arena.Gm.isInterBosses = false;

        path.Defeated();
        // Changed after Defeated on purpose: the retreat must read the speed each frame, not keep
        // the one it started with. The step is 3 / 60 * 0.6 = 0.03 units.
        path.moveSpeed = 3;
        int shots = arena.Shots().Count;
        int arrivals = arena.LogCount("NextPoint");

        var step = 3f / 60f * 0.6f;
        int frames = 0;
        while (!boss.IsDestroyed)
        {
            var before = boss.Position;
            arena.Frames(1);
            frames++;
            Assert.True(frames < 2000);
            if (boss.IsDestroyed) break;
            Assert.Equal(step, Vector3.Distance(before, boss.Position), 4);
            // After 100 frames the boss has risen about 3 units and is still below point 2, so the
            // step of 5 / 60 * 0.6 = 0.05 is measured over most of the way.
            if (frames == 100)
            {
                path.moveSpeed = 5;
                step = 5f / 60f * 0.6f;
            }
        }

        Assert.Equal(shots, arena.Shots().Count);
        Assert.Equal(arrivals, arena.LogCount("NextPoint"));
        Assert.True(arena.Gm.isInterBosses);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ReachingHomeEndsTheFightUnlessATwinIsStillUp(bool pairUnderWay, bool countsAgain)
    {
        var arena = new BossArena();
        var boss = arena.Bring(BossArena.BossTemplate("Gemini", numberOfShoots: 3, moveSpeed: 20));
        var path = boss.Require<FollowThePath>();
        arena.Frames(30);
        arena.Gm.isInterBosses = false;
        // With this flag set, the boss still flies home and is destroyed, but isInterBosses stays
        // false.
        arena.Gm.doubleEnemyException = pairUnderWay;

        path.Defeated();
        Assert.True(arena.Runner.RunUntil(_ => boss.IsDestroyed, 1200));

        var home = PointAt(arena, 0);
        Assert.True(path.V3Equal(boss.Position, home));
        Assert.Equal(countsAgain, arena.Gm.isInterBosses);
    }

    /// <summary>
    /// Brackets the limit: 0.0316 squared is about 0.000999 and counts as arrived, 0.0317 squared
    /// is about 0.001005 and does not. The z values differ by 10, so the true case also proves that
    /// z is left out of the distance.
    /// </summary>
    [Theory]
    [InlineData(0.0316f, true)]
    [InlineData(0.0317f, false)]
    public void ArrivalIsASquaredDistanceBelowOneThousandth(float apart, bool arrived)
    {
        var path = new FollowThePath();
        Assert.Equal(arrived, path.V3Equal(new Vector3(1, 1, 5), new Vector3(1 + apart, 1, -5)));
    }
}
