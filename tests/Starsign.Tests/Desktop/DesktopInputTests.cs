using System.Numerics;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Pilot;
using Starsign.Game.Ui;
using Starsign.Input;
using Starsign.Settings;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>Keys, gamepad, focus and idle time as the game sees them, on the real scene.</summary>
public class DesktopInputTests
{
    // ---- steering in a run ------------------------------------------------------------------

    [Theory]
    // keys held, d-pad held, stick, expected direction of the ship (x, y)
    [InlineData(new[] { Key.Right }, new PadButton[0], 0f, 0f, 1, 0)]
    [InlineData(new[] { Key.A }, new PadButton[0], 0f, 0f, -1, 0)]
    [InlineData(new[] { Key.Up, Key.Left }, new PadButton[0], 0f, 0f, -1, 1)]
    [InlineData(new[] { Key.W }, new PadButton[0], 0f, 0f, 0, 1)]
    [InlineData(new Key[0], new[] { PadButton.DpadRight }, 0f, 0f, 1, 0)]
    [InlineData(new Key[0], new[] { PadButton.DpadUp }, 0f, 0f, 0, 1)]
    [InlineData(new Key[0], new PadButton[0], -1f, 0f, -1, 0)]
    // Pads report up as -y.
    [InlineData(new Key[0], new PadButton[0], 0f, -1f, 0, 1)]
    public void Keys_the_d_pad_and_the_stick_move_the_point_the_ship_follows(Key[] keys, PadButton[] pad, float sx, float sy, int dx, int dy)
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        var from = rig.ShipAt;
        rig.Dev.Hold(keys);
        rig.Dev.HoldPad(pad);
        rig.Dev.LeftStick = new Vector2(sx, sy);
        rig.Step(20);
        Assert.True(rig.Held.PointerHeld, "the pointer counts as held while steering");
        var moved = rig.ShipAt - from;
        // About what a quick mouse hand does: a good part of the screen in a third of a second,
        // never more than the point's own speed.
        float along = Vector2.Dot(moved, Vector2.Normalize(new Vector2(dx, dy)));
        Assert.InRange(along, 1.0f, DesktopInput.SteerSpeed * 20 / 60f);
        var across = moved - along * Vector2.Normalize(new Vector2(dx, dy));
        Assert.True(across.Length() < 0.05f, $"the ship drifted sideways by {across}");

        rig.Dev.ReleaseAll();
        rig.Step();
        Assert.False(rig.Held.PointerHeld);
        var rest = rig.ShipAt;
        rig.Step(10);
        Assert.Equal(rest, rig.ShipAt);
    }

    [Fact]
    public void A_stick_inside_its_dead_zone_does_not_steer_and_the_mouse_takes_over_again()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        var from = rig.ShipAt;
        rig.Dev.LeftStick = new Vector2(0.15f, 0.1f);
        rig.Step(20);
        Assert.False(rig.Held.PointerHeld);
        Assert.Equal(from, rig.ShipAt);

        rig.Dev.LeftStick = Vector2.Zero;
        var target = new Vector2(1.5f, -2f);
        rig.Dev.Mouse = rig.View.WorldToWindow(target);
        rig.Dev.MouseDown = true;
        rig.Dev.MouseActive = true;
        rig.Step(60);
        Assert.True(Vector2.Distance(target, rig.ShipAt) < 0.1f, $"ship at {rig.ShipAt}");
    }

    [Fact]
    public void The_followed_point_starts_on_the_ship_and_never_runs_far_ahead_of_it()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        var from = rig.ShipAt;
        rig.Dev.Hold(Key.Right);
        rig.Step();
        Assert.True(Vector2.Distance(from, rig.Held.Pointer) <= DesktopInput.SteerSpeed / 60f + 1e-4f);
        // Paused, the ship stays and the keys work the pause menu; play goes on from the ship,
        // with no lunge towards where the point was.
        rig.Dev.TapPad(PadButton.Start);
        rig.Step();
        Assert.True(rig.Paused);
        var shipAtPause = rig.ShipAt;
        rig.Step(120);
        Assert.Equal(shipAtPause, rig.ShipAt);
        Assert.False(rig.Held.PointerHeld);
        rig.Dev.TapPad(PadButton.Start);
        rig.Step(2);
        Assert.False(rig.Paused);
        Assert.True(Vector2.Distance(rig.ShipAt, rig.Held.Pointer) <= 2 * DesktopInput.SteerSpeed / 60f + 1e-4f);
        rig.Step(60);
        Assert.True(Vector2.Distance(rig.ShipAt, rig.Held.Pointer) <= DesktopInput.MaxLead + 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pad_start_button_and_P_are_the_pause_button_in_a_run(bool pad)
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        Assert.False(rig.Paused);
        void Press()
        {
            if (pad) rig.Dev.TapPad(PadButton.Start);
            else rig.Dev.Tap(Key.P);
            rig.Step();
        }
        Press();
        Assert.True(rig.Paused);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Press();
        Assert.False(rig.Paused);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    // ---- the start screen -------------------------------------------------------------------

    private static string ShipName(DeskRig rig) => rig.World.Find("ShipName")!.Text!.Text;

    [Theory]
    [InlineData(Key.Right, PadButton.DpadRight)]
    [InlineData(Key.Left, PadButton.DpadLeft)]
    public void The_arrows_and_the_d_pad_turn_the_hangar_on_the_start_screen(Key key, PadButton button)
    {
        var rig = new DeskRig();
        rig.Step(5);
        var first = ShipName(rig);
        rig.Dev.Tap(key);
        rig.Step(2);
        var second = ShipName(rig);
        Assert.NotEqual(first, second);
        rig.Dev.TapPad(button);
        rig.Step(2);
        Assert.NotEqual(second, ShipName(rig));
        // Turning the hangar does not move the focus off the start button.
        Assert.Equal(Names.StartButton, rig.Input.Focus);
    }

    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.KeypadEnter, null)]
    [InlineData(null, PadButton.A)]
    public void Enter_or_the_pad_A_presses_the_focused_start_button(Key? key, PadButton? button)
    {
        var rig = new DeskRig();
        rig.Step(5);
        Assert.Equal(Names.StartButton, rig.Input.Focus);
        if (key is { } k) rig.Dev.Tap(k);
        if (button is { } b) rig.Dev.TapPad(b);
        Assert.True(rig.StepUntil(() => rig.InRun, 400), "Enter did not start a run");
    }

    [Fact]
    public void Down_and_tab_walk_the_reachable_controls_in_reading_order_and_enter_presses_the_one_in_focus()
    {
        var rig = new DeskRig();
        rig.Step(5);
        rig.Dev.Tap(Key.Down);
        rig.Step();
        // Below the start button: the row of switches, from the left.
        Assert.Equal("SoundOn_B", rig.Input.Focus);
        Assert.NotNull(rig.Input.FocusedButton);
        rig.Dev.Tap(Key.Tab);
        rig.Step();
        Assert.Equal("SoundOff_B", rig.Input.Focus);
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.Equal(0, rig.Store.GetInt("activeSound", 1));
        rig.Dev.Hold(Key.LeftShift);
        rig.Dev.Tap(Key.Tab);
        rig.Step();
        rig.Dev.Release(Key.LeftShift);
        Assert.Equal("SoundOn_B", rig.Input.Focus);
        rig.Dev.Tap(Key.Up);
        rig.Step();
        Assert.Equal(Names.StartButton, rig.Input.Focus);
        // The mouse hides the focus frame; the focus stays where it was.
        rig.Dev.MouseActive = true;
        rig.Step();
        Assert.Null(rig.Input.FocusedButton);
        Assert.Equal(Names.StartButton, rig.Input.Focus);
    }

    [Theory]
    [InlineData(PadButton.Start)]
    [InlineData(PadButton.B)]
    public void The_pad_start_and_b_buttons_are_the_back_key_on_the_start_screen_and_the_focus_follows_the_panel(PadButton button)
    {
        var rig = new DeskRig();
        rig.Step(5);
        rig.Dev.TapPad(button);
        rig.Step();
        Assert.True(rig.Held.BackPressed);
        var options = rig.World.Find(Names.OptionsUI)!;
        Assert.True(rig.StepUntil(() => options.Position.X == 0, 120), "the options panel did not open");
        // The panel covers the start screen: the focus can only be on its own controls now.
        rig.Dev.TapPad(PadButton.DpadDown);
        rig.Step();
        Assert.StartsWith("OptionsUI/", Path(rig.World.Find(rig.Input.Focus!)!));
        for (int i = 0; i < 6; i++)
        {
            rig.Dev.TapPad(PadButton.DpadDown);
            rig.Step();
            Assert.StartsWith("OptionsUI/", Path(rig.World.Find(rig.Input.Focus!)!));
        }
        // Left and right cannot turn the hidden hangar: they move the focus instead.
        var ship = ShipName(rig);
        rig.Dev.Tap(Key.Right);
        rig.Step();
        Assert.Equal(ship, ShipName(rig));
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    // ---- window keys ------------------------------------------------------------------------

    public static TheoryData<Key[][], bool[], bool> Chords => new()
    {
        // Alt, Enter and Alt's release all in one poll.
        { [[Key.LeftAlt, Key.Enter]], [false], true },
        // Alt in one poll, then Enter and Alt's release in the next: the frame's start can fall between.
        { [[Key.LeftAlt], [Key.Enter]], [true, false], true },
        { [[Key.RightAlt], [], [Key.KeypadEnter]], [true, true, true], true },
        // Enter alone, and Enter after an Alt let go at an earlier poll.
        { [[Key.Enter]], [false], false },
        { [[Key.LeftAlt], [], [Key.Enter]], [true, false, false], false },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void Alt_enter_is_told_from_the_polls_so_a_chord_split_across_a_frame_is_still_a_chord(Key[][] polls, bool[] altDownAfter, bool chord)
    {
        var watch = new AltEnterWatch();
        for (int i = 0; i < polls.Length; i++)
        {
            // A frame may start between any two polls: what it takes must not depend on where.
            if (i > 0 && watch.TakeFrame()) Assert.Fail("a chord was seen before its Enter");
            watch.Poll(polls[i], altDownAfter[i]);
        }
        Assert.Equal(chord, watch.TakeFrame());
        Assert.False(watch.TakeFrame());
    }

    [Fact]
    public void While_another_screen_holds_the_window_only_the_window_keys_work_and_the_player_plays_again_after()
    {
        var rig = new DeskRig();
        rig.Step(30);
        rig.WindowTaken = true;
        rig.Dev.Tap(Key.Enter);
        rig.Dev.Tap(Key.F11);
        rig.Step();
        Assert.True(rig.Last.ToggleFullscreen);
        rig.Step(200);
        Assert.False(rig.InRun);
        Assert.True(rig.Input.PlayerPlays);

        rig.WindowTaken = false;
        rig.Dev.Tap(Key.Enter);
        Assert.True(rig.StepUntil(() => rig.InRun, 600), "START did not take the Enter once the window was the player's again");
    }

    [Fact]
    public void An_enter_that_came_with_an_alt_already_let_go_toggles_fullscreen_and_presses_no_control()
    {
        var rig = new DeskRig();
        rig.Step(5);
        rig.Dev.Tap(Key.Enter);
        rig.Dev.EnterWithAlt = true;
        rig.Step();
        Assert.True(rig.Last.ToggleFullscreen);
        rig.Step(200);
        Assert.False(rig.InRun);
    }

    [Theory]
    [InlineData(new[] { Key.F11 }, new Key[0])]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftAlt })]
    [InlineData(new[] { Key.KeypadEnter }, new[] { Key.RightAlt })]
    public void F11_and_alt_enter_toggle_fullscreen_and_store_it_under_the_program_s_own_key(Key[] tapped, Key[] held)
    {
        var rig = new DeskRig();
        rig.Step(5);
        var gameKeys = rig.Store.Snapshot();
        for (int round = 1; round <= 2; round++)
        {
            rig.Dev.Hold(held);
            rig.Dev.Tap(tapped);
            rig.Step();
            rig.Dev.Release(held);
            Assert.True(rig.Last.ToggleFullscreen);
            Assert.Equal(round == 1, rig.Input.Fullscreen);
            Assert.Equal(round == 1 ? 1 : 0, rig.Store.GetInt(DesktopInput.FullscreenKey, -1));
            rig.Step();
            Assert.False(rig.Last.ToggleFullscreen);
        }
        Assert.StartsWith("starsign.", DesktopInput.FullscreenKey);
        // The game's own keys are as they were, and Alt+Enter did not press the start button.
        Assert.Equal(gameKeys, rig.Store.Snapshot().Where(p => p.Key != DesktopInput.FullscreenKey));
        rig.Step(200);
        Assert.False(rig.InRun);
    }

    [Fact]
    public void F12_asks_for_a_screenshot_and_f9_switches_the_pause_on_focus_loss()
    {
        var rig = new DeskRig();
        rig.Step(2);
        Assert.False(rig.Last.Screenshot);
        rig.Dev.Tap(Key.F12);
        rig.Step();
        Assert.True(rig.Last.Screenshot);
        rig.Step();
        Assert.False(rig.Last.Screenshot);

        Assert.True(rig.Input.PauseOnFocusLoss);
        rig.Dev.Tap(Key.F9);
        rig.Step();
        Assert.False(rig.Input.PauseOnFocusLoss);
        Assert.Equal(0, rig.Store.GetInt(DesktopInput.PauseOnFocusLossKey, -1));
        Assert.Contains("OFF", rig.Input.Notice);
    }

    [Fact]
    public void A_gamepad_plugged_in_while_the_game_runs_is_picked_up_and_steers_at_once()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        var from = rig.ShipAt;
        rig.Dev.PadName = "Test Pad";
        rig.Dev.HoldPad(PadButton.DpadLeft);
        rig.Step(15);
        Assert.Contains(rig.World.Log.Lines, l => l.Contains("gamepad connected: Test Pad"));
        Assert.True(rig.ShipAt.X < from.X - 0.5f);
        rig.Dev.PadName = null;
        rig.Dev.ReleaseAll();
        rig.Step();
        Assert.Contains(rig.World.Log.Lines, l => l.Contains("gamepad disconnected: Test Pad"));
    }

    // ---- focus --------------------------------------------------------------------------------

    [Fact]
    public void Losing_focus_in_a_run_pauses_it_through_the_pause_button_once()
    {
        var rig = new DeskRig(seed: 4);
        rig.StartRun();
        rig.Dev.Focused = false;
        rig.Step();
        Assert.True(rig.Paused, "the pause button shows Play");
        Assert.Equal(0f, rig.World.Time.TimeScale);
        // Coming back and leaving again does not press the button a second time (which would resume).
        rig.Dev.Focused = true;
        rig.Step(3);
        rig.Dev.Focused = false;
        rig.Step(3);
        Assert.True(rig.Paused);
        // The player resumes with the button itself.
        rig.Dev.Focused = true;
        rig.Step();
        rig.World.Input.QueueClick(Names.PauseButton);
        rig.Step();
        Assert.False(rig.Paused);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void With_the_setting_off_or_on_the_start_screen_losing_focus_changes_nothing()
    {
        var store = new MemorySettings();
        store.SetInt(DesktopInput.PauseOnFocusLossKey, 0);
        var rig = new DeskRig(store, seed: 4);
        rig.StartRun();
        rig.Dev.Focused = false;
        rig.Step(5);
        Assert.False(rig.Paused);
        Assert.Equal(1f, rig.World.Time.TimeScale);

        var menus = new DeskRig();
        menus.Step(5);
        var options = menus.World.Find(Names.OptionsUI)!;
        menus.Dev.TapPad(PadButton.Start);
        menus.Dev.Focused = false;
        // Menus keep running: the panel slides in while the window is in the background.
        Assert.True(menus.StepUntil(() => options.Position.X == 0, 120));
        Assert.DoesNotContain(menus.World.Log.Lines, l => l.Contains("no active control"));
    }

    // ---- the demo -----------------------------------------------------------------------------

    // A fixed seed: the demo picks its own from the clock, and a test must play the same demo each time.
    private static Func<int, IInputDriver> CarelessPilot => _ => new Autopilot(7, 0.1f);

    [Fact]
    public void A_minute_without_input_on_the_start_screen_starts_the_demo_and_any_input_ends_it()
    {
        var rig = new DeskRig(pilot: CarelessPilot);
        // Input at 59 seconds starts the count again.
        rig.Step(59 * 60);
        rig.Dev.MouseActive = true;
        rig.Step();
        rig.Step(30 * 60);
        Assert.False(rig.Input.DemoActive);
        rig.Step(31 * 60);
        Assert.True(rig.Input.DemoActive);
        Assert.NotSame(rig.Store, rig.World.Settings);
        Assert.True(rig.StepUntil(() => rig.InRun, 400), "the pilot did not start a run");

        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.False(rig.Input.DemoActive);
        Assert.Same(rig.Store, rig.World.Settings);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        // Back on the start screen, and the key that woke it pressed nothing.
        rig.Step(300);
        Assert.False(rig.InRun);
        Assert.NotNull(rig.World.Find(Names.StartButton));
    }

    [Fact]
    public void No_demo_while_in_a_run_or_when_the_launch_turned_it_off()
    {
        var rig = new DeskRig(pilot: CarelessPilot) { Input = { AttractEnabled = false } };
        rig.Step(61 * 60);
        Assert.False(rig.Input.DemoActive);

        var playing = new DeskRig(pilot: CarelessPilot, seed: 4);
        playing.StartRun();
        // A run with no input: the ship is hit and lost, the scene reloads; the minute counts from there.
        playing.Step(30 * 60);
        Assert.False(playing.Input.DemoActive);
    }

    [Fact]
    public void A_whole_demo_leaves_the_player_s_stored_settings_byte_for_byte_unchanged()
    {
        var dir = ProgramTests.TempDir();
        var first = (IStoredSettings)SettingsStore.Open(dir, _ => { });
        // A player with a record and some progress, on a known ship.
        first.SetInt("MaxScore", 50);
        first.SetInt("AdCount", 1);
        first.SetInt("Aries", 2);
        first.SetInt("indexShip", 0);
        new DeskRig(first).Step(5);
        (first as IDisposable)?.Dispose();
        var before = Files(dir);
        Assert.NotEmpty(before);

        var store = SettingsStore.Open(dir, _ => { });
        var rig = new DeskRig(store, CarelessPilot, seed: 7);
        rig.Step(61 * 60);
        Assert.True(rig.Input.DemoActive);
        var demoStore = rig.World.Settings;
        // Play through a whole run of the demo, its loss and the reload after it, and the next start.
        var manager = rig.World.Find(Names.GameManager);
        // 30,000 frames: the first ship carries 10 lives since the fights fill the screen (6 before,
        // when a careless pilot's run ended within 15,000).
        Assert.True(rig.StepUntil(() => rig.World.Find(Names.GameManager) != manager, 30_000), "the demo run did not end");
        Assert.True(rig.StepUntil(() => rig.InRun, 600));
        Assert.Same(demoStore, rig.World.Settings);
        // The demo's own copy saw the run: a better record and the reload counter.
        Assert.True(demoStore.GetInt("MaxScore") > 50, $"demo record {demoStore.GetInt("MaxScore")}");
        Assert.Equal(2, demoStore.GetInt("AdCount"));

        rig.Dev.MouseActive = true;
        rig.Dev.MouseDown = true;
        rig.Step();
        rig.Dev.MouseDown = false;
        rig.Step(120);
        Assert.False(rig.Input.DemoActive);
        Assert.Equal(50, store.GetInt("MaxScore"));
        (store as IDisposable)?.Dispose();

        var after = Files(dir);
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), $"{name} changed");
    }

    private static Dictionary<string, byte[]> Files(string dir) =>
        Directory.GetFiles(dir, "settings.db*").ToDictionary(f => System.IO.Path.GetFileName(f), File.ReadAllBytes);
}
