namespace Starsign.Game.Scene;

/// <summary>
/// One ship of the hangar as the scene sets it up. Speeds are per frame at 60 frames a second;
/// <see cref="Follow"/> is the share of the way to the finger covered each frame.
/// </summary>
public sealed record ShipDesign(
    string Name,
    string HowToUnlock,
    int Life,
    float Follow,
    float Cadence,
    float Range,
    float Damage,
    float ShotSize,
    float ShotSpeed,
    int Volley,
    int Extra,
    bool Homing,
    float Scale,
    string? ShotPicture = null);

public static class ShipDesigns
{
    /// <summary>Volley kinds of the ship: one gun or two.</summary>
    public const int Single = 1, Double = 2;

    /// <summary>Extra shots of a volley: none, one drifting to a side, or the fan.</summary>
    public const int NoExtra = 0, Side = 1, Fan = 8;

    /// <summary>The hangar in order; the index is the ship's unlock key.</summary>
    public static readonly IReadOnlyList<ShipDesign> All =
    [
        new("Comet", "Always ready", 10, 0.25f, 0.35f, 9, 2, 1, 0.36f, Single, NoExtra, true, 1f),
        new("Ram", "Defeat Aries three times", 9, 0.2f, 0.5f, 8, 4, 1.3f, 0.32f, Single, NoExtra, false, 1.1f),
        new("Bull", "Find both Taurus relics", 8, 0.17f, 0.45f, 8, 2, 1, 0.34f, Double, NoExtra, false, 1.2f),
        new("Twin Fang", "Collect double-shot relics six times", 4, 0.28f, 0.4f, 9, 2, 0.9f, 0.38f, Double, Side, false, 1f),
        new("Aegis", "Stop 100 meteors with your shield", 11, 0.18f, 0.55f, 7, 4, 1.2f, 0.3f, Single, Side, false, 1.25f),
        new("Mane", "Defeat Leo four times", 8, 0.3f, 0.3f, 10, 3, 1.1f, 0.39f, Single, NoExtra, false, 1.05f),
        new("Starfan", "Collect multi-shot relics five times", 8, 0.3f, 0.4f, 9, 4, 0.8f, 0.34f, Single, Fan, true, 0.95f),
        new("Balance", "Defeat Libra without picking up any relic", 4, 0.25f, 0.35f, 10, 2, 1, 0.39f, Single, Side, true, 1f),
        new("Stinger", "Defeat Scorpio without hitting its guards", 8, 0.4f, 0.25f, 8, 3, 0.8f, 0.39f, Single, NoExtra, false, 0.85f),
        new("Arrow", "Pick up a relic with shot speed 0.4 or more", 6, 0.35f, 0.3f, 12, 2, 0.9f, 0.39f, Single, NoExtra, false, 0.9f),
        new("Horn", "Defeat Aries without breaking a meteor during the fight", 5, 0.22f, 0.45f, 9, 4, 1.2f, 0.34f, Double, NoExtra, false, 1.1f),
        new("Dozen", "Reach exactly 12 lives", 6, 0.25f, 0.4f, 9, 2, 1, 0.36f, Single, Side, false, 1f),
        new("Orbit", "Clear three laps in one run", 5, 0.3f, 0.3f, 11, 4, 1.1f, 0.39f, Double, Side, false, 1f),
        new("Zodiac", "Clear a lap", 4, 0.3f, 0.3f, 10, 3, 1.1f, 0.39f, Double, NoExtra, false, 1f, "TaurusShoot1"),
        new("Meteor Eater", "Destroy 5000 meteors", 4, 0.35f, 0.2f, 7, 2, 0.9f, 0.39f, Single, Side, false, 0.95f, "VirgoShoot"),
        new("Thrifty", "Clear a lap with at most 26200 points", 10, 0.45f, 0.25f, 9, 3, 1, 0.39f, Single, Fan, true, 0.8f, "SagitariusShoot"),
        new("Champion", "Reach a best score of 120000", 10, 0.3f, 0.3f, 12, 4, 1.2f, 0.39f, Double, Fan, true, 1.1f, "ScorpioShoot"),
        new("Untouched", "Clear a lap without being hit", 7, 0.4f, 0.2f, 10, 3, 1, 0.39f, Double, NoExtra, false, 0.9f, "CapricornShoot"),
        new("Sponsor", "Watch more than 30 adverts", 8, 0.3f, 0.3f, 10, 3, 1.1f, 0.39f, Single, Fan, true, 1f, "AquarioShoot"),
    ];
}
