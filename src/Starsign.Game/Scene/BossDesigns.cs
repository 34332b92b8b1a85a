using System.Numerics;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

/// <summary>A point of a boss's path; attack points fire the boss's volley.</summary>
public readonly record struct PathPoint(float X, float Y, bool Attack = false);

/// <summary>
/// One boss of the zodiac cycle as the scene sets it up. Shot speeds are per frame (negative y
/// falls; <see cref="ShotDrift"/> is the sideways part, positive to the right), path speed in units
/// per second. <see cref="CommonRelic"/> drops four times in five, <see cref="RareRelic"/> the fifth time.
/// </summary>
public sealed record BossDesign(
    string Name,
    string RelicSign,
    float Life,
    int Volley,
    float ShotSpeed,
    string ShotTag,
    bool Homing,
    float ShotSize,
    float PathSpeed,
    float Scale,
    string CommonRelic,
    string RareRelic,
    PathPoint[] Path,
    Vector2[] Guards,
    float ShotDrift = 0,
    float WardSeconds = BossDesigns.Ward);

public static class BossDesigns
{
    public const string Destructible = Tags.ShootDestructible;
    public const string Indestructible = Tags.ShootIndestructible;
    public const string NoAction = Tags.ShootNoAction;

    /// <summary>How far boss shots fly: from the top of the view past the bottom.</summary>
    public const float ShotRange = 14f;

    /// <summary>
    /// Entry and exit of every path: just inside the top edge, so the largest boss (scale 1.05, its
    /// picture two units tall before scale) is wholly in view from its first frame. Coming in from
    /// above, a well-armed ship beat bosses before they showed.
    /// </summary>
    public const float Entry = 3.95f;

    private static PathPoint In(float x) => new(x, Entry);

    /// <summary>An entry that fires as the boss appears: the one volley a fight gives before any tell.</summary>
    private static PathPoint InFiring(float x) => new(x, Entry, true);
    private static PathPoint At(float x, float y) => new(x, y);
    private static PathPoint Fire(float x, float y) => new(x, y, true);

    /// <summary>
    /// n attack points evenly from one spot to another: the boss fires n volleys as it glides,
    /// a burst, or a row when it glides across.
    /// </summary>
    private static PathPoint[] Burst(float x0, float y0, float x1, float y1, int n)
    {
        var points = new PathPoint[n];
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0 : (float)i / (n - 1);
            points[i] = Fire(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t);
        }
        return points;
    }

    /// <summary>
    /// Seconds a boss of the first lap comes in behind its ward, the ship's shots stopped: a ship
    /// that has grown strong enough to fire in every physics step still sees the fight's first volleys.
    /// </summary>
    public const float Ward = 4.5f;

    /// <summary>
    /// The ward's radius around the boss's centre, in the field's units whatever the boss's scale:
    /// over a unit beyond the body (0.85 before scale), so a shot of the ship's is gone on the
    /// ward before a step of the contacts finds it on the body (two frames of flight pass between
    /// some steps). In the slow motion after a hit, four frames pass, and a shot may slip through.
    /// </summary>
    public const float WardRadius = 2f;

    /// <summary>How long a boss shows its attack pose before each attack point, in seconds.</summary>
    public const float TellSeconds = 0.35f;

    private static readonly Vector2[] NoGuards = [];

    /// <summary>Points evenly from one spot to another, the attack points among them at a gap: a row with a hole to slip through.</summary>
    private static PathPoint[] Row(float x0, float y0, float x1, float y1, int n, int gapFrom, int gapTo)
    {
        var points = Burst(x0, y0, x1, y1, n);
        for (int i = gapFrom; i <= gapTo && i < n; i++) points[i] = At(points[i].X, points[i].Y);
        return points;
    }

    // Plain points on the straight way between two others change nothing on a lap-1 tour; a
    // wandering boss of a later lap draws them too, so it fires at fewer of the points it draws.

    /// <summary>A burst with a plain point halfway between each two of its attack points: the same stream on lap 1, half the fire when wandering.</summary>
    private static PathPoint[] Calm(PathPoint[] burst)
    {
        var points = new List<PathPoint>();
        for (int i = 0; i < burst.Length; i++)
        {
            if (i > 0) points.Add(At((burst[i - 1].X + burst[i].X) / 2, (burst[i - 1].Y + burst[i].Y) / 2));
            points.Add(burst[i]);
        }
        return points.ToArray();
    }

    /// <summary>The cycle in order: index = stored defeat counter and relic key number.</summary>
    public static readonly IReadOnlyList<BossDesign> All =
    [
        // Aries: rows of shots no shot can break, swept across the field with a hole in each, and a
        // ram's charge down to the ship's rows between them.
        new("Aries", "Aries", 60, 1, -0.05f, Indestructible, false, 0.9f, 2.0f, 1f, "AriesObj1", "AriesObj2",
            [InFiring(-1.8f), .. Row(-1.8f, 3f, 1.8f, 3f, 9, 5, 6), At(1.3f, 2.2f), At(1.3f, -2.8f), At(1.3f, 2f),
             .. Row(1.8f, 2.4f, -1.8f, 2.4f, 9, 5, 6), At(-1.3f, -2.8f), At(-1.3f, 2.2f), .. Burst(-0.6f, 3.1f, 0.6f, 3.1f, 4)],
            NoGuards),
        // Taurus: pairs of horns in a sweeping row, then the bull lowers its head and charges the
        // ship's rows, first the middle, then a side, firing as it comes back up.
        new("Taurus", "Taurus", 63, 2, -0.05f, Indestructible, false, 0.8f, 1.9f, 1.05f, "TaurusObj1", "TaurusObj2",
            [InFiring(1.8f), .. Row(1.8f, 3f, -1.8f, 3f, 8, 3, 4), At(-1f, 2.6f), At(-0.2f, 2.2f), At(0, -3f), .. Burst(0, 1.2f, 0.6f, 2.6f, 4),
             At(-0.6f, 2.6f), .. Row(-1.8f, 2.6f, 1.8f, 2.6f, 8, 4, 5), At(1.4f, -2.8f), .. Burst(1.4f, 1f, 0.8f, 2.8f, 4)],
            NoGuards),
        // The twins cross fire: one slants streams of shots that pass the ship's in from the left,
        // the other slants breakable ones in from the right, and the streams cross in the middle.
        new("GeminiA", "Gemini", 31.5f, 1, -0.045f, NoAction, false, 0.8f, 1.4f, 0.8f, "GeminiObj1", "GeminiObj2",
            [InFiring(-1.8f), .. Burst(-1.8f, 3f, -0.8f, 2.6f, 4), At(-1.9f, 1.2f), .. Burst(-1.4f, 0.8f, -0.4f, 1.4f, 3), At(-0.6f, 3.3f), .. Burst(-1.6f, 2.2f, -0.6f, 2.2f, 3)],
            NoGuards, ShotDrift: 0.015f),
        new("GeminiB", "Gemini", 31.5f, 1, -0.05f, Destructible, false, 0.8f, 1.4f, 0.8f, "GeminiObj1", "GeminiObj2",
            [InFiring(1.8f), .. Burst(1.8f, 2.2f, 0.8f, 2.8f, 4), At(0.6f, 3.3f), .. Burst(1.9f, 1.4f, 1.0f, 0.8f, 3), At(1.9f, 3f), .. Burst(1.6f, 2.6f, 0.6f, 2.2f, 3)],
            NoGuards, ShotDrift: -0.015f),
        // Cancer never fires: each attack point opens the claws and doubles its speed or shuts them
        // and halves it. It charges down a side lane, sweeps the ship's rows with claws open, and
        // climbs back slowly, shut.
        new("Cancer", "Cancer", 67.5f, 1, -0.07f, Indestructible, false, 1f, 1.2f, 1f, "CancerObj1", "CancerObj2",
            [In(-1.8f), Fire(-1.8f, 2.8f), At(-1.8f, -2.6f), At(1.8f, -2.6f), Fire(1.8f, -2.2f), At(1.2f, 2.8f),
             Fire(0, 2.6f), At(0, -3.2f), Fire(0, -2.8f), At(-1.2f, 2.8f),
             Fire(1.8f, 2.6f), At(1.8f, -2.8f), At(-1.8f, -2.8f), Fire(-1.8f, -2.4f), At(0, 3f)], NoGuards),
        // Leo roars rings of eight from points close together as it prowls, and comes down low for
        // the last of them: a ring leaves gaps that widen as it spreads.
        new("Leo", "Leo", 67.5f, 8, -0.08f, Destructible, false, 1.0f, 1.5f, 1.05f, "LeoObj1", "LeoObj2",
            [InFiring(1.8f), .. Burst(1.4f, 3f, -1.4f, 2.6f, 5), At(-1.8f, 2.4f), Fire(-1.6f, 1.8f), At(-1.6f, 1.2f), .. Burst(-1.2f, 0.9f, 1.2f, 0.9f, 4), At(1.6f, 1.2f), Fire(1.6f, 1.8f), At(1.2f, 3.3f), At(0.6f, 3.3f), .. Burst(-0.2f, 2.9f, -1f, 2.5f, 2)], NoGuards),
        // Virgo: fans of four from each point of a sweep across the top, one from low in the middle, and back across.
        new("Virgo", "Virgo", 67.5f, 2, -0.045f, Destructible, false, 0.6f, 1.5f, 1f, "VirgoObj1", "VirgoObj2",
            [InFiring(-1.8f), .. Calm(Burst(-1.6f, 3f, 1.6f, 3f, 7)), At(1.8f, 2.6f), At(1.7f, 2.2f), At(1.6f, 1.8f), At(1.25f, 1.35f), At(0.9f, 0.9f), Fire(0, 0.9f), At(-0.9f, 0.9f),
             At(-1.25f, 1.35f), At(-1.6f, 1.8f), At(-1.8f, 2.2f), .. Calm(Burst(-1.4f, 2.4f, 1.4f, 2.4f, 5)), At(1.2f, 3.4f), At(0.6f, 3.4f), At(0, 3.4f), Fire(-0.6f, 2.8f)],
            NoGuards),
        // Libra: streams of pairs that pass through the ship's shots, from each pan in turn (the
        // one boss with shots whose first volley waits for its path), the beam swaying down between them.
        new("Libra", "Libra", 112.5f, 2, -0.04f, NoAction, false, 0.75f, 1.5f, 1f, "LibraObj1", "LibraObj2",
            [In(1.8f), .. Burst(1.6f, 3f, 0.6f, 2.6f, 4), At(0, 1.6f), .. Burst(-0.6f, 2.6f, -1.6f, 3f, 4), At(-1.6f, 2f), Fire(-0.8f, 1f), Fire(0, 0.6f), Fire(0.8f, 1f), At(1.6f, 2f),
             .. Burst(1.2f, 2.2f, -1.2f, 2.2f, 6)], NoGuards),
        // Scorpio: paired stings, which pass the ship's shots, swept across the top, then a low sweep just over the ship's rows;
        // every attack point raises or lowers the tail, halving or doubling its speed.
        new("Scorpio", "Scorpio", 150, 2, -0.036f, NoAction, false, 0.75f, 1.8f, 1f, "ScorpioObj1", "ScorpioObj2",
            [InFiring(-1.8f), .. Calm(Burst(-1.6f, 2.8f, 1.6f, 2.8f, 11)), At(1.6f, 1f), .. Calm(Burst(1.2f, 0.6f, -1.2f, 0.6f, 5)), At(-1.6f, 1.6f), .. Calm(Burst(-1.2f, 3.2f, 0f, 3.2f, 5)), .. Calm(Burst(0.4f, 2.8f, 1.2f, 2.4f, 4))],
            [new(-0.85f, -0.55f), new(0.85f, -0.55f)]),
        // Sagittarius keeps to the right half and looses arrows, which pass the ship's shots, slanting across the field to the left,
        // in streams from high, then from low.
        new("Sagittarius", "Sagitarius", 225, 1, -0.038f, NoAction, false, 1.1f, 1.7f, 1f, "SagitariusObj1", "SagitariusObj2",
            [InFiring(1.6f), .. Burst(1.6f, 3.2f, 0.6f, 2.2f, 7), At(0, 3f), .. Burst(0.6f, 3.2f, 1.6f, 2.2f, 7), At(1.6f, 0.8f), .. Burst(1.4f, 1f, 0.2f, 1.6f, 7), At(1.2f, 3.3f), .. Burst(-0.2f, 2.6f, 0.8f, 2.9f, 5)],
            NoGuards, ShotDrift: -0.018f),
        // Capricorn: double rings, a ring and a second close behind it, at six places across the top
        // and down the right, a butt down the middle to the ship's rows with a double ring as it
        // climbs back, and two more on the left.
        new("Capricorn", "Capricorn", 225, 8, -0.08f, Indestructible, false, 1f, 1.6f, 1.05f, "CapricornObj1", "CapricornObj2",
            [InFiring(-1.8f), .. Burst(-1.6f, 3f, -1.4f, 2.85f, 2), .. Burst(-0.5f, 3.1f, -0.3f, 2.95f, 2), .. Burst(0.6f, 2.6f, 0.8f, 2.45f, 2), .. Burst(1.6f, 2.4f, 1.5f, 2.2f, 2),
             .. Burst(1.6f, 1.2f, 1.4f, 1.05f, 2), .. Burst(0.6f, 0.8f, 0.4f, 0.7f, 2), At(0, -2f), .. Burst(0, 0.2f, 0, 0.35f, 2), At(0, 1.8f), .. Burst(-1f, 1.2f, -1.2f, 1.05f, 2), .. Burst(-1.6f, 2.2f, -1.6f, 2.05f, 2)],
            [new(-0.7f, -0.75f), new(0.7f, -0.75f)]),
        // Aquarius pours rows of pairs, which pass the ship's shots, across the field, both ways, each with a hole where the urn
        // tips back; it dips low between them.
        new("Aquarius", "Aquario", 86.25f, 2, -0.045f, NoAction, false, 1.1f, 1.7f, 1.05f, "AquarioObj1", "AquarioObj2",
            [InFiring(-1.8f), .. Row(-1.8f, 3f, 1.8f, 3f, 11, 3, 4), At(1.6f, 0.6f), .. Row(1.8f, 1.6f, -1.8f, 1.6f, 11, 6, 7), At(-1.6f, 3.2f), .. Burst(-0.8f, 2.6f, 0.8f, 2.6f, 3)],
            [new(0, -1f)]),
        // The fish cross fire: one slants shots that pass the ship's in from the left, the other breakable ones from the right,
        // each in streams as it swims.
        new("PiscesA", "Pisces", 31.5f, 1, -0.038f, NoAction, false, 0.85f, 1.8f, 0.85f, "PiscesObj1", "PiscesObj2",
            [InFiring(-1.8f), .. Burst(-1.8f, 3f, -0.8f, 2.6f, 5), At(-1.9f, 1.2f), .. Burst(-1.4f, 0.8f, -0.4f, 1.4f, 4), At(-0.6f, 3.3f), .. Burst(-1.6f, 2.2f, -0.6f, 2.2f, 4)],
            NoGuards, ShotDrift: 0.018f),
        new("PiscesB", "Pisces", 31.5f, 1, -0.038f, Destructible, false, 0.85f, 1.8f, 0.85f, "PiscesObj2", "PiscesObj1",
            [InFiring(1.8f), .. Burst(1.8f, 2.2f, 0.8f, 2.8f, 5), At(0.6f, 3.3f), .. Burst(1.9f, 1.4f, 1.0f, 0.8f, 4), At(1.9f, 3f), .. Burst(1.6f, 2.6f, 0.6f, 2.2f, 4)],
            NoGuards, ShotDrift: -0.018f),
    ];
}
