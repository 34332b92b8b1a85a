namespace Starsign.Game.Scene;

/// <summary>
/// Every name, tag and child position the code finds the scene's objects by. The builder makes
/// the scene from these and the behaviours, the desktop program and the tests look it up by
/// them, so a name spelled here is spelled the same everywhere. The values are the game's own
/// and must never change, misspellings included ("lifes", "Protection" on the shield).
/// </summary>
public static class SceneContract
{
    /// <summary>The one scene, loaded at start and again after every lost run.</summary>
    public const string Scene = "SampleScene";

    /// <summary>Objects looked up by exact name.</summary>
    public static class Names
    {
        public const string GameManager = "GameManager";
        public const string AudioManager = "AudioManager";

        /// <summary>May be absent: then the back key does nothing.</summary>
        public const string OptionsUI = "OptionsUI";

        /// <summary>Parent of the bosses and of the spawners' meteors and pickups.</summary>
        public const string Canvas = "Canvas";

        public const string AdManager = "AdManager";

        /// <summary>The booster catalogue.</summary>
        public const string DB = "DB";

        /// <summary>Parent of the drones' shots.</summary>
        public const string BulletBuffer = "BulletBuffer";

        /// <summary>Its children, in order, are a relic caption's path points.</summary>
        public const string TextPath = "TextPath";

        /// <summary>Parent of the spawners.</summary>
        public const string Spawners = "Spawners";

        /// <summary>The start screen; the hangar is one of its children.</summary>
        public const string UI = "UI";

        public const string StatsUI = "StatsUI";
        public const string ScoreText = "ScoreText";

        // Controls the program, the pilots and the scripts press by name.
        public const string StartButton = "StartButton";
        public const string ShipLeft = "ShipLeft", ShipRight = "ShipRight";
        public const string PauseButton = "PauseButton";
        public const string ReplaysButton = "ReplaysButton";
        public const string ControlsButton = "ControlsButton";
        public const string StatsBack = "StatsBack", OptionsBack = "OptionsBack";

        // The menu over a paused run and its pages.
        public const string PauseMenu = "PauseMenu";
        public const string ResumeButton = "ResumeButton", PauseOptionsButton = "PauseOptionsButton";
        public const string QuitToTitleButton = "QuitToTitleButton", QuitConfirm = "QuitConfirm";
        public const string QuitYesButton = "QuitYesButton", QuitNoButton = "QuitNoButton";
        public const string QuitQuestion = "Question";
        public const string PauseOptions = "PauseOptions", PauseOptionsBack = "PauseOptionsBack";
        public const string PauseControlsButton = "PauseControlsButton";

        /// <summary>The first control of the pause menu's options page (its master volume's minus).</summary>
        public const string PauseMasterDown = "PauseMasterDown";
    }

    /// <summary>Tags, compared exactly.</summary>
    public static class Tags
    {
        public const string Player = "Player";

        /// <summary>Every meteor.</summary>
        public const string Enemy = "Enemy";

        public const string Boss = "Boss";

        /// <summary>A player shot: hurts meteors and bosses.</summary>
        public const string Shoot = "Shoot";

        /// <summary>A player shot that hurts bosses and passes on.</summary>
        public const string ShootPenetrate = "ShootPenetrate";

        /// <summary>A boss shot that player shots cannot destroy.</summary>
        public const string ShootIndestructible = "ShootIndestructible";

        /// <summary>A boss shot that player shots pass through.</summary>
        public const string ShootNoAction = "ShootNoAction";

        /// <summary>A boss shot that a player shot destroys, losing itself too.</summary>
        public const string ShootDestructible = "ShootDestructible";

        /// <summary>The edge of the play field.</summary>
        public const string BulletLimit = "BulletLimit";

        /// <summary>The ship's shield.</summary>
        public const string Protection = "Protection";

        /// <summary>Shielding parts of bosses.</summary>
        public const string EnemyProtections = "EnemyProtections";

        /// <summary>The life icons.</summary>
        public const string Lifes = "lifes";

        /// <summary>The full-screen curtain images.</summary>
        public const string Curtain = "bgforfade";

        /// <summary>The meteor spawners.</summary>
        public const string Spawn = "Spawn";

        /// <summary>A path point where a boss fires and a caption pauses.</summary>
        public const string ShootPoint = "ShootPoint";
    }

    /// <summary>Clone names the bosses tell each other apart by.</summary>
    public static class Clones
    {
        public const string Suffix = "(Clone)";
        public const string Cancer = "Cancer" + Suffix;
        public const string Scorpio = "Scorpio" + Suffix;
        public const string Virgo = "Virgo" + Suffix;
    }

    /// <summary>Picture names the code compares.</summary>
    public static class Pictures
    {
        /// <summary>The ship's shots pierce while they wear it.</summary>
        public const string LeoShoot = "LeoShoot";
    }

    /// <summary>Child positions, counted from 0.</summary>
    public static class Children
    {
        /// <summary>Of a ship, boss, meteor, booster or relic: the child that carries its image.</summary>
        public const int Picture = 0;

        /// <summary>Of a ship: the shield, inactive at first.</summary>
        public const int Shield = 1;

        /// <summary>Of a ship: the two drones, inactive at first.</summary>
        public const int Drone1 = 2, Drone2 = 3;

        /// <summary>Of the Cancer boss: the defence part and the attack part.</summary>
        public const int CancerDefence = 2, CancerAttack = 3;

        /// <summary>Of a relic caption: the labels of the title and of the motto.</summary>
        public const int CaptionTitle = 0, CaptionMotto = 1;

        /// <summary>Of "UI": the hangar, whose first three children show the next, current and previous ship.</summary>
        public const int Hangar = 3;

        public const int NextShip = 0, CurrentShip = 1, PreviousShip = 2;

        /// <summary>Of the current ship in the hangar: its name, or how to unlock it.</summary>
        public const int ShipLabel = 0;

        /// <summary>Of the boss life bar: the part that fills with the boss's life.</summary>
        public const int LifeBarFill = 0;
    }
}
