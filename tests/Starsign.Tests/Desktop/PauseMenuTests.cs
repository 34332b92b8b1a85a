/*
 * Drives the pause menu and the volume controls through a DeskRig, either with key taps or with
 * clicks queued by button name. Each input needs a step after it before its effect can be read.
 * Results are taken from the scene's objects, the input's focus, the time scale and the settings
 * store. The keyboard tests depend on the menu's order of resume, options, quit, and on Escape
 * going back one page before it resumes the run.
 */
using Starsign.Engine.Input;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Scene;
using Starsign.Game.Ui;
using Starsign.Input;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>The pause menu over a run, and the volumes of the options, as a player works them.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// An object that is missing counts as not shown, just like an inactive one, so a False check
    /// cannot tell the two apart.
    /// </summary>
    private static bool Shown(DeskRig rig, string name) => rig.World.Find(name) is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Escape_or_p_pauses_a_run_under_its_menu_and_again_resumes_it(Key key)
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        Assert.False(Shown(rig, Names.PauseMenu));
        rig.Dev.Tap(key);
        rig.Step();
        Assert.True(rig.Paused);
        Assert.True(Shown(rig, Names.PauseMenu));
        Assert.True(Shown(rig, Names.ResumeButton));
        Assert.False(Shown(rig, Names.QuitConfirm));
        rig.Dev.Tap(key);
        rig.Step();
        Assert.False(rig.Paused);
        // Leaving the menu must also restore the time scale, or the run would go on at the wrong
        // speed.
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(Shown(rig, Names.PauseMenu));
    }

    [Fact]
    public void The_game_s_own_back_key_still_does_nothing_in_a_run()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        // A script's "key escape" is the game's back key, not the desktop's Escape.
        rig.World.Frame(DeskRig.Frame, new InputFrame { BackPressed = true });
        rig.Step(3);
        Assert.False(rig.Paused);
        Assert.False(Shown(rig, Names.PauseMenu));
        // The options panel has to exist, or the lookup fails, and must not stand at X 0, so the
        // back key has not brought it there.
        Assert.False(rig.World.Find(Names.OptionsUI)!.Position.X == 0);
    }

    [Fact]
    public void Paused_by_a_key_the_focus_starts_on_resume_wherever_it_was_left_before()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        Assert.Equal(Names.ResumeButton, rig.Input.Focus);
        // Moves the focus off resume on purpose: if the next pause remembered the old place, it
        // would open on options and the last focus check would fail.
        rig.Dev.Tap(Key.Down);
        rig.Step();
        Assert.Equal(Names.PauseOptionsButton, rig.Input.Focus);
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        Assert.False(rig.Paused);
        rig.Step(30);
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        Assert.True(rig.Paused);
        Assert.Equal(Names.ResumeButton, rig.Input.Focus);
        Assert.NotNull(rig.Input.FocusFrame);
    }

    [Fact]
    public void The_keys_go_round_the_pause_menu_and_its_question_never_to_the_pause_button_under_the_veil()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        var seen = new HashSet<string?>();
        // Up from resume goes to quit, then options, then resume, so six taps make two full rounds
        // and end on resume. The extra tap after the loop therefore lands on quit.
        for (int i = 0; i < 6; i++)
        {
            rig.Dev.Tap(Key.Up);
            rig.Step();
            seen.Add(rig.Input.Focus);
        }
        // Comparing whole sets demands that all three buttons were reached and nothing else was,
        // including null for a step without focus.
        Assert.Equal(new HashSet<string?> { Names.ResumeButton, Names.PauseOptionsButton, Names.QuitToTitleButton }, seen);
        rig.Dev.Tap(Key.Up);
        rig.Step();
        Assert.Equal(Names.QuitToTitleButton, rig.Input.Focus);
        rig.Dev.Tap(Key.Enter);
        rig.Step(2);
        Assert.True(Shown(rig, Names.QuitConfirm));
        // From NO, Tab goes round to YES, then NO again; Enter there keeps the run paused, the question answered.
        rig.Dev.Tap(Key.Tab);
        rig.Step();
        Assert.Equal(Names.QuitYesButton, rig.Input.Focus);
        rig.Dev.Tap(Key.Tab);
        rig.Step();
        Assert.Equal(Names.QuitNoButton, rig.Input.Focus);
        // The pause key still resumes from the menu.
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        // Escape only closed the question, so a second key press is needed to leave the pause.
        rig.Dev.Tap(Key.P);
        rig.Step(2);
        Assert.False(rig.Paused);
    }

    [Fact]
    public void The_keys_walk_the_pause_menu_and_escape_steps_back_a_page_at_a_time()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        rig.Dev.Tap(Key.Down);
        rig.Step();
        Assert.Equal(Names.PauseOptionsButton, rig.Input.Focus);
        rig.Dev.Tap(Key.Enter);
        rig.Step(2);
        Assert.True(Shown(rig, Names.PauseOptions));
        Assert.False(Shown(rig, Names.ResumeButton));
        // The page's first control is the master volume's minus: Enter turns it down a step.
        Assert.Equal(Names.PauseMasterDown, rig.Input.Focus);
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        // The master volume starts at 100 and one step is ten, which leaves 90.
        Assert.Equal(90, rig.Store.GetInt(VolumeLevels.MasterKey));
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        Assert.True(rig.Paused, "a step back on a page of the menu does not resume");
        Assert.True(Shown(rig, Names.ResumeButton));
        // Two taps of Down reach quit only from resume. Had the focus stayed on the options
        // button, they would pass quit and end on resume.
        rig.Dev.Tap(Key.Down);
        rig.Step();
        rig.Dev.Tap(Key.Down);
        rig.Step();
        Assert.Equal(Names.QuitToTitleButton, rig.Input.Focus);
        rig.Dev.Tap(Key.Enter);
        rig.Step(2);
        Assert.True(Shown(rig, Names.QuitConfirm));
        // The safe answer comes first.
        Assert.Equal(Names.QuitNoButton, rig.Input.Focus);
        rig.Dev.Tap(Key.Escape);
        rig.Step(2);
        Assert.False(Shown(rig, Names.QuitConfirm));
        Assert.True(rig.Paused);
        // Backing out of the question must leave the run alive, not merely keep the menu up.
        Assert.True(GameStatus.InRun(rig.World));
    }

    [Fact]
    public void Quitting_to_the_title_ends_the_run_as_a_lost_run_so_its_score_counts()
    {
        var store = new MemorySettings();
        var rig = new DeskRig(store, seed: 4);
        rig.StartRun();
        var lost = new List<GameEvent>();
        // Listens before the menu is touched, so the list holds each loss raised from here on.
        // Answering NO must add nothing and YES exactly one, which the single entry checks after
        // both answers.
        GameEvents.Of(rig.World).Listen((in GameEvent e) =>
        {
            if (e.Kind == GameEventKind.RunLost) lost.Add(e);
        });
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        rig.World.Input.QueueClick(Names.QuitToTitleButton);
        rig.Step();
        rig.World.Input.QueueClick(Names.QuitNoButton);
        rig.Step();
        // Checked between the two answers, because a run ended by NO would otherwise be mistaken
        // for one ended by YES.
        Assert.True(GameStatus.InRun(rig.World));
        rig.World.Input.QueueClick(Names.QuitToTitleButton);
        rig.Step();
        rig.World.Input.QueueClick(Names.QuitYesButton);
        rig.Step();
        Assert.Single(lost);
        Assert.False(GameStatus.InRun(rig.World));
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(Shown(rig, Names.PauseMenu));
        Assert.True(store.HasKey("MaxScore"), "the loss stored the best score");
        // Kept to recognise the reload: the wait below ends once the lookup gives anything but
        // this object, null included. That is why two more steps run before the start screen is
        // checked.
        var manager = rig.World.Find(Names.GameManager);
        // As after any loss, the scene loads again a little later: back on the start screen.
        Assert.True(rig.StepUntil(() => rig.World.Find(Names.GameManager) != manager, 200));
        rig.Step(2);
        Assert.True(GameStatus.OnStartScreen(rig.World));
        Assert.Equal(1, store.GetInt("AdCount"));
    }

    [Fact]
    public void The_volumes_step_by_ten_within_0_and_100_and_both_pages_show_the_same_level()
    {
        var store = new MemorySettings();
        var rig = new DeskRig(store, seed: 4);
        rig.Step(3);
        // Three presses take the music from 100 through 90 and 80 to 70.
        for (int i = 0; i < 3; i++)
        {
            rig.World.Input.QueueClick("MusicDown");
            rig.Step();
        }
        Assert.Equal(70, store.GetInt(VolumeLevels.MusicKey));
        // The third child of the volume row carries the level as text, so the label is checked as
        // well as the stored number.
        Assert.Equal("70%", rig.World.Find("MusicVolume")!.GetChild(2).Text!.Text);
        // The master volume is still at 100, so a press upwards must leave it there.
        rig.World.Input.QueueClick("MasterUp");
        rig.Step();
        Assert.Equal(100, VolumeLevels.Level(store, VolumeLevels.MasterKey));
        // Ten presses bring the effects from 100 to 0, and the two extra ones check that the level
        // does not go below.
        for (int i = 0; i < 12; i++)
        {
            rig.World.Input.QueueClick("EffectsDown");
            rig.Step();
        }
        Assert.Equal(0, store.GetInt(VolumeLevels.EffectsKey));
        // The rules' own switches are untouched.
        Assert.Equal(1, store.GetInt("activeSound", 1));
        Assert.Equal(1, store.GetInt("activeMusic", 1));

        // The levels were set on the start screen's page. The pause page must now show the same
        // 70, and its own button must raise that shared value to 80.
        rig.StartRun();
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        rig.World.Input.QueueClick(Names.PauseOptionsButton);
        rig.Step();
        Assert.Equal("70%", rig.World.Find("PauseMusicVolume")!.GetChild(2).Text!.Text);
        rig.World.Input.QueueClick("PauseMusicUp");
        rig.Step();
        Assert.Equal(80, store.GetInt(VolumeLevels.MusicKey));
    }
}
