using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Starsign.Engine.Input;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Game.Boosters;
using Starsign.Game.Bosses;
using Starsign.Game.Meteors;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Pilot;

/// <summary>
/// A pilot that plays the game the way a player would: it presses start once the curtain has
/// lifted, then holds the pointer and steers, away from meteors, boss shots and bosses, under
/// its next target, and onto boosters and relics when the way is clear. It only looks at the
/// scene (positions, tags, pictures) and only acts through the pointer and taps, with its own
/// random numbers, so the game's own draws and a seed's run stay the same with or without it.
/// </summary>
public sealed class Autopilot : IInputDriver
{
    /// <summary>Frames to wait on the start screen: the curtain lifts in about one second.</summary>
    public const int StartDelayFrames = 75;

    /// <summary>Frames between presses while the run has not begun (longer than the curtain's fall).</summary>
    private const int RetryFrames = 90;

    // The lane the pilot keeps to, in world units.
    private const float MinX = -2.4f, MaxX = 2.4f, MinY = -4.4f, MaxY = -1.2f, HomeY = -3.5f;

    // How the ship closes in on the pointer each frame (the slowest ships of the hangar).
    private const float Follow = 0.18f;

    // Look-ahead of the danger test, in frames: up to 1.1 s, in steps of three frames.
    private const int MinHorizon = 18, MaxHorizon = 66, TimeStep = 3;
    private readonly int horizon;

    // Share of the way still to go after each step of the look-ahead.
    private static readonly float KeepPerStep = MathF.Pow(1 - Follow, TimeStep);

    private const float SafetyMargin = 0.3f;
    private const float ShipRadius = 0.33f;
    private const float PlayerShotSpeed = 0.22f;

    private static readonly string[] BossShotTags = [Tags.ShootDestructible, Tags.ShootIndestructible, Tags.ShootNoAction];

    private readonly Random random;
    private readonly List<SceneObject> found = new();
    private readonly List<Hazard> hazards = new();
    private readonly List<Hazard> near = new();
    private readonly List<Vector2> pickups = new();
    private readonly List<Vector2> candidates = new();
    // Where each thing was last frame, by the number of its life in the world: a spent clone made
    // anew for something else is a new thing, not the old one moved.
    private SeenMap seen = new();
    private SeenMap seenNext = new();

    private SceneObject? sceneManager;
    private int framesThisLoad;
    private bool startPressed;
    private Vector2 aim = new(0, HomeY);
    private float jitter;
    private int jitterFrames;
    private int lapseFrames;

    /// <summary>
    /// A pilot with its own random numbers. <paramref name="skill"/> (0 to 1) sets how rarely it
    /// lets its attention slip: a perfect pilot would never lose, and a run must end some time.
    /// </summary>
    public Autopilot(int seed, float skill = DefaultSkill)
    {
        random = new Random(seed);
        Skill = Math.Clamp(skill, 0f, 1f);
        // A careless pilot also looks less far ahead.
        horizon = (int)(MinHorizon + Skill * (MaxHorizon - MinHorizon)) / TimeStep * TimeStep;
        steps = horizon / TimeStep + 1;
        keepAt = new float[Lanes];
        Array.Fill(keepAt, float.PositiveInfinity);
        shipPath = new Vector2[steps];
        float keep = 1;
        for (int k = 0; k < steps; k++)
        {
            keepAt[k] = keep;
            keep *= KeepPerStep;
        }

        // The places the pilot weighs every frame: rows across the lane, a column every 0.3 units.
        var places = new List<Vector2>();
        for (float y = MinY; y <= MaxY + 0.01f; y += 0.8f)
            for (float x = MinX; x <= MaxX + 0.01f; x += 0.3f)
                places.Add(new Vector2(x, y));
        grid = places.ToArray();
    }

    // The look-ahead's steps: how much of the way is still to go at each, and where the ship is
    // then on the way to the candidate weighed.
    private readonly int steps;
    private readonly float[] keepAt;
    private readonly Vector2[] shipPath;
    private readonly Vector2[] grid;

    public const float DefaultSkill = 0.85f;

    public float Skill { get; }

    /// <summary>Runs started by the pilot so far.</summary>
    public int StartsPressed { get; private set; }

    /// <summary>Something that hurts, where it is, how it moves a frame, and the box of its way ahead.</summary>
    private readonly record struct Hazard(Vector2 Position, Vector2 Velocity, float Radius)
    {
        public float MinX { get; init; }
        public float MaxX { get; init; }
        public float MinY { get; init; }
        public float MaxY { get; init; }

        /// <summary>How near the ship's centre may come before the gap is under the margin.</summary>
        public float Reach { get; init; }
    }

    public void Drive(World world, ref InputFrame frame)
    {
        // A new "GameManager" means the scene was (re)loaded: back to the start screen.
        var manager = world.Find(Names.GameManager);
        if (manager != sceneManager)
        {
            sceneManager = manager;
            framesThisLoad = 0;
            startPressed = false;
            seen.Clear();
            ForgetShots();
        }
        framesThisLoad++;

        var ship = world.FindWithTag(Tags.Player);
        if (ship is null)
        {
            frame.PointerHeld = false;
            // Pressed again now and then: an advert can cover the start screen and swallow a tap.
            if (framesThisLoad >= StartDelayFrames && framesThisLoad % RetryFrames == StartDelayFrames % RetryFrames
                && !world.Ads.IsShowing && world.Find(Names.StartButton) is { ActiveInHierarchy: true })
            {
                world.Input.QueueClick(Names.StartButton);
                if (!startPressed) StartsPressed++;
                startPressed = true;
            }
            return;
        }

        var s = ship.Position;
        var shipAt = new Vector2(s.X, s.Y);
        if (!frame.PointerHeld) aim = shipAt; // first touch lands on the ship itself
        float shipRadius = ShipRadius * MathF.Max(0.2f, MathF.Abs(ship.WorldScale.X));

        Look(world, shipAt);
        var target = TargetOf(world, shipAt);
        // What was seen this frame is where the next frame's motions are measured from.
        (seen, seenNext) = (seenNext, seen);
        // Now and then the pilot looks away for a moment, and its finger wanders off.
        if (lapseFrames > 0) lapseFrames--;
        else if (random.NextDouble() < (1 - Skill) * LapsesPerFrame)
        {
            lapseFrames = 20 + random.Next(40);
            aim = new Vector2(MinX + (float)random.NextDouble() * (MaxX - MinX), MinY + (float)random.NextDouble() * (MaxY - MinY));
        }
        else
        {
            KeepNear(shipAt, shipRadius);
            aim = Choose(shipAt, shipRadius, target);
        }
        frame.PointerHeld = true;
        frame.Pointer = aim;
        frame.AnyActivity = true;
    }

    // At the default skill, a slip every ten seconds or so.
    private const double LapsesPerFrame = 0.011;

    // ---- what the pilot sees ------------------------------------------------------------

    private void Look(World world, Vector2 shipAt)
    {
        hazards.Clear();
        seenNext.Clear();

        world.FindAllWithTag(Tags.Enemy, found);
        foreach (var m in found)
            if (m.Shape is { Enabled: true }) AddHazard(m, new Vector2(0, -0.045f));
        foreach (var tag in BossShotTags)
        {
            world.FindAllWithTag(tag, found);
            foreach (var shot in found)
                if (!IsSpent(shot)) AddHazard(shot, new Vector2(0, -0.07f));
        }
        world.FindAllWithTag(Tags.Boss, found);
        foreach (var b in found) AddHazard(b, Vector2.Zero);

        WatchOwnShots(world, shipAt);

        // Boosters fall from the spawners, relics drift down under the bosses' parent.
        pickups.Clear();
        if (world.Find(Names.Spawners) is { } spawners) CollectPickups(spawners);
        if (world.Find(Names.Canvas) is { } canvas) CollectPickups(canvas);
    }

    /// <summary>A shot breaking up or blocked no longer hurts: its picture tells.</summary>
    private static bool IsSpent(SceneObject shot)
    {
        var name = shot.Image?.Sprite?.Name;
        return name is not null && (name.StartsWith("Break", StringComparison.Ordinal) || name == "BloquedShoot");
    }

    private void AddHazard(SceneObject o, Vector2 guess)
    {
        var p = o.Position;
        var at = new Vector2(p.X, p.Y);
        var velocity = seen.TryGetValue(o.Serial, out var before) ? at - before : guess;
        seenNext.Set(o.Serial, at);
        float radius = o.Shape is CircleShape c ? c.Radius * MathF.Max(MathF.Abs(o.WorldScale.X), MathF.Abs(o.WorldScale.Y)) : 0.35f;
        hazards.Add(new Hazard(at, velocity, radius));
    }

    private void CollectPickups(SceneObject parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var o = parent.GetChild(i);
            if (!o.ActiveInHierarchy) continue;
            // One look over the behaviours instead of a lookup for each kind: meteors by the
            // hundred are walked here. Nothing is ever carried by a boss or a meteor.
            bool pickup = false, carrier = true;
            var behaviours = o.Behaviours;
            for (int b = 0; b < behaviours.Count; b++)
            {
                var kind = behaviours[b];
                if (kind is BoosterScript or ObjScript) pickup = true;
                else if (kind is BossScript or EnemyScript) carrier = false;
            }
            if (pickup)
            {
                var p = o.Position;
                if (p.Y < -HalfHeightOfView || p.Y > 2f || MathF.Abs(p.X) > MaxX + 0.3f) continue;
                // A seasoned player steers clear of the few that spoil the ship.
                if (IsUnwanted(o)) AddHazard(o, new Vector2(0, -0.01f));
                else pickups.Add(new Vector2(p.X, p.Y));
            }
            else if (carrier && o.ChildCount > 0) CollectPickups(o);
        }
    }

    /// <summary>
    /// Pickups that take the punch out of the shots: the weak-shot planets, and Leo's fire,
    /// whose shots pass through meteors without breaking them.
    /// </summary>
    private static readonly string[] Unwanted = ["BoosterVenus", "BoosterSaturno", "LeoObj2"];

    private static bool IsUnwanted(SceneObject pickup)
    {
        var name = pickup.ChildCount > 0 ? pickup.GetChild(Children.Picture).Image?.Sprite?.Name : null;
        return name is not null && Array.IndexOf(Unwanted, name) >= 0;
    }

    private const float HalfHeightOfView = 5f;

    // ---- how its own shots fly, as watched on screen --------------------------------------

    // What the pilot has learnt by watching its shots climb: how far they rise and drift a
    // frame, and how hard they turn toward the boss (homing shots); a new run starts from shots
    // that fly straight up.
    private float shotRise = PlayerShotSpeed, shotDrift, shotTurn;
    private static readonly string[] OwnShotTags = [Tags.Shoot, Tags.ShootPenetrate];

    // The shots the ship itself fired (first seen by it: a drone's start elsewhere), this frame's
    // and the last's, by the number of their life.
    private HashSet<long> mine = new(), mineNext = new();
    private const float GunReach = 1.6f;

    // The last moves seen of the ship's shots: drift, rise, and which side of the boss the shot
    // was on (1 left of it, -1 right, 0 no boss), over about the last two seconds.
    private readonly Vector3[] moves = new Vector3[256];
    private int moveCount, moveNext;
    private readonly List<float> sorting = new();

    private const int LearnEvery = 15;
    private int framesSinceLearnt;

    private void ForgetShots()
    {
        framesSinceLearnt = 0;
        shotRise = PlayerShotSpeed;
        shotDrift = shotTurn = 0;
        mine.Clear();
        moveCount = moveNext = 0;
    }

    /// <summary>Where the ship's own shots are, and how they moved since the last frame.</summary>
    private void WatchOwnShots(World world, Vector2 shipAt)
    {
        mineNext.Clear();
        float? bossX = world.FindWithTag(Tags.Boss) is { } boss ? boss.Position.X : null;
        foreach (var tag in OwnShotTags)
        {
            world.FindAllWithTag(tag, found);
            foreach (var shot in found)
            {
                if (IsSpent(shot)) continue;
                var p = shot.Position;
                var at = new Vector2(p.X, p.Y);
                seenNext.Set(shot.Serial, at);
                if (seen.TryGetValue(shot.Serial, out var before))
                {
                    if (!mine.Contains(shot.Serial)) continue;
                    mineNext.Add(shot.Serial);
                    var move = at - before;
                    // Shots climbing: those fired flat to the sides say nothing of the aim.
                    if (move.Y <= 0.02f) continue;
                    float side = bossX is { } bx ? (at.X < bx - 0.05f ? 1 : at.X > bx + 0.05f ? -1 : 2) : 0;
                    if (side == 2) continue;
                    moves[moveNext] = new Vector3(move.X, move.Y, side);
                    moveNext = (moveNext + 1) % moves.Length;
                    moveCount = Math.Min(moveCount + 1, moves.Length);
                }
                // The drones' shots look their own and start beside the ship.
                else if (Vector2.Distance(at, shipAt) < GunReach && !IsDroneShot(shot)) mineNext.Add(shot.Serial);
            }
        }
        (mine, mineNext) = (mineNext, mine);
    }

    private static bool IsDroneShot(SceneObject shot) =>
        shot.Image?.Sprite?.Name is { } name && name.EndsWith("Drone", StringComparison.Ordinal);

    /// <summary>
    /// The median drift of the moves seen on this side of the boss (any side: NaN), or their
    /// rise three quarters up: shots fired slantwise beside the main ones climb slower.
    /// </summary>
    private float Median(bool rise, float side = float.NaN)
    {
        sorting.Clear();
        for (int i = 0; i < moveCount; i++)
            if (float.IsNaN(side) || moves[i].Z == side) sorting.Add(rise ? moves[i].Y : moves[i].X);
        if (sorting.Count < 8) return float.NaN;
        sorting.Sort();
        return sorting[rise ? sorting.Count * 3 / 4 : sorting.Count / 2];
    }

    /// <summary>
    /// Learns from the shots seen how they fly. Homing shots turn toward the boss: those left of
    /// it drift more to the right than those right of it, by twice the turn; with no boss they
    /// fly as they were fired.
    /// </summary>
    private void LearnShots()
    {
        // Four times a second is enough for what two seconds of shots say, and sorting them costs.
        if (++framesSinceLearnt < LearnEvery) return;
        framesSinceLearnt = 0;
        if (Median(rise: true) is var rise && !float.IsNaN(rise)) shotRise = rise;
        float straight = Median(false, 0), left = Median(false, 1), right = Median(false, -1);
        if (!float.IsNaN(left) && !float.IsNaN(right))
        {
            shotTurn = MathF.Max(0, (left - right) / 2);
            shotDrift = (left + right) / 2;
        }
        else if (!float.IsNaN(straight)) shotDrift = straight;
        else if (!float.IsNaN(left)) shotDrift = left - shotTurn;
        else if (!float.IsNaN(right)) shotDrift = right + shotTurn;
    }

    /// <summary>
    /// What the pilot fires at: a point that moves, and how its shots fly, as seen on screen. From
    /// each row of the lane the shots take their own time to climb to it, so each row has its
    /// own place to stand.
    /// </summary>
    private readonly record struct Target(Vector2 At, Vector2 Speed, float Rise, float Drift, float Turn, float Jitter, bool Boss)
    {
        // A boss is taken to keep its sideways speed for at most this many frames.
        private const float BossLead = 20;

        /// <summary>Where to stand at height <paramref name="y"/> so the shots meet the target.</summary>
        public float StandX(float y)
        {
            // Frames for a shot to climb to the target (a meteor also falls to meet it).
            float frames = (At.Y - y) / (Rise - Speed.Y);
            if (!(frames > 0 && frames < 600)) frames = 0;
            float goal = At.X + Speed.X * (Boss ? MathF.Min(frames, BossLead) : frames);
            // Shots drift; homing shots also turn toward the boss, which they cannot do for a
            // drift stronger than the turn: they then have to set off from the far side of it,
            // turning with the drift until they cross under it as they arrive.
            float away = MathF.Abs(Drift) > Turn ? Drift + MathF.CopySign(Turn, Drift) : 0;
            return goal - away * frames + Jitter;
        }
    }

    /// <summary>What to fire at: the boss when there is one, else the next meteor high enough to break in time.</summary>
    private Target? TargetOf(World world, Vector2 shipAt)
    {
        if (--jitterFrames <= 0)
        {
            jitter = (float)(random.NextDouble() - 0.5) * 0.3f;
            jitterFrames = 40 + random.Next(60);
        }

        if (world.FindWithTag(Tags.Boss) is { } boss)
        {
            var b = boss.Position;
            LearnShots();
            var v = seen.TryGetValue(boss.Serial, out var was) ? new Vector2(b.X, b.Y) - was : Vector2.Zero;
            return new Target(new Vector2(b.X, b.Y), v with { Y = 0 }, shotRise, shotDrift, shotTurn, jitter, Boss: true);
        }
        LearnShots();

        Target? best = null;
        float bestY = float.MaxValue;
        world.FindAllWithTag(Tags.Enemy, found);
        foreach (var m in found)
        {
            if (m.Shape is not { Enabled: true }) continue;
            var p = m.Position;
            float dy = p.Y - shipAt.Y;
            if (dy < 2.4f || p.Y > HalfHeightOfView + 0.3f || p.Y >= bestY) continue;
            var v = seen.TryGetValue(m.Serial, out var was) ? new Vector2(p.X, p.Y) - was : Vector2.Zero;
            bestY = p.Y;
            // Shots home on bosses only.
            best = new Target(new Vector2(p.X, p.Y), v, shotRise, shotDrift, 0, jitter, Boss: false);
        }
        return best;
    }

    // ---- where to go --------------------------------------------------------------------

    // Per candidate: what its cost adds on top of its danger, term by term; how far its danger
    // has been worked out (the next hazard, the sum so far) and the cost that sum gives.
    private float[] addends = new float[128 * 8];
    private int addendCount;
    private int[] nextHazard = new int[128];
    private float[] dangerSoFar = new float[128];
    private float[] bound = new float[128];
    // The candidates by their floor and then their place, each a floor's bits above its place:
    // floors are never below zero, and such floats order as their bits do.
    private ulong[] heap = new ulong[128];
    
    private Vector2 Choose(Vector2 shipAt, float shipRadius, Target? target)
    {
        candidates.Clear();
        candidates.AddRange(grid);
        candidates.Add(Clamp(shipAt));
        candidates.Add(Clamp(aim));
        foreach (var p in pickups) candidates.Add(Clamp(p));

        // The pick is the first candidate of the lowest cost. A candidate's danger is a sum of
        // terms that are never below zero, hazard by hazard in a fixed order, and every sum so far
        // is below the whole (rounding never makes a larger sum smaller); its cost only grows with
        // its danger. So a candidate's cost with its danger worked out up to some hazard is a
        // floor under its cost. The candidate of the lowest floor (the first of them on a tie) has
        // its danger worked out further until its floor is above the next one's; once the lowest
        // floor is a whole cost, no other candidate can cost less, nor as much and come first.
        // Every danger worked out whole is the same sum added in the same order as weighing each
        // candidate in turn would make, so the pick is the same to the bit.
        int count = candidates.Count;
        Grow(count);
        addendCount = (target is null ? 2 : 3) + pickups.Count;
        int size = 0;
        for (int i = 0; i < count; i++)
        {
            var c = candidates[i];
            int a = i * addendCount;
            if (target is { } t) addends[a++] = 0.5f * MathF.Abs(c.X - t.StandX(c.Y));
            addends[a++] = 0.2f * MathF.Abs(c.Y - HomeY);
            foreach (var p in pickups) addends[a++] = 0.6f * MathF.Min(Vector2.Distance(c, p), 3f);
            addends[a] = 0.15f * Vector2.Distance(c, aim);
            nextHazard[i] = 0;
            dangerSoFar[i] = 0;
            bound[i] = CostOf(i, 0);
            // An infinite or undefined cost never wins: such a candidate is not weighed.
            if (bound[i] < float.MaxValue) heap[size++] = Key(i);
        }
        if (WeighEveryCandidate) return WeighedWhole(count, shipAt, shipRadius, target);
        for (int i = size / 2 - 1; i >= 0; i--) SiftDown(i, size);

        while (size > 0)
        {
            int top = (int)(uint)heap[0];
            if (nextHazard[top] == near.Count) return candidates[top];
            // The floor to pass before another candidate is the lowest.
            ulong rival = ulong.MaxValue;
            if (size > 1) rival = heap[1];
            if (size > 2 && heap[2] < rival) rival = heap[2];
            WorkOut(top, rival, shipAt, shipRadius);
            if (bound[top] < float.MaxValue) heap[0] = Key(top);
            else if (--size == 0) break;
            else heap[0] = heap[size];
            SiftDown(0, size);
        }
        return aim;
    }

    /// <summary>
    /// For tests: every candidate weighed whole, its cost added up the plain way, and the first of
    /// the lowest cost taken; the search above must always agree.
    /// </summary>
    internal bool WeighEveryCandidate { get; init; }

    private Vector2 WeighedWhole(int count, Vector2 shipAt, float shipRadius, Target? target)
    {
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            WorkOut(i, ulong.MaxValue, shipAt, shipRadius);
            var c = candidates[i];
            float cost = dangerSoFar[i];
            if (target is { } t) cost += 0.5f * MathF.Abs(c.X - t.StandX(c.Y));
            cost += 0.2f * MathF.Abs(c.Y - HomeY);
            foreach (var p in pickups) cost += 0.6f * MathF.Min(Vector2.Distance(c, p), 3f);
            cost += 0.15f * Vector2.Distance(c, aim);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best >= 0 ? candidates[best] : aim;
    }

    private void Grow(int count)
    {
        if (addends.Length < count * (4 + pickups.Count)) addends = new float[count * 2 * (4 + pickups.Count)];
        if (nextHazard.Length >= count) return;
        int n = count * 2;
        nextHazard = new int[n];
        dangerSoFar = new float[n];
        bound = new float[n];
        heap = new ulong[n];
        pathX = new float[n * Lanes];
        pathY = new float[n * Lanes];
    }

    /// <summary>The cost of candidate <paramref name="i"/> with this danger, added up as it always was.</summary>
    private float CostOf(int i, float danger)
    {
        float cost = danger;
        int a = i * addendCount;
        for (int k = 0; k < addendCount; k++) cost += addends[a + k];
        return cost;
    }

    private ulong Key(int i) => (ulong)BitConverter.SingleToUInt32Bits(bound[i]) << 32 | (uint)i;

    private void SiftDown(int at, int size)
    {
        ulong item = heap[at];
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= size) break;
            if (child + 1 < size && heap[child + 1] < heap[child]) child++;
            if (heap[child] >= item) break;
            heap[at] = heap[child];
            at = child;
        }
        heap[at] = item;
    }

    // Farther apart than the reach and this on either axis, the gap is surely above the margin,
    // rounding and all: nothing would be added, so the square root is not worked out.
    private const float FarSlack = 1e-3f;

    // The look-ahead's steps in three rows of eight, the last places past the end left empty.
    private const int Lanes = 24;

    // Per step: the frames ahead, and what its closeness is divided by (nearer steps weigh more).
    private static readonly float[] FramesAhead = MakeFramesAhead(), Fading = MakeFading();

    private static float[] MakeFramesAhead()
    {
        var f = new float[Lanes];
        for (int k = 0; k < Lanes; k++) f[k] = k * TimeStep;
        return f;
    }

    private static float[] MakeFading()
    {
        var f = new float[Lanes];
        for (int k = 0; k < Lanes; k++) f[k] = 1f + k * TimeStep / 20f;
        return f;
    }

    // Where the ship is at every step on its way to each candidate, and where each hazard near
    // is (worked out the first time a candidate needs it this frame: the same for every one).
    private float[] pathX = new float[128 * Lanes], pathY = new float[128 * Lanes];
    private float[] wayX = new float[64 * Lanes], wayY = new float[64 * Lanes];
    private int[] wayKnown = new int[64];
    private int wayFrame;

    /// <summary>
    /// Works candidate <paramref name="i"/>'s danger out further, hazard by hazard, until its cost
    /// so far comes after the <paramref name="rival"/> (a floor and a place, as the heap keeps
    /// them; none: to the end) or it is whole.
    /// Eight steps of the look-ahead are weighed at once; what they add is added step by step, in
    /// order, so the sum is the one a step at a time would make.
    /// </summary>
    private void WorkOut(int i, ulong rival, Vector2 shipAt, float shipRadius)
    {
        var c = candidates[i];
        float minX = MathF.Min(c.X, shipAt.X), maxX = MathF.Max(c.X, shipAt.X);
        float minY = MathF.Min(c.Y, shipAt.Y), maxY = MathF.Max(c.Y, shipAt.Y);
        int pathAt = i * Lanes;
        if (nextHazard[i] == 0)
        {
            // c + (shipAt - c) * keep, eight steps at once; past the end the ship is infinitely
            // far (the keep there is infinite), so no step there is ever near.
            var way = shipAt - c;
            var (fromX, fromY) = (Vector256.Create(c.X), Vector256.Create(c.Y));
            var (byX, byY) = (Vector256.Create(way.X), Vector256.Create(way.Y));
            for (int o = 0; o < Lanes; o += 8)
            {
                var keep = Vector256.Create(keepAt.AsSpan(o, 8));
                (fromX + byX * keep).CopyTo(pathX.AsSpan(pathAt + o, 8));
                (fromY + byY * keep).CopyTo(pathY.AsSpan(pathAt + o, 8));
            }
        }
        float danger = dangerSoFar[i];
        int n = nextHazard[i];
        var hazardsNear = CollectionsMarshal.AsSpan(near);
        var margin = Vector256.Create(SafetyMargin);
        var twelve = Vector256.Create(12f);
        Span<float> terms = stackalloc float[Lanes];
        while (n < hazardsNear.Length)
        {
            ref readonly var h = ref hazardsNear[n++];
            float reach = h.Reach;
            // The ship stays inside the box between where it is and where it goes: a hazard
            // whose way ahead stays clear of it, by the reach, is passed by.
            if (h.MaxX < minX - reach || h.MinX > maxX + reach || h.MaxY < minY - reach || h.MinY > maxY + reach) continue;
            int wayAt = Way(n - 1);
            // Farther apart than this on either axis, a step is surely clear; no other step
            // outside the box between the ship and the candidate, grown by it, can be near.
            var far = Vector256.Create(reach + FarSlack);
            var nearFar = -far;
            var radius = Vector256.Create(h.Radius);
            var ownRadius = Vector256.Create(shipRadius);
            float was = danger;
            // All three rows are weighed before anything is added, with no turn taken on what a
            // row found: which steps are near is hard to foretell, and a wrong guess costs more
            // than the row. The steps near are then added in order, as ever.
            uint close = 0;
            for (int o = 0; o < Lanes; o += 8)
            {
                var dx = Vector256.Create(pathX.AsSpan(pathAt + o, 8)) - Vector256.Create(wayX.AsSpan(wayAt + o, 8));
                var dy = Vector256.Create(pathY.AsSpan(pathAt + o, 8)) - Vector256.Create(wayY.AsSpan(wayAt + o, 8));
                var clear = Vector256.GreaterThan(dx, far) | Vector256.LessThan(dx, nearFar)
                            | Vector256.GreaterThan(dy, far) | Vector256.LessThan(dy, nearFar);
                var gap = Vector256.Sqrt(dx * dx + dy * dy) - radius - ownRadius;
                close |= Vector256.AndNot(Vector256.LessThan(gap, margin), clear).ExtractMostSignificantBits() << o;
                ((margin - gap) * twelve / Vector256.Create(Fading.AsSpan(o, 8))).CopyTo(terms.Slice(o, 8));
            }
            for (; close != 0; close &= close - 1) danger += terms[BitOperations.TrailingZeroCount(close)];
            if (danger == was || rival == ulong.MaxValue) continue;
            bound[i] = CostOf(i, danger);
            if (Key(i) > rival) break;
        }
        nextHazard[i] = n;
        dangerSoFar[i] = danger;
        bound[i] = CostOf(i, danger);
    }

    /// <summary>Where hazard <paramref name="n"/>'s way starts in the table of ways, worked out if it was not yet this frame.</summary>
    private int Way(int n)
    {
        if (wayKnown.Length <= n)
        {
            Array.Resize(ref wayKnown, near.Count * 2);
            Array.Resize(ref wayX, near.Count * 2 * Lanes);
            Array.Resize(ref wayY, near.Count * 2 * Lanes);
        }
        int at = n * Lanes;
        // Stamped with the frame's number, so nothing is cleared between frames.
        if (wayKnown[n] != wayFrame)
        {
            var h = near[n];
            // Position + Velocity * frames, eight steps at once.
            for (int o = 0; o < Lanes; o += 8)
            {
                var frames = Vector256.Create(FramesAhead.AsSpan(o, 8));
                (Vector256.Create(h.Position.X) + Vector256.Create(h.Velocity.X) * frames).CopyTo(wayX.AsSpan(at + o, 8));
                (Vector256.Create(h.Position.Y) + Vector256.Create(h.Velocity.Y) * frames).CopyTo(wayY.AsSpan(at + o, 8));
            }
            wayKnown[n] = wayFrame;
        }
        return at;
    }

    /// <summary>The hazards whose way over the look-ahead crosses the pilot's lane.</summary>
    private void KeepNear(Vector2 shipAt, float shipRadius)
    {
        near.Clear();
        wayFrame++;
        float laneMinY = MathF.Min(MinY, shipAt.Y), laneMaxY = MathF.Max(MaxY, shipAt.Y);
        float laneMinX = MathF.Min(MinX, shipAt.X), laneMaxX = MathF.Max(MaxX, shipAt.X);
        foreach (ref readonly var h in CollectionsMarshal.AsSpan(hazards))
        {
            var end = h.Position + h.Velocity * horizon;
            float minX = MathF.Min(h.Position.X, end.X), maxX = MathF.Max(h.Position.X, end.X);
            float minY = MathF.Min(h.Position.Y, end.Y), maxY = MathF.Max(h.Position.Y, end.Y);
            float reach = h.Radius + shipRadius + SafetyMargin;
            if (maxX < laneMinX - reach || minX > laneMaxX + reach || maxY < laneMinY - reach || minY > laneMaxY + reach) continue;
            near.Add(h with { MinX = minX, MaxX = maxX, MinY = minY, MaxY = maxY, Reach = reach });
        }
    }

    /// <summary>
    /// Where things were, by the number of their life in the world: a table of open places,
    /// emptied by a new stamp instead of clearing it.
    /// </summary>
    private sealed class SeenMap
    {
        private long[] keys = new long[256];
        private Vector2[] values = new Vector2[256];
        private int[] stamps = new int[256];
        private int stamp = 1, count;

        public void Clear()
        {
            if (++stamp == 0)
            {
                Array.Clear(stamps);
                stamp = 1;
            }
            count = 0;
        }

        public bool TryGetValue(long key, out Vector2 value)
        {
            int mask = keys.Length - 1;
            for (int i = Slot(key, mask); stamps[i] == stamp; i = (i + 1) & mask)
                if (keys[i] == key)
                {
                    value = values[i];
                    return true;
                }
            value = default;
            return false;
        }

        public void Set(long key, Vector2 value)
        {
            if (2 * (count + 1) > keys.Length) Grow();
            int mask = keys.Length - 1;
            int i = Slot(key, mask);
            for (; stamps[i] == stamp; i = (i + 1) & mask)
                if (keys[i] == key)
                {
                    values[i] = value;
                    return;
                }
            stamps[i] = stamp;
            keys[i] = key;
            values[i] = value;
            count++;
        }

        private static int Slot(long key, int mask) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 40) & mask;

        private void Grow()
        {
            var (oldKeys, oldValues, oldStamps, oldStamp) = (keys, values, stamps, stamp);
            keys = new long[oldKeys.Length * 2];
            values = new Vector2[keys.Length];
            stamps = new int[keys.Length];
            stamp = 1;
            count = 0;
            for (int i = 0; i < oldKeys.Length; i++)
                if (oldStamps[i] == oldStamp) Set(oldKeys[i], oldValues[i]);
        }
    }

    private static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY));
}
