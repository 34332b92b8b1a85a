using System.Numerics;
using Starsign.Engine;
using Starsign.Game.Boosters;
using Starsign.Game.Bosses;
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
    // By the object's serial, not the object: a spent meteor or shot is made anew as a new one.
    private Dictionary<long, Vector2> seen = new();
    private Dictionary<long, Vector2> seenNext = new();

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
        keepAt = new float[steps];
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
    private float[] floors = new float[128];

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

        Look(world);
        float? target = TargetX(world, shipAt);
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

    private void Look(World world)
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
        seenNext[o.Serial] = at;
        float radius = o.Shape is CircleShape c ? c.Radius * MathF.Max(MathF.Abs(o.WorldScale.X), MathF.Abs(o.WorldScale.Y)) : 0.35f;
        hazards.Add(new Hazard(at, velocity, radius));
    }

    private void CollectPickups(SceneObject parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var o = parent.GetChild(i);
            if (!o.ActiveInHierarchy) continue;
            if (o.Get<BoosterScript>() is not null || o.Get<ObjScript>() is not null)
            {
                var p = o.Position;
                if (p.Y < -HalfHeightOfView || p.Y > 2f || MathF.Abs(p.X) > MaxX + 0.3f) continue;
                // A seasoned player steers clear of the few that spoil the ship.
                if (IsUnwanted(o)) AddHazard(o, new Vector2(0, -0.01f));
                else pickups.Add(new Vector2(p.X, p.Y));
            }
            else if (o.ChildCount > 0 && o.Get<BossScript>() is null) CollectPickups(o);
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

    /// <summary>The column to fire up: the boss when there is one, else the next meteor high enough to break in time.</summary>
    private float? TargetX(World world, Vector2 shipAt)
    {
        if (--jitterFrames <= 0)
        {
            jitter = (float)(random.NextDouble() - 0.5) * 0.3f;
            jitterFrames = 40 + random.Next(60);
        }

        if (world.FindWithTag(Tags.Boss) is { } boss)
        {
            var b = boss.Position;
            var v = seen.TryGetValue(boss.Serial, out var was) ? new Vector2(b.X, b.Y) - was : Vector2.Zero;
            return b.X + v.X * 20 + jitter;
        }

        float? best = null;
        float bestY = float.MaxValue;
        world.FindAllWithTag(Tags.Enemy, found);
        foreach (var m in found)
        {
            if (m.Shape is not { Enabled: true }) continue;
            var p = m.Position;
            float dy = p.Y - shipAt.Y;
            if (dy < 2.4f || p.Y > HalfHeightOfView + 0.3f || p.Y >= bestY) continue;
            var v = seen.TryGetValue(m.Serial, out var was) ? new Vector2(p.X, p.Y) - was : Vector2.Zero;
            float framesToReach = dy / (PlayerShotSpeed - v.Y);
            bestY = p.Y;
            best = p.X + v.X * framesToReach + jitter;
        }
        return best;
    }

    // ---- where to go --------------------------------------------------------------------

    private Vector2 Choose(Vector2 shipAt, float shipRadius, float? targetX)
    {
        candidates.Clear();
        candidates.AddRange(grid);
        candidates.Add(Clamp(shipAt));
        candidates.Add(Clamp(aim));
        foreach (var p in pickups) candidates.Add(Clamp(p));

        // The pick is the first candidate of the lowest cost. A candidate's cost can only grow
        // with its danger (rounding never makes a larger sum smaller), so its cost without
        // danger is a floor. Candidates are weighed from the lowest floor up, and once the next
        // floor is above the best cost found, none left can win: their dangers, the dear part,
        // are never worked out.
        int count = candidates.Count;
        if (floors.Length < count) floors = new float[count * 2];
        for (int i = 0; i < count; i++) floors[i] = Cost(candidates[i], 0, targetX);
        int bestIndex = -1;
        float bestCost = float.MaxValue;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < count; i++)
            {
                // Weighed ones are set to infinity; an infinite or undefined cost never wins.
                if (!(floors[i] <= float.MaxValue)) continue;
                if (next < 0 || floors[i] < floors[next]) next = i;
            }
            if (next < 0) break;
            float floor = floors[next];
            if (!(floor < bestCost || (floor == bestCost && next < bestIndex))) break;
            floors[next] = float.PositiveInfinity;
            var c = candidates[next];
            float cost = Cost(c, Danger(c, shipAt, shipRadius), targetX);
            if (cost < bestCost || (cost == bestCost && next < bestIndex))
            {
                bestCost = cost;
                bestIndex = next;
            }
        }
        return bestIndex >= 0 ? candidates[bestIndex] : aim;
    }

    /// <summary>What going to <paramref name="c"/> costs, on top of its danger.</summary>
    private float Cost(Vector2 c, float danger, float? targetX)
    {
        float cost = danger;
        if (targetX is { } tx) cost += 0.5f * MathF.Abs(c.X - tx);
        cost += 0.2f * MathF.Abs(c.Y - HomeY);
        foreach (var p in pickups) cost += 0.6f * MathF.Min(Vector2.Distance(c, p), 3f);
        cost += 0.15f * Vector2.Distance(c, aim);
        return cost;
    }

    // Farther apart than the reach and this on either axis, the gap is surely above the margin,
    // rounding and all: nothing would be added, so the square root is not worked out.
    private const float FarSlack = 1e-3f;

    /// <summary>Whether the hazard's way ahead stays clear of the box between the ship and <paramref name="c"/>.</summary>
    private static bool Beside(in Hazard h, Vector2 c, Vector2 shipAt, float reach)
    {
        // The ship stays inside the box between where it is and where it goes.
        float minX = MathF.Min(c.X, shipAt.X), maxX = MathF.Max(c.X, shipAt.X);
        float minY = MathF.Min(c.Y, shipAt.Y), maxY = MathF.Max(c.Y, shipAt.Y);
        return h.MaxX < minX - reach || h.MinX > maxX + reach || h.MaxY < minY - reach || h.MinY > maxY + reach;
    }

    /// <summary>
    /// Narrows [from, to] to the look-ahead steps at which a hazard moving from
    /// <paramref name="at"/> by <paramref name="speed"/> a frame is between low and high on one
    /// axis, give or take a step (the path is worked out in rounded numbers).
    /// </summary>
    private static void Window(float at, float speed, float low, float high, ref int from, ref int to)
    {
        if (speed == 0)
        {
            if (at < low || at > high) to = -1;
            return;
        }
        float perStep = speed * TimeStep;
        float a = (low - at) / perStep, b = (high - at) / perStep;
        if (a > b) (a, b) = (b, a);
        if (!(a <= b)) return; // no number: every step is weighed
        if (b < from - 1 || a > to + 1)
        {
            to = -1;
            return;
        }
        from = (int)MathF.Max(from, MathF.Floor(a) - 1);
        to = (int)MathF.Min(to, MathF.Ceiling(b) + 1);
    }

    /// <summary>How close the ship, flying from where it is to <paramref name="c"/>, comes to anything that hurts.</summary>
    private float Danger(Vector2 c, Vector2 shipAt, float shipRadius)
    {
        float minX = MathF.Min(c.X, shipAt.X), maxX = MathF.Max(c.X, shipAt.X);
        float minY = MathF.Min(c.Y, shipAt.Y), maxY = MathF.Max(c.Y, shipAt.Y);
        float danger = 0;
        bool shipKnown = false;
        for (int n = 0; n < near.Count; n++)
        {
            var h = near[n];
            float reach = h.Radius + shipRadius + SafetyMargin;
            if (Beside(h, c, shipAt, reach)) continue;
            if (!shipKnown)
            {
                for (int k = 0; k < steps; k++) shipPath[k] = c + (shipAt - c) * keepAt[k];
                shipKnown = true;
            }
            float far = reach + FarSlack;
            // Only the steps at which the hazard is inside the ship's box, grown by the reach.
            int from = 0, to = steps - 1;
            Window(h.Position.X, h.Velocity.X, minX - far - FarSlack, maxX + far + FarSlack, ref from, ref to);
            Window(h.Position.Y, h.Velocity.Y, minY - far - FarSlack, maxY + far + FarSlack, ref from, ref to);
            for (int k = from; k <= to; k++)
            {
                var ship = shipPath[k];
                var at = h.Position + h.Velocity * (k * TimeStep);
                float dx = ship.X - at.X, dy = ship.Y - at.Y;
                if (dx > far || dx < -far || dy > far || dy < -far) continue;
                float gap = Vector2.Distance(ship, at) - h.Radius - shipRadius;
                if (gap < SafetyMargin) danger += (SafetyMargin - gap) * 12f / (1f + k * TimeStep / 20f);
            }
        }
        return danger;
    }

    /// <summary>The hazards whose way over the look-ahead crosses the pilot's lane.</summary>
    private void KeepNear(Vector2 shipAt, float shipRadius)
    {
        near.Clear();
        float laneMinY = MathF.Min(MinY, shipAt.Y), laneMaxY = MathF.Max(MaxY, shipAt.Y);
        float laneMinX = MathF.Min(MinX, shipAt.X), laneMaxX = MathF.Max(MaxX, shipAt.X);
        foreach (var h in hazards)
        {
            var end = h.Position + h.Velocity * horizon;
            var swept = h with
            {
                MinX = MathF.Min(h.Position.X, end.X), MaxX = MathF.Max(h.Position.X, end.X),
                MinY = MathF.Min(h.Position.Y, end.Y), MaxY = MathF.Max(h.Position.Y, end.Y),
            };
            float reach = h.Radius + shipRadius + SafetyMargin;
            if (swept.MaxX < laneMinX - reach || swept.MinX > laneMaxX + reach || swept.MaxY < laneMinY - reach || swept.MinY > laneMaxY + reach) continue;
            near.Add(swept);
        }
    }

    private static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY));
}
