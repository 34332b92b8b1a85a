/*
 * Checks keyboard focus on buttons that belong to the window and not to the scene, using a DeskRig
 * in place of a real window. A test hands the buttons to rig.Input.WindowControls, taps keys or
 * clicks through rig.Dev, steps frames and then reads Focus, FocusFrame and FocusedButton. A
 * tapped key is followed by a Step before the result is read, since the frame is what takes the
 * key in. TabTo does the walking between controls, and Summary plays a run up to its summary for
 * the two tests that need one. The last test leaves the rig's focus out of it and drives
 * WindowModes by hand, in the order the window uses.
 */
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Tests.ProgramLayer;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>
/// The keys reach the window's own buttons (PRACTICE, RECORDS, the run summary's) as they reach
/// the scene's, and a step back on the start screen's panels does what a player expects.
/// </summary>
public class WindowControlKeysTests
{
    /// <summary>Tab until the focus is on <paramref name="name"/>; false after a whole round without it.</summary>
    private static bool TabTo(DeskRig rig, string name, bool back = false)
    {
        // Thirty taps stand for a whole round, so the screens tested must keep fewer controls than
        // that, or a false would no longer mean the name is missing.
        for (int i = 0; i < 30; i++)
        {
            // Shift has to be down while the frame reads Tab, so it is held before the tap and let
            // go only after the step.
            if (back) rig.Dev.Hold(Key.LeftShift);
            rig.Dev.Tap(Key.Tab);
            rig.Step();
            // Let go before the focus is checked: the return below would otherwise leave Shift
            // held during the caller's next key.
            if (back) rig.Dev.Release(Key.LeftShift);
            if (rig.Input.Focus == name) return true;
        }
        return false;
    }

    [Fact]
    public void Tab_reaches_practice_beside_replays_its_frame_shows_there_and_enter_opens_the_page()
    {
        // The page gets a folder of its own, removed with the test, so nothing kept by one test
        // reaches another.
        using var tmp = new TempFolder();
        var rig = new DeskRig();
        var page = new PracticePage(rig.World, tmp.Path, rig.Dev, () => rig.View);
        rig.Input.WindowControls.Add(page.OfferButton);
        // Under the curtain the button is not there: it lifts in about a second.
        rig.Step(90);
        Assert.True(TabTo(rig, "PracticeButton"), "Tab never reached PRACTICE");
        // The frame goes round the window's button, not round a control of the scene.
        Assert.Null(rig.Input.FocusedButton);
        var frame = Assert.NotNull(rig.Input.FocusFrame);
        // The frame lies inside the 270 by 480 canvas: its right edge is at 192 + 72 = 264 and its
        // bottom edge at 437 + 19 = 456.
        Assert.Equal(new System.Drawing.RectangleF(192, 437, 72, 19), frame);
        // Reading order: the button after REPLAYS, on its row.
        rig.Dev.Hold(Key.LeftShift);
        rig.Dev.Tap(Key.Tab);
        rig.Step();
        rig.Dev.Release(Key.LeftShift);
        Assert.Equal(Names.ReplaysButton, rig.Input.Focus);
        // The step back moved the focus to REPLAYS, so one Tab forward must return it to PRACTICE
        // before Enter can open the page.
        rig.Dev.Tap(Key.Tab);
        rig.Step();
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.True(page.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_a_page_closed_by_a_key_the_frame_shows_where_the_focus_was_and_after_a_click_it_stays_hidden(bool byKey)
    {
        using var tmp = new TempFolder();
        var rig = new DeskRig();
        var page = new PracticePage(rig.World, tmp.Path, rig.Dev, () => rig.View);
        rig.Input.WindowControls.Add(page.OfferButton);
        // This test goes on after the page has opened, so the page is also made the rig's mode;
        // the test above ends at the opening and does without.
        rig.Mode = page;
        rig.Step(90);
        Assert.True(TabTo(rig, "PracticeButton"), "Tab never reached PRACTICE");
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.True(page.IsOpen);
        // The focus frame must stay away while the page is open, not just in the frame that opened
        // it.
        rig.Step(10);
        Assert.Null(rig.Input.FocusFrame);
        if (byKey) rig.Dev.Tap(Key.Escape);
        else
        {
            // BACK, under the pointer, clicked.
            rig.Dev.Mouse = new System.Numerics.Vector2(rig.View.OffsetX + 135 * rig.View.Scale, rig.View.OffsetY + 431 * rig.View.Scale);
            // The pointer is set first, as the click lands wherever it is. The canvas point (135,
            // 431) is scaled and then offset: at scale 2 with no bars it would be the window point
            // (270, 862).
            rig.Dev.Click();
        }
        rig.Step();
        Assert.False(page.IsOpen);
        rig.Step(3);
        // The focus itself comes back either way; what differs is whether its frame is drawn,
        // shown after Escape and hidden after the click.
        Assert.Equal("PracticeButton", rig.Input.Focus);
        Assert.Equal(byKey, rig.Input.FocusFrame is not null);
    }

    [Fact]
    public void Tab_reaches_records_on_the_statistics_panel_and_enter_opens_it()
    {
        using var tmp = new TempFolder();
        var rig = new DeskRig();
        var records = new RecordsScreen(rig.World, tmp.Path, rig.Dev, () => rig.View);
        rig.Input.WindowControls.Add(records.OfferButton);
        rig.Step(5);
        // Queued by name, this click needs no pointer position. The panel takes time to arrive, so
        // the wait below comes before any Tab.
        rig.World.Input.QueueClick("StatsButton");
        Assert.True(rig.StepUntil(() => GameStatus.StatsShown(rig.World), 200));
        Assert.True(TabTo(rig, "RecordsButton"), "Tab never reached RECORDS");
        Assert.NotNull(rig.Input.FocusFrame);
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.True(records.IsOpen);
    }

    /// <summary>A run quit to the title, its summary up on the start screen.</summary>
    private static (DeskRig rig, EffectLayer effects, List<string> watched) Summary()
    {
        var rig = new DeskRig(seed: 4);
        var effects = EffectLayer.Attach(rig.World);
        var watched = new List<string>();
        // Stands in for playing the replay: it notes the call and reports success, so a test can
        // tell from the list whether WATCH REPLAY was pressed, and how often.
        effects.WatchLastRun = () =>
        {
            watched.Add("watch");
            return true;
        };
        rig.Input.WindowControls.Add(effects.OfferButtons);
        rig.StartRun();
        // Each click needs the menu opened by the one before it, hence the steps between PAUSE,
        // QUIT and YES.
        rig.World.Input.QueueClick(Names.PauseButton);
        rig.Step(2);
        rig.World.Input.QueueClick(Names.QuitToTitleButton);
        rig.Step(2);
        rig.World.Input.QueueClick(Names.QuitYesButton);
        // Both conditions are awaited together, because the tests tab through the summary's
        // buttons and the start screen's in one round.
        Assert.True(rig.StepUntil(() => effects.SummaryShown && GameStatus.OnStartScreen(rig.World), 600), "no summary after the quit");
        rig.Step(5);
        return (rig, effects, watched);
    }

    [Fact]
    public void The_keys_reach_the_summarys_continue_which_closes_it()
    {
        var (rig, effects, watched) = Summary();
        // Goes round backwards with Shift held, so the summary's buttons are tried in both
        // directions between this test and the next.
        Assert.True(TabTo(rig, "SummaryContinue", back: true), "Tab never reached CONTINUE");
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.False(effects.SummaryShown);
        // CONTINUE must only close the summary; an entry here would mean that the replay had been
        // started as well.
        Assert.Empty(watched);
        // Gone with the summary, its buttons are no longer in the round.
        Assert.False(TabTo(rig, "SummaryContinue"));
    }

    [Fact]
    public void The_keys_reach_the_summarys_watch_replay_which_plays_the_run()
    {
        var (rig, effects, watched) = Summary();
        Assert.True(TabTo(rig, "SummaryWatchReplay"), "Tab never reached WATCH REPLAY");
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        // Exactly one entry: a single Enter must not start the replay twice.
        Assert.Equal(["watch"], watched);
        Assert.False(effects.SummaryShown);
    }

    /// <summary>
    /// Compares with exactly zero, so a panel still sliding in does not count as resting.
    /// </summary>
    private static bool Resting(SceneObject panel) => panel.Position.X == 0;

    [Fact]
    public void Escape_on_the_statistics_panel_closes_it_and_opens_no_options_over_it()
    {
        var rig = new DeskRig();
        rig.Step(5);
        var stats = rig.World.Find(Names.StatsUI)!;
        var options = rig.World.Find(Names.OptionsUI)!;
        rig.World.Input.QueueClick("StatsButton");
        Assert.True(rig.StepUntil(() => GameStatus.StatsShown(rig.World), 200));
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        Assert.True(rig.StepUntil(() => !GameStatus.PanelOut(rig.World), 200), "the statistics panel stayed");
        // Checked once no panel is out: an Escape that had also opened OPTIONS would have brought
        // it to zero.
        Assert.NotEqual(0, options.Position.X);
        Assert.NotEqual(0, stats.Position.X);
    }

    [Fact]
    public void Escape_opens_options_with_the_frame_where_enter_acts_and_escape_again_closes_it()
    {
        var rig = new DeskRig();
        rig.Step(5);
        var options = rig.World.Find(Names.OptionsUI)!;
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        Assert.True(rig.StepUntil(() => Resting(options), 200), "Escape did not open OPTIONS");
        // One more frame after the panel comes to rest, before the focus is read.
        rig.Step();
        // The frame shows, on a control of the panel: the one Enter presses.
        var focused = Assert.IsType<Button>(rig.Input.FocusedButton);
        // The parent shows that the focus moved into OPTIONS and did not stay on a start screen
        // button behind it.
        Assert.Same(options, focused.SceneObject.Parent);
        Assert.Equal(rig.Input.Focus, focused.SceneObject.Name);
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        Assert.True(rig.StepUntil(() => !GameStatus.PanelOut(rig.World), 200), "Escape did not close OPTIONS");
        Assert.True(GameStatus.OnStartScreen(rig.World));
    }

    [Fact]
    public void Paused_by_escape_the_menu_shows_its_frame_on_resume()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        rig.Dev.Tap(Key.Escape);
        rig.Step(3);
        Assert.True(rig.Paused);
        // With no focused button the name is null, so the test fails on the comparison and not on
        // an exception.
        Assert.Equal(Names.ResumeButton, rig.Input.FocusedButton?.SceneObject.Name);
    }

    [Fact]
    public void The_records_pages_back_closes_it_with_the_mouse_though_it_lies_over_the_records_button()
    {
        using var tmp = new TempFolder();
        var rig = new DeskRig();
        var records = new RecordsScreen(rig.World, tmp.Path, rig.Dev, () => rig.View);
        // The records page is reached through WindowModes alone here; its button is not added to
        // the rig's window controls, so the mouse has to do all the work.
        var modes = new Starsign.Desktop.WindowModes(records);
        rig.Step(5);
        rig.World.Input.QueueClick("StatsButton");
        Assert.True(rig.StepUntil(() => GameStatus.StatsShown(rig.World), 200));
        void Click(float x, float y)
        {
            rig.Dev.Mouse = new System.Numerics.Vector2(rig.View.OffsetX + x * rig.View.Scale, rig.View.OffsetY + y * rig.View.Scale);
            // One press for this frame only. It is cleared after EndFrame and before Holds is
            // asked again, so the second question sees no press.
            rig.Dev.MousePresses = 1;
            // As the window runs a drawn frame: ask, read, ask again before the frames.
            if (modes.Holds(rig.World))
            {
                modes.Read(rig.Dev, rig.View, 1.0 / 60);
                modes.Step(rig.World, 1);
            }
            rig.Dev.EndFrame();
            rig.Dev.MousePresses = 0;
            // The answer is not needed, but the call is: a press that closed the page must not
            // open it again when the window asks a second time.
            modes.Holds(rig.World);
        }
        // The same point serves twice: the first click finds RECORDS there, the second finds the
        // BACK that now covers it.
        Click(135, 433);
        Assert.True(records.IsOpen, "RECORDS did not open");
        Click(135, 433);
        Assert.False(records.IsOpen, "BACK did not close RECORDS (or its press opened it again)");
    }
}
