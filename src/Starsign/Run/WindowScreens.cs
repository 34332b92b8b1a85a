using Starsign.Cli;
using Starsign.Desktop;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Game;
using Starsign.Game.Art;
using Starsign.Game.Pilot;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;

namespace Starsign.Run;

/// <summary>
/// The window and the screens over it (the replays, practice, RECORDS, the PRACTICE page, the
/// advert), each asking the director of runs for a change of run; none of them knows another.
/// </summary>
internal sealed class WindowScreens
{
    private WindowScreens(DesktopHost host, DesktopInput controls, ReplayScreen replays, PracticeScreen practice)
    {
        Host = host;
        Controls = controls;
        Replays = replays;
        Practice = practice;
    }

    public DesktopHost Host { get; }
    public DesktopInput Controls { get; }
    public ReplayScreen Replays { get; }
    public PracticeScreen Practice { get; }

    /// <summary>The demo's pilot, and the pilot of --autoplay.</summary>
    public static IInputDriver Pilot(int seed) => new Autopilot(seed);

    /// <summary>Opens the window and builds its screens; null with <paramref name="error"/> when no window opens.</summary>
    public static WindowScreens? Open(World world, LaunchOptions options, string dataDir, Func<string?> saving, out string? error)
    {
        var director = RunDirector.Of(world);
        var folder = ReplayLibrary.FolderIn(dataDir);
        // Scripted and autoplayed launches run as written: no demo breaks in, no hand. A script
        // that only looks (dump, screenshot) leaves the game to the player.
        bool playerPlays = options.Input is not { OnlyLooks: false } && !options.Autoplay;
        var controls = new DesktopInput(world, world.Settings, Pilot, StarsignGame.FirstScene)
        {
            AttractEnabled = playerPlays,
            PlayerPlays = playerPlays,
        };
        bool fullscreen = options.Fullscreen || controls.StoredFullscreen;
        var host = DesktopHost.Open(world, Path.Combine(dataDir, "screenshots"), fullscreen, options.Mute, world.Resources.TryLoadSprite(ArtPaths.Ui("Icon")), out error);
        if (host is null) return null;
        controls.Fullscreen = DesktopHost.IsFullscreen;
        host.Controls = controls;
        host.GameSpeed = () => director.GameSpeed;
        controls.GameSpeed = () => director.GameSpeed;
        host.SaveNotice = saving;
        world.App.Launcher = new SystemLinkLauncher();

        var replays = new ReplayScreen(world, folder, StarsignGame.FirstScene);
        var practice = new PracticeScreen(world, StarsignGame.FirstScene) { PlayerPlays = () => controls.PlayerPlays };
        // One trainer switch for every way into a practice.
        var trainerChoice = new TrainerChoice();
        var records = new RecordsScreen(world, folder, host.Devices, () => host.Mapping)
        {
            TrainerChoice = trainerChoice,
            Watch = replays.Watch,
            Practise = (start, trainer) => practice.Fly(new PracticeRun(start, trainer, trainerChoice.Speed)),
        };
        var practicePage = new PracticePage(world, folder, host.Devices, () => host.Mapping)
        {
            TrainerChoice = trainerChoice,
            Practise = (start, trainer) => practice.Fly(new PracticeRun(start, trainer, trainerChoice.Speed)),
            Seed = options.Seed ?? Environment.TickCount,
            KeyBound = key => controls.Keys.ActionOf(key, out _) is not null,
            Covered = () => controls.Page.IsOpen || replays.ListOpen || replays.Watching || records.IsOpen,
        };
        var daily = new DailyButton(world, host.Devices, () => host.Mapping)
        {
            Covered = () => controls.Page.IsOpen || replays.ListOpen || replays.Watching || records.IsOpen || practicePage.IsOpen,
        };
        var ghostSwitch = new GhostSwitch(world, host.Devices, () => host.Mapping)
        {
            Covered = () => controls.Page.IsOpen || replays.ListOpen || replays.Watching || records.IsOpen || practicePage.IsOpen || !director.IsPlayersRun,
        };
        var hint = new FirstRunHint(world, () => director.IsPlayersRun && controls.PlayerPlays)
        {
            // Any run but the player's, any page of the program's.
            Covered = () => controls.Page.IsOpen || !director.IsPlayersRun || director.CoveredBy is not null,
        };
        host.Mode = new WindowModes(replays, practice, records, practicePage, daily, ghostSwitch, hint);
        // The keys reach the window's own buttons as they reach the scene's.
        controls.WindowControls.Add(daily.OfferButton);
        controls.WindowControls.Add(ghostSwitch.OfferButton);
        controls.WindowControls.Add(practicePage.OfferButton);
        controls.WindowControls.Add(records.OfferButton);
        // A replay of the player's own is taken over where it stands, with the trainer as the records page has it.
        replays.PlayFromHere = (replay, frame) =>
            practice.Fly(new PracticeRun(new PracticeStart(replay, frame, PracticeStart.FromYourRun), records.Trainer, trainerChoice.Speed));
        controls.PlayBestRun = replays.WatchBestAsDemo;

        var ads = new DesktopRewardedVideo(n => world.Resources.TryLoadSprite(ArtPaths.Ship(n)));
        world.Ads = ads;
        var devices = host.Devices;
        bool autoplay = options.Autoplay;
        host.Overlay = (canvas, view) =>
        {
            // Nobody is there to press close for the pilot (--autoplay or the demo).
            ads.CloseByItselfAfter = autoplay || director.Kind == RunKind.Demo ? 2 : null;
            ads.ReadClose(devices, view);
            ads.Draw(canvas, view, devices.Mouse);
        };
        return new WindowScreens(host, controls, replays, practice);
    }
}
