/*
 * Builds the menu that lies over a paused run: one overlay root holding a veil and three pages,
 * for the main choices, the quit question and the options. A PauseMenuScript put on the pause
 * button keeps references to the root and the pages, and RESUME, OPTIONS, BACK and the quit
 * buttons call its methods. The pause button must therefore exist, with its own script, before the
 * menu is built. The volume rows also serve the options panel of the start screen, which calls the
 * same builder with another name prefix.
 */
using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Flow;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    private static readonly Vector2 MenuButton = new(3.2f, 0.7f);

    /// <summary>The menu over a paused run: a veil, the word PAUSED, and three buttons.</summary>
    private void BuildPauseMenu(SceneObject pauseButton)
    {
        var menu = Root(Names.PauseMenu, 0, 0, SortingLayer.Overlay);
        // The script sits on the pause button and not on the menu, so switching the menu off does
        // not switch off the object that carries it.
        var s = pauseButton.Add<PauseMenuScript>();
        s.menu = menu;
        // BuildRunHud has already put this script on the button; the menu cannot be built before
        // it.
        s.pause = pauseButton.Require<pauseButtonScript>();

        // The view is 5.625 by 10 units, so the veil measures 6.025 by 10.4 and overhangs each
        // edge by 0.2.
        Picture(Child(menu, "Veil", 0, 0), ArtPaths.Ui("Curtain"), new Vector2(2 * HalfWidth + 0.4f, 2 * HalfHeight + 0.4f),
            new Color(0.024f, 0.016f, 0.08f, 0.6f));
        var main = Child(menu, "PauseMain", 0, 0);
        Label(Child(main, "PausedTitle", 0, 2.5f), "PAUSED", 30, UiColours.Text);
        Control(main, Names.ResumeButton, 0, 1.0f, ArtPaths.Ui("Button"), MenuButton, s.Resume, "RESUME");
        Control(main, Names.PauseOptionsButton, 0, 0.05f, ArtPaths.Ui("Button"), MenuButton, s.ShowOptions, "OPTIONS");
        Control(main, Names.QuitToTitleButton, 0, -0.9f, ArtPaths.Ui("Button"), MenuButton, s.AskQuit, "QUIT TO TITLE");
        s.main = main;

        var confirm = Child(menu, Names.QuitConfirm, 0, 0);
        Picture(confirm, ArtPaths.Ui("Panel"), new Vector2(4.8f, 3.4f));
        Label(Child(confirm, Names.QuitQuestion, 0, 0.75f), "END THIS RUN? IT COUNTS AS LOST: YOUR SCORE AND FEATS ARE KEPT.", 10, UiColours.Text, wrap: 4.2f);
        Control(confirm, Names.QuitYesButton, -1.05f, -0.7f, ArtPaths.Ui("Button"), new Vector2(1.8f, 0.7f), s.QuitToTitle, "YES");
        Control(confirm, Names.QuitNoButton, 1.05f, -0.7f, ArtPaths.Ui("Button"), new Vector2(1.8f, 0.7f), s.Back, "NO");
        s.confirm = confirm;

        var options = Child(menu, Names.PauseOptions, 0, 0);
        Picture(options, ArtPaths.Ui("Panel"), new Vector2(5.3f, 5.2f));
        Label(Child(options, "Title", 0, 2.05f), "OPTIONS", 20, UiColours.Gold);
        BuildVolumeRows(options, "Pause", 1.05f);
        Control(options, Names.PauseControlsButton, 0, -0.75f, ArtPaths.Ui("Button"), MenuButton, AskControls, "CONTROLS");
        Control(options, Names.PauseOptionsBack, 0, -1.75f, ArtPaths.Ui("Button"), MenuButton, s.Back, "BACK");
        s.options = options;

        // Only the root is switched off. The three pages stay active in themselves, so activating
        // the root without choosing a page would bring up all of them.
        menu.SetActive(false);
    }

    /// <summary>
    /// Three rows, master, music and effects, each with a minus, the level and a plus; object
    /// names begin with <paramref name="prefix"/> (the pause menu has its own copy of the rows).
    /// </summary>
    private void BuildVolumeRows(SceneObject parent, string prefix, float top)
    {
        // Rows lie 0.55 apart: a top of 1.05 gives 1.05, 0.5 and -0.05. With the prefix "Pause"
        // the first minus becomes "PauseMasterDown", which must match the name in SceneContract.
        VolumeRow(parent, prefix + "Master", top, VolumeLevels.MasterKey, "MASTER");
        VolumeRow(parent, prefix + "Music", top - 0.55f, VolumeLevels.MusicKey, "MUSIC");
        VolumeRow(parent, prefix + "Effects", top - 1.1f, VolumeLevels.EffectsKey, "EFFECTS");
    }

    private void VolumeRow(SceneObject parent, string name, float y, string key, string title)
    {
        var row = Child(parent, name + "Volume", 0, y);
        Label(Child(row, "Caption", -1.2f, 0), title, 10, UiColours.Hint);
        var v = row.Add<VolumeSetting>();
        v.key = key;
        var arrow = new Vector2(0.42f, 0.46f);
        Control(row, name + "Down", 0.45f, 0, ArtPaths.Ui("ArrowLeft"), arrow, v.Softer);
        // Left empty here: the level is for VolumeSetting to write, through this reference.
        v.value = Label(Child(row, "Value", 1.2f, 0), "", 10, UiColours.Text);
        Control(row, name + "Up", 1.95f, 0, ArtPaths.Ui("ArrowRight"), arrow, v.Louder);
    }

    /// <summary>The page of controls belongs to the program: the game only says it was asked for.</summary>
    private void AskControls() => GameEvents.Of(world).Publish(new GameEvent(GameEventKind.ControlsAsked));
}
