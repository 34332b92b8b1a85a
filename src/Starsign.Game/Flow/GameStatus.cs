using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Scene;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Flow;

/// <summary>
/// The game's own answers to what the program around it needs to know (in a run? paused?), so
/// the program never guesses from scene objects' names or pictures.
/// </summary>
public static class GameStatus
{
    /// <summary>A run is flying (from START to the loss); false on the start screen.</summary>
    public static bool InRun(World world) => Manager(world) is { starts: true, lost: false };

    /// <summary>The run is held by its pause button.</summary>
    public static bool Paused(World world) =>
        InRun(world) && Manager(world)!.PauseButton.Get<pauseButtonScript>() is { paused: true };

    /// <summary>The start screen is up and waiting (no run, no fade to a run).</summary>
    public static bool OnStartScreen(World world) => Manager(world) is { starts: false };

    /// <summary>The statistics panel has slid in and rests on the start screen.</summary>
    public static bool StatsShown(World world) =>
        OnStartScreen(world) && world.Find(Names.StatsUI)?.Get<statsMenuScript>() is { StatsOpening: false, StatsClosing: false } panel
        && MathF.Abs(panel.SceneObject.Position.X) < 0.01f;

    /// <summary>The options panel has slid in and rests on the start screen.</summary>
    public static bool OptionsShown(World world) =>
        OnStartScreen(world) && world.Find(Names.OptionsUI)?.Get<optionsMenuScript>() is { StatsOpening: false, StatsClosing: false } panel
        && MathF.Abs(panel.SceneObject.Position.X) < 0.01f;

    /// <summary>A start-screen panel (statistics, options) is in, or on its way in or out.</summary>
    public static bool PanelOut(World world) =>
        OnStartScreen(world) && (Out(world.Find(Names.StatsUI)?.Get<statsMenuScript>()) || Out(world.Find(Names.OptionsUI)?.Get<optionsMenuScript>()));

    /// <summary>The BACK of the start-screen panel coming in or shown (statistics first), or null while none is.</summary>
    public static string? OpenPanelBack(World world)
    {
        if (!OnStartScreen(world)) return null;
        if (Coming(world.Find(Names.StatsUI)?.Get<statsMenuScript>())) return Names.StatsBack;
        if (Coming(world.Find(Names.OptionsUI)?.Get<optionsMenuScript>())) return Names.OptionsBack;
        return null;
    }

    private static bool Coming(SlidingPanel? panel) => panel is not null && !panel.StatsClosing && Out(panel);

    private static bool Out(SlidingPanel? panel) =>
        panel is not null && (panel.StatsOpening || panel.StatsClosing || MathF.Abs(panel.SceneObject.Position.X) < 0.01f);

    /// <summary>The score of the run flying or just lost.</summary>
    public static int Score(World world) => Manager(world)?.actualScore ?? 0;

    /// <summary>Laps completed in the run flying or just lost.</summary>
    public static int Lap(World world) => Manager(world)?.actualLap ?? 0;

    /// <summary>The ship's lives, or 0 when no ship flies.</summary>
    public static int Lives(World world) => world.FindWithTag(Tags.Player)?.Get<Starsign.Game.Player.Controller>()?.life ?? 0;


    /// <summary>Where the flying ship is; null when no ship flies.</summary>
    public static Vector3? ShipPosition(World world) =>
        InRun(world) && world.FindWithTag(Tags.Player) is { } ship ? ship.Position : null;

    /// <summary>The control a finger would press to pause or resume the run.</summary>
    public const string PauseControl = Names.PauseButton;

    /// <summary>What a step back is in a run: back a page of the pause menu, else the pause button.</summary>
    public static string BackControl(World world) => PauseMenu(world)?.Showing?.Name switch
    {
        Names.QuitConfirm => Names.QuitNoButton,
        Names.PauseOptions => Names.PauseOptionsBack,
        _ => PauseControl,
    };

    /// <summary>The control a keyboard or pad focuses first on the menus now.</summary>
    public static string PreferredControl(World world) => PauseMenu(world)?.Showing?.Name switch
    {
        null => Names.StartButton,
        Names.QuitConfirm => Names.QuitNoButton,
        Names.PauseOptions => Names.PauseMasterDown,
        _ => Names.ResumeButton,
    };

    private static PauseMenuScript? PauseMenu(World world) =>
        InRun(world) ? Manager(world)!.PauseButton.Get<PauseMenuScript>() : null;

    /// <summary>The controls that turn the hangar, while the start screen shows it.</summary>
    public static (string left, string right)? HangarControls(World world) =>
        OnStartScreen(world) ? (Names.ShipLeft, Names.ShipRight) : null;

    /// <summary>The sound switch: whether effects may be heard.</summary>
    public static bool SoundsOn(World world) => world.Find(Names.AudioManager)?.Get<AudioManager>() is { soundsActive: true };

    private static GameManager? Manager(World world) => world.Find(Names.GameManager)?.Get<GameManager>();
}
