/*
 * Builds the title screen: logo, start button, sound and music switches, hangar and REPLAYS under
 * one root, with the record and the alert as roots of their own. The numbered steps give the child
 * positions under that root, and the hangar is looked up by its number. Buttons act on the game
 * manager, which must exist first, and on the two panels, which are made later. The record's
 * object is kept in a field for the options panel, so this part has to run before BuildPanels.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    /// <summary>Shown until a run has been lost once.</summary>
    public const string NoRecordText = "NO RECORD YET";

    public const string LockedText = "SHIP LOCKED";

    /// <summary>
    /// Menu is the whole "UI" root, not its child named "Menu"; BuildAll passes it on as the
    /// manager's UI.
    /// </summary>
    private readonly record struct StartScreen(
        SceneObject Menu, SceneObject Alert,
        SceneObject SoundOn, SceneObject SoundOff, SceneObject MusicOn, SceneObject MusicOff);

    private StartScreen BuildStartScreen()
    {
        var ui = Root(Names.UI, 0, 0, SortingLayer.Interface);

        // 0: the logo.
        Picture(Child(ui, "Logo", 0, 3.85f), ArtPaths.Ui("Logo"), new Vector2(5f, 1f));

        // 1: the start button.
        var startButton = Control(ui, Names.StartButton, 0, -2.25f, ArtPaths.Ui("Button"), new Vector2(3f, 0.75f),
            gm.InitSinglePlayer, "START");
        // Control writes captions at size 10, so the larger size has to be set afterwards. Text
        // exists because a caption was given.
        startButton.Text!.FontSize = 20;

        // 2: switches and the two panels' buttons.
        var menu = Child(ui, "Menu", 0, -3.35f);
        var soundOn = Control(menu, "SoundOn_B", -2.2f, 0, ArtPaths.Ui("SoundOn"), new Vector2(0.62f, 0.62f), () => gm.ActiveSounds(true));
        var soundOff = Control(menu, "SoundOff_B", -1.5f, 0, ArtPaths.Ui("SoundOff"), new Vector2(0.62f, 0.62f), () => gm.ActiveSounds(false));
        var musicOn = Control(menu, "MusicOn_B", 1.5f, 0, ArtPaths.Ui("MusicOn"), new Vector2(0.62f, 0.62f), () => gm.ActiveMusics(true));
        var musicOff = Control(menu, "MusicOff_B", 2.2f, 0, ArtPaths.Ui("MusicOff"), new Vector2(0.62f, 0.62f), () => gm.ActiveMusics(false));
        Label(Child(menu, "SoundCaption", -1.85f, -0.5f), "SOUND", 10, UiColours.Hint);
        Label(Child(menu, "MusicCaption", 1.85f, -0.5f), "MUSIC", 10, UiColours.Hint);

        // The panels are made after the start screen, so they are drawn over it.
        Control(menu, "StatsButton", -0.42f, 0, ArtPaths.Ui("Stats"), new Vector2(0.62f, 0.62f), () => statsPanel.StatsOn());
        // The lambda reads optionsPanel when tapped. The field is still null at this point, so
        // passing the method itself, as is done with gm, would not work.
        Control(menu, "OptionsButton", 0.42f, 0, ArtPaths.Ui("Options"), new Vector2(0.62f, 0.62f), () => optionsPanel.StatsOn());
        Label(Child(menu, "PanelsCaption", 0, -0.5f), "STATS  OPTIONS", 10, UiColours.Hint);

        // 3: the hangar. Its first three children are the next, current and previous ship.
        var hangar = Child(ui, "Hangar", 0, 0.55f);
        // Stands in until the hangar is filled; neighbours are dimmed and 0.95 wide against 1.7
        // for the ship in the middle.
        Picture(Child(hangar, "NextShip", 1.55f, 0), ArtPaths.Ui("Locked"), new Vector2(0.95f, 0.95f), UiColours.Dim);
        var current = Child(hangar, "CurrentShip", 0, 0);
        Picture(current, ArtPaths.Ship(0), new Vector2(1.7f, 1.7f));
        // Must be the first child of the current ship, where the contract expects the label with
        // its name or how to unlock it.
        Label(Child(current, "ShipName", 0, -1.25f), ShipDesigns.All[0].Name, 10, UiColours.Text, wrap: 5f);
        Picture(Child(hangar, "PreviousShip", -1.55f, 0), ArtPaths.Ui("SpecialLocked"), new Vector2(0.95f, 0.95f), UiColours.Dim);
        // The arrows follow the three ships, so they do not shift positions 0 to 2.
        Control(hangar, Names.ShipLeft, -2.45f, 0, ArtPaths.Ui("ArrowLeft"), new Vector2(0.6f, 0.82f), gm.MoveShipsToLeft);
        Control(hangar, Names.ShipRight, 2.45f, 0, ArtPaths.Ui("ArrowRight"), new Vector2(0.6f, 0.82f), gm.MoveShipsToRigth);

        // 4: the recorded runs, which the program lists and plays.
        Control(ui, Names.ReplaysButton, 0, -4.3f, ArtPaths.Ui("Button"), new Vector2(2.2f, 0.45f), world.App.RequestReplays, "REPLAYS");

        // A root of its own, so hiding the start screen's root does not hide it. BuildOptionsPanel
        // copies this reference at once, which is why it must be set by then.
        maxScore = Root("MaxScore", 0, 2.75f, SortingLayer.Interface);
        Label(maxScore, NoRecordText, 10, UiColours.Gold).Enabled = false;
        maxScore.Add<TextsUIScript>();

        var alert = Root("AlertText", 0, -1.45f, SortingLayer.Interface);
        Label(alert, LockedText, 10, UiColours.Alert).Enabled = false;
        alert.Add<TextsUIScript>();
        // Unlike the record, whose object stays active with only its label disabled, the alert is
        // switched off as an object too.
        alert.SetActive(false);

        return new StartScreen(ui, alert, soundOn, soundOff, musicOn, musicOff);
    }
}
