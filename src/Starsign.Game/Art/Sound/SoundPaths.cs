namespace Starsign.Game.Art.Sound;

/// <summary>The resource paths of every generated sound, grouped the way the audio manager uses them.</summary>
public static class SoundPaths
{
    public const string Calm = "Sounds/Music/Calm";
    public const string Fight = "Sounds/Music/Fight";

    public const string Start0 = "Sounds/Start0";
    public const string Start1 = "Sounds/Start1";
    public const string Start2 = "Sounds/Start2";
    public const string BossEnter0 = "Sounds/BossEnter0";
    public const string BossEnter1 = "Sounds/BossEnter1";
    public const string BossEnter2 = "Sounds/BossEnter2";
    public const string BossDefeat0 = "Sounds/BossDefeat0";
    public const string BossDefeat1 = "Sounds/BossDefeat1";
    public const string BossDefeat2 = "Sounds/BossDefeat2";
    public const string Lose0 = "Sounds/Lose0";
    public const string Lose1 = "Sounds/Lose1";
    public const string Lose2 = "Sounds/Lose2";
    public const string Hurt0 = "Sounds/Hurt0";
    public const string Hurt1 = "Sounds/Hurt1";
    public const string Hurt2 = "Sounds/Hurt2";
    public const string Shot = "Sounds/Shot";
    public const string Click = "Sounds/Click";

    // Feedback sounds: played by the program's effect layer, never by the rules.
    public const string MeteorCrunch = "Sounds/Fx/MeteorCrunch";
    public const string BoosterArpeggio = "Sounds/Fx/BoosterArpeggio";
    public const string RelicChime = "Sounds/Fx/RelicChime";
    public const string BossHitTick = "Sounds/Fx/BossHitTick";
    public const string BossExplosion = "Sounds/Fx/BossExplosion";
    public const string LowLife = "Sounds/Fx/LowLife";
    public const string RecordFanfare = "Sounds/Fx/RecordFanfare";
    public const string ShipBoom = "Sounds/Fx/ShipBoom";
    public const string BossSting = "Sounds/Fx/BossSting";

    /// <summary>Between bosses first, boss fight second: the order the music list expects.</summary>
    public static IReadOnlyList<string> Musics { get; } = [Calm, Fight];
    public static IReadOnlyList<string> Starts { get; } = [Start0, Start1, Start2];
    public static IReadOnlyList<string> BossEnters { get; } = [BossEnter0, BossEnter1, BossEnter2];
    public static IReadOnlyList<string> BossDefeats { get; } = [BossDefeat0, BossDefeat1, BossDefeat2];
    public static IReadOnlyList<string> Loses { get; } = [Lose0, Lose1, Lose2];
    public static IReadOnlyList<string> Hurts { get; } = [Hurt0, Hurt1, Hurt2];

    /// <summary>Every effect, music excluded.</summary>
    public static IReadOnlyList<string> Effects { get; } =
        [.. Starts, .. BossEnters, .. BossDefeats, .. Loses, .. Hurts, Shot, Click];

    /// <summary>The effect layer's sounds, made like the rest but heard only through it.</summary>
    public static IReadOnlyList<string> Feedback { get; } =
        [MeteorCrunch, BoosterArpeggio, RelicChime, BossHitTick, BossExplosion, LowLife, RecordFanfare, ShipBoom, BossSting];

    /// <summary>The sounds the scene hands to its behaviours.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Musics, .. Effects];

    /// <summary>Every sound the game makes: the scene's and the effect layer's. What the preload makes ready.</summary>
    public static IReadOnlyList<string> Generated { get; } = [.. All, .. Feedback];
}
