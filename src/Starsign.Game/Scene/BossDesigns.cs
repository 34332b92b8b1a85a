using System.Numerics;

namespace Starsign.Game.Scene;

/// <summary>A point of a boss's path; attack points fire the boss's volley.</summary>
public readonly record struct PathPoint(float X, float Y, bool Attack = false);

/// <summary>
/// One boss of the zodiac cycle as the scene sets it up. Shot speeds are per frame (negative y
/// falls), path speed in units per second. <see cref="CommonRelic"/> drops twice as often as
/// <see cref="RareRelic"/>; the pair also makes up the boss's list of relics.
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
    public const string Destructible = "ShootDestructible";
    public const string Indestructible = "ShootIndestructible";
    public const string NoAction = "ShootNoAction";

    /// <summary>How far boss shots fly: from the top of the view past the bottom.</summary>
    public const float ShotRange = 14f;

    /// <summary>Entry and exit of every path: above the top edge.</summary>
    private const float Entry = 6.4f;

    private static PathPoint In(float x) => new(x, Entry);
    private static PathPoint At(float x, float y) => new(x, y);
    private static PathPoint Fire(float x, float y) => new(x, y, true);

    private static readonly Vector2[] NoGuards = [];

    /// <summary>The cycle in order: index = stored defeat counter and relic key number.</summary>
    public static readonly IReadOnlyList<BossDesign> All =
    [
        new("Aries", "Aries", 40, 1, -0.06f, Destructible, false, 1f, 1.3f, 1f, "AriesObj1", "AriesObj2",
            [In(0), Fire(0, 2.6f), At(-1.5f, 3f), Fire(-1.3f, 1.6f), At(1.3f, 1.6f), Fire(1.5f, 3f)], NoGuards),
        new("Taurus", "Taurus", 55, 2, -0.065f, Destructible, false, 1f, 1.2f, 1.05f, "TaurusObj1", "TaurusObj2",
            [In(-1), Fire(-1.4f, 2.8f), At(0, 3.2f), Fire(1.4f, 2.8f), At(1.2f, 1.4f), Fire(-1.2f, 1.4f)], NoGuards),
        new("GeminiA", "Gemini", 40, 1, -0.06f, NoAction, false, 1f, 1.4f, 0.8f, "GeminiObj1", "GeminiObj2",
            [In(-1.5f), Fire(-1.6f, 3f), At(-0.5f, 2.2f), Fire(-1.8f, 1.5f), At(-0.6f, 3.4f), Fire(-1.2f, 2.4f)], NoGuards),
        new("GeminiB", "Gemini", 40, 1, -0.06f, NoAction, false, 1f, 1.4f, 0.8f, "GeminiObj1", "GeminiObj2",
            [In(1.5f), Fire(1.6f, 3f), At(0.5f, 2.2f), Fire(1.8f, 1.5f), At(0.6f, 3.4f), Fire(1.2f, 2.4f)], NoGuards),
        new("Cancer", "Cancer", 80, 1, -0.07f, Indestructible, false, 1f, 1.2f, 1f, "CancerObj1", "CancerObj2",
            [In(0), Fire(0, 2.8f), At(-1.6f, 2.2f), Fire(-0.8f, 1.2f), At(0.8f, 1.2f), Fire(1.6f, 2.2f)], NoGuards),
        new("Leo", "Leo", 95, 8, -0.08f, Destructible, false, 1.1f, 1.4f, 1.05f, "LeoObj1", "LeoObj2",
            [In(1), Fire(0, 2.4f), At(-1.5f, 3.1f), At(-1.2f, 1.3f), Fire(1.2f, 1.6f), At(1.5f, 3.1f)], NoGuards),
        new("Virgo", "Virgo", 110, 2, -0.07f, NoAction, false, 1f, 1.5f, 1f, "VirgoObj1", "VirgoObj2",
            [In(-1), Fire(-1.2f, 2.6f), At(0, 1.6f), Fire(1.2f, 2.6f), At(0, 3.3f), Fire(0, 2f)], NoGuards),
        new("Libra", "Libra", 125, 1, -0.07f, Indestructible, true, 1f, 1.5f, 1f, "LibraObj1", "LibraObj2",
            [In(0), Fire(-1.6f, 2.6f), At(0, 3.2f), Fire(1.6f, 2.6f), At(0, 1.4f), Fire(0, 2.6f)], NoGuards),
        new("Scorpio", "Scorpio", 140, 2, -0.08f, Indestructible, false, 1f, 1.6f, 1f, "ScorpioObj1", "ScorpioObj2",
            [In(-1), Fire(-1.4f, 2f), At(0, 3.1f), Fire(1.4f, 2f), At(0.6f, 1.1f), Fire(-0.6f, 1.1f)],
            [new(-0.85f, -0.55f), new(0.85f, -0.55f)]),
        new("Sagittarius", "Sagitarius", 155, 1, -0.1f, Destructible, false, 1.2f, 1.7f, 1f, "SagitariusObj1", "SagitariusObj2",
            [In(1), Fire(1.5f, 3f), Fire(0, 2.2f), At(-1.5f, 3f), Fire(-1.2f, 1.5f), At(1.2f, 1.5f)], NoGuards),
        new("Capricorn", "Capricorn", 170, 8, -0.08f, Indestructible, false, 1f, 1.6f, 1.05f, "CapricornObj1", "CapricornObj2",
            [In(0), Fire(0, 2.5f), At(-1.6f, 1.6f), At(-1.3f, 3.2f), Fire(1.3f, 3.2f), At(1.6f, 1.6f)],
            [new(-0.7f, -0.75f), new(0.7f, -0.75f)]),
        new("Aquarius", "Aquario", 185, 2, -0.075f, NoAction, true, 1.1f, 1.7f, 1.05f, "AquarioObj1", "AquarioObj2",
            [In(-1), Fire(-1.3f, 2.8f), At(0, 1.4f), Fire(1.3f, 2.8f), At(0, 3.3f), Fire(0, 2.2f)],
            [new(0, -1f)]),
        new("PiscesA", "Pisces", 200, 1, -0.08f, Destructible, true, 1f, 1.8f, 0.85f, "PiscesObj1", "PiscesObj2",
            [In(-1.5f), Fire(-1.7f, 2.6f), At(-0.4f, 3.3f), Fire(-0.6f, 1.4f), At(-1.9f, 1.6f), Fire(-1f, 2.2f)], NoGuards),
        new("PiscesB", "Pisces", 200, 8, -0.08f, NoAction, false, 1f, 1.8f, 0.85f, "PiscesObj2", "PiscesObj1",
            [In(1.5f), Fire(1.7f, 2.6f), At(0.4f, 3.3f), Fire(0.6f, 1.4f), At(1.9f, 1.6f), Fire(1f, 2.2f)], NoGuards),
    ];
}
