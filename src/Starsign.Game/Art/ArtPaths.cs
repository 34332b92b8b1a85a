namespace Starsign.Game.Art;

/// <summary>Every resource path the generated art serves, and helpers to build them.</summary>
public static class ArtPaths
{
    public const int ShipCount = 19;

    /// <summary>Ships from this index on are the special ones (gold lock, flashier trims).</summary>
    public const int FirstSpecialShip = 13;

    /// <summary>Frames of every break-up animation.</summary>
    public const int BreakFrames = 7;

    public const string Shield = "Sprites/Ships/Shield";
    public const string Drone = "Sprites/Ships/Drone";
    public const string PlayerShot = "Sprites/Shots/Player";
    public const string DroneShot = "Sprites/Shots/Drone";
    public const string BlockedShot = "Sprites/BloquedShoot";
    public const string Meteor = "Sprites/meteoro";
    public const string CancerShell = "Sprites/Bosses/Cancer/Shell";
    public const string CancerClaws = "Sprites/Bosses/Cancer/Claws";
    public const string BossGuard = "Sprites/Bosses/Guard";
    public const string BossWard = "Sprites/Bosses/Ward";

    /// <summary>Planets in booster meteor type order (type 1 is Mercurio).</summary>
    public static readonly IReadOnlyList<string> Planets = ["Mercurio", "Jupiter", "Urano", "Neptuno", "Venus", "Saturno", "Marte", "Tierra"];

    /// <summary>The colour boosters: red, yellow, purple, pink.</summary>
    public static readonly IReadOnlyList<string> ColourBoosters = ["ROJO", "AMARILLO", "MORADO", "ROSA"];

    /// <summary>Boss pictures in cycle order: the twins and the fish come as mirrored pairs.</summary>
    public static readonly IReadOnlyList<string> BossSigns =
        ["Aries", "Taurus", "GeminiA", "GeminiB", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagittarius", "Capricorn", "Aquarius", "PiscesA", "PiscesB"];

    /// <summary>The four pictures of every boss: normal, blink, attack pose, its projectile.</summary>
    public static readonly IReadOnlyList<string> BossLooks = ["Idle", "Blink", "Attack", "Shot"];

    /// <summary>Shot pictures the relics hand to the ship.</summary>
    public static readonly IReadOnlyList<string> RelicShots =
        ["AriesObj2", "TaurusShoot1", "LeoShoot", "VirgoShoot", "LibraShoot", "ScorpioShoot", "SagitariusShoot", "CapricornShoot", "AquarioShoot"];

    public static readonly IReadOnlyList<string> Relics =
    [
        "AriesObj1", "AriesObj2", "TaurusObj1", "TaurusObj2", "GeminiObj1", "GeminiObj2",
        "CancerObj1", "CancerObj2", "LeoObj1", "LeoObj2", "VirgoObj1", "VirgoObj2",
        "LibraObj1", "LibraObj2", "ScorpioObj1", "ScorpioObj2", "SagitariusObj1", "SagitariusObj2",
        "CapricornObj1", "CapricornObj2", "AquarioObj1", "AquarioObj2", "PiscesObj1", "PiscesObj2",
    ];

    public static readonly IReadOnlyList<string> UiNames =
    [
        "Life", "LifeBarFrame", "LifeBarFill", "Curtain", "Button", "ButtonPressed", "ArrowLeft", "ArrowRight",
        "Locked", "SpecialLocked", "SoundOn", "SoundOff", "MusicOn", "MusicOff", "Pause", "Play", "Panel", "Close",
        "Quit", "Link", "Stats", "Options", "MusicStop", "MusicStart", "Caption", "Icon", "Logo", "Glow", "Pixel",
    ];

    public static readonly IReadOnlyList<string> BackgroundNames = ["Stars0", "Stars1", "Stars2", "Nebula", "Space"];

    /// <summary>Rows y and y + this are the same in every star and nebula layer, so they wrap.</summary>
    public const int BackgroundPeriod = 270;

    public static string Ship(int n) => $"Sprites/Ships/Ship{n}";

    public static string ShotBreak(int frame) => $"Sprites/Shots/Break{frame}";

    public static string MeteorBreak(int frame) => $"Sprites/Meteor/Break{frame}";

    /// <summary>"Sprites/Boosters/" and a catalogue picture name ("ROJO", "BoosterSaturno").</summary>
    public static string Booster(string img) => "Sprites/Boosters/" + img;

    /// <summary>The planet booster of a planet name ("Saturno").</summary>
    public static string PlanetBooster(string planet) => Booster("Booster" + planet);

    /// <summary>The picture of a booster meteor of type 1 to 8.</summary>
    public static string BoosterMeteor(int type) => Booster("Meteor" + Planets[type - 1]);

    public static string Boss(string sign, string look) => $"Sprites/Bosses/{sign}/{look}";

    public static string RelicShot(string name) => "Sprites/Enemies/" + name;

    public static string Relic(string name) => "Sprites/Relics/" + name;

    public static string Ui(string name) => "Sprites/UI/" + name;

    public static string Background(string name) => "Sprites/Background/" + name;

    /// <summary>The name a sprite loaded from the path carries: its last segment.</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    public static IReadOnlyList<string> All => AllPaths.Value;

    private static readonly Lazy<IReadOnlyList<string>> AllPaths = new(() =>
    {
        var all = new List<string>();
        for (int i = 0; i < ShipCount; i++) all.Add(Ship(i));
        all.Add(Shield);
        all.Add(Drone);
        all.Add(PlayerShot);
        all.Add(DroneShot);
        for (int i = 0; i < BreakFrames; i++) all.Add(ShotBreak(i));
        all.Add(BlockedShot);
        all.Add(Meteor);
        for (int i = 0; i < BreakFrames; i++) all.Add(MeteorBreak(i));
        for (int t = 1; t <= Planets.Count; t++) all.Add(BoosterMeteor(t));
        foreach (var c in ColourBoosters) all.Add(Booster(c));
        foreach (var p in Planets) all.Add(PlanetBooster(p));
        foreach (var s in BossSigns)
            foreach (var l in BossLooks) all.Add(Boss(s, l));
        all.Add(CancerShell);
        all.Add(CancerClaws);
        all.Add(BossGuard);
        all.Add(BossWard);
        foreach (var r in RelicShots) all.Add(RelicShot(r));
        foreach (var r in Relics) all.Add(Relic(r));
        foreach (var u in UiNames) all.Add(Ui(u));
        foreach (var b in BackgroundNames) all.Add(Background(b));
        return all.AsReadOnly();
    });
}
