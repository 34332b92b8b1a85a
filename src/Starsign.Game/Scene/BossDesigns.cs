using System.Numerics;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

/// <summary>A point of a boss's path; attack points fire the boss's volley.</summary>
public readonly record struct PathPoint(float X, float Y, bool Attack = false);

/// <summary>
/// One boss of the zodiac cycle as the scene sets it up. Shot speeds are per frame (negative y
/// falls), path speed in units per second. <see cref="CommonRelic"/> drops four times in five,
/// <see cref="RareRelic"/> the fifth time.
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
    Vector2[] Guards);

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

    /// <summary>How long a boss shows its attack pose before each attack point, in seconds.</summary>
    public const float TellSeconds = 0.35f;

    private static readonly Vector2[] NoGuards = [];

    /// <summary>The cycle in order: index = stored defeat counter and relic key number.</summary>
    public static readonly IReadOnlyList<BossDesign> All =
    [
        // Aries: short rows of three straight shots that no shot can break, the second across the middle.
        new("Aries", "Aries", 80, 1, -0.06f, Indestructible, false, 1f, 1.3f, 1f, "AriesObj1", "AriesObj2",
            [InFiring(0), At(-1.4f, 2.9f), .. Burst(-1.2f, 2.9f, -0.2f, 2.9f, 3), At(0, 3.4f), At(1.4f, 2.4f), .. Burst(0.6f, 2.4f, -0.6f, 2.4f, 3), At(0, 1.8f)],
            NoGuards),
        // Taurus: pairs of horns fired in a sweeping row, a burst down the middle, then the bull
        // lowers its head and charges the ship's row.
        new("Taurus", "Taurus", 95, 2, -0.07f, Indestructible, false, 1f, 1.2f, 1.05f, "TaurusObj1", "TaurusObj2",
            [InFiring(0), At(-1.5f, 3f), .. Burst(-1.3f, 3f, 1.3f, 3f, 3), At(1.2f, 1.6f), .. Burst(0.4f, 2f, -0.4f, 2f, 2), At(0, -3f), At(-1.2f, 1.6f)],
            NoGuards),
        // The twins take turns: one aims single shots that pass through the ship's (the first as it
        // appears), the other answers with breakable shots from the far side. Paths here and below
        // end on an attack point where later laps should fire less: a wandering boss never draws
        // its path's last point.
        new("GeminiA", "Gemini", 55, 1, -0.05f, NoAction, true, 1f, 1.4f, 0.8f, "GeminiObj1", "GeminiObj2",
            [InFiring(-1.5f), At(-1.6f, 3f), Fire(-1.1f, 2.8f), At(-0.5f, 2.2f), At(-1.8f, 1.6f), At(-0.6f, 3.4f), Fire(-1.5f, 2f)],
            NoGuards),
        new("GeminiB", "Gemini", 55, 1, -0.055f, Destructible, false, 1f, 1.4f, 0.8f, "GeminiObj1", "GeminiObj2",
            [In(1.5f), At(0.6f, 3.4f), At(1.8f, 1.6f), Fire(1.5f, 2f), At(1.6f, 3f), At(0.5f, 2.2f), Fire(1.1f, 2.8f)],
            NoGuards),
        // Cancer never fires: its attack points open the claws and double its speed, and it charges
        // down a lane to the ship's row, then shuts them and climbs back slowly.
        new("Cancer", "Cancer", 135, 1, -0.07f, Indestructible, false, 1f, 1.2f, 1f, "CancerObj1", "CancerObj2",
            [In(0), Fire(0, 2.8f), At(0, -3.2f), Fire(-1.6f, 1.6f), At(-1.6f, 2.8f), Fire(1.6f, 2.6f), At(1.6f, -3.2f), Fire(0.8f, 1.4f), At(0, 3f)], NoGuards),
        // Leo: rings of eight, one at each corner of its prowl.
        new("Leo", "Leo", 145, 8, -0.08f, Destructible, false, 1.1f, 1.4f, 1.05f, "LeoObj1", "LeoObj2",
            [In(1), Fire(0, 2.6f), At(-1.5f, 3.1f), Fire(-1.2f, 1.6f), At(0, 3.3f), Fire(1.2f, 1.6f), At(1.5f, 3.1f)], NoGuards),
        // Virgo: a fan of four, twice in a row from each side; the second at the path's end.
        new("Virgo", "Virgo", 145, 2, -0.045f, Destructible, false, 0.85f, 1.5f, 1f, "VirgoObj1", "VirgoObj2",
            [In(-1), At(-1.3f, 2.8f), Fire(-1.1f, 2.7f), At(0, 1.8f), At(0, 3.3f), At(1.3f, 2.8f), Fire(1.1f, 2.7f)],
            NoGuards),
        // Libra: a weighing sway, then an aimed burst of three from the beam's middle, which the ship
        // can shoot down; the burst ends the path.
        new("Libra", "Libra", 200, 1, -0.09f, Destructible, true, 1f, 1.5f, 1f, "LibraObj1", "LibraObj2",
            [In(0), At(-1.6f, 2.6f), At(0, 1.6f), At(1.6f, 2.6f), At(0, 3.2f), .. Burst(0, 3.2f, 0, 2.8f, 3)], NoGuards),
        // Scorpio: paired stings, faster while its tail is raised.
        new("Scorpio", "Scorpio", 300, 2, -0.08f, Indestructible, false, 1f, 1.6f, 1f, "ScorpioObj1", "ScorpioObj2",
            [InFiring(0), Fire(-1.4f, 2f), At(0, 3.1f), Fire(1.4f, 2f), At(0.6f, 1.1f), Fire(-0.6f, 1.1f)],
            [new(-0.85f, -0.55f), new(0.85f, -0.55f)]),
        // Sagittarius: volleys of three fast arrows loosed as it draws across, the second ending the path.
        new("Sagittarius", "Sagitarius", 330, 1, -0.08f, Destructible, false, 1.2f, 1.7f, 1f, "SagitariusObj1", "SagitariusObj2",
            [In(1), At(1.5f, 3f), .. Burst(1.5f, 3f, 0.5f, 2.6f, 3), At(0, 3.2f), At(-1.5f, 3f), At(0, 1.3f), At(-0.8f, 2.2f), At(-1.3f, 1.4f), .. Burst(-1.3f, 1.6f, -0.3f, 2f, 3)],
            NoGuards),
        // Capricorn: a ring, then a second ring close behind it, and a butt down the middle.
        new("Capricorn", "Capricorn", 380, 8, -0.08f, Indestructible, false, 1f, 1.6f, 1.05f, "CapricornObj1", "CapricornObj2",
            [InFiring(0), At(0, 2.5f), .. Burst(0, 2.5f, -0.5f, 2.3f, 2), At(-1.6f, 1.6f), At(-1.3f, 3.2f), .. Burst(1.3f, 3.2f, 1.6f, 2.6f, 2), At(1.6f, 1.6f), At(0, -2.5f), At(0, 1.2f)],
            [new(-0.7f, -0.75f), new(0.7f, -0.75f)]),
        // Aquarius pours: pairs in a row as it crosses, the urn tipping from side to side.
        new("Aquarius", "Aquario", 115, 2, -0.075f, Destructible, false, 1.1f, 1.7f, 1.05f, "AquarioObj1", "AquarioObj2",
            [In(-1), At(-1.4f, 2.8f), .. Burst(-1.4f, 2.8f, 1.4f, 2.8f, 4), At(0, 1.4f), At(1.4f, 3.2f), .. Burst(1.4f, 3.2f, -1.4f, 3.2f, 4), At(0, 2.2f)],
            [new(0, -1f)]),
        // The fish: one sends short bursts, the other rings; the ship's shots break both.
        new("PiscesA", "Pisces", 58, 1, -0.085f, Destructible, false, 0.85f, 1.8f, 0.85f, "PiscesObj1", "PiscesObj2",
            [In(-1.5f), At(-1.7f, 2.6f), .. Burst(-1.7f, 2.6f, -1.1f, 2.6f, 2), At(-0.4f, 3.3f), At(-0.6f, 1.4f), .. Burst(-0.6f, 1.4f, -1.2f, 1.8f, 2), At(-1.9f, 1.6f)],
            NoGuards),
        new("PiscesB", "Pisces", 58, 8, -0.08f, Destructible, false, 0.85f, 1.8f, 0.85f, "PiscesObj2", "PiscesObj1",
            [In(1.5f), At(0.4f, 3.3f), Fire(1.7f, 2.6f), At(1.9f, 1.6f), Fire(0.6f, 1.4f), At(1f, 2.2f)], NoGuards),
    ];
}
