/*
 * Checks how keys are bound to actions, on three levels: KeyBindings alone over a store in memory,
 * ControlsPage read directly from fake devices, and the page inside the whole scene through
 * DeskRig. Input put on the fake devices has an effect only when a frame is read or stepped, so a
 * tap comes first, then the frame, then the asserts. Where a test needs the next launch, it builds
 * a second KeyBindings on the same store, which can know only what the first one wrote. Each test
 * builds its own store and rig, so none depends on another having run.
 */
using System.Numerics;
using Starsign.Engine.Settings;
using Starsign.Input;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Desktop;

/// <summary>The keyboard bindings and the page that changes them.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// Flattens both boxes of every action into one list. Empty boxes are dropped because several
    /// may hold Key.None at once; whatever repeats after that is a real key serving two boxes.
    /// </summary>
    private static IEnumerable<Key> AllBound(KeyBindings keys) =>
        KeyBindings.Actions.SelectMany(a => new[] { keys[a, 0], keys[a, 1] }).Where(k => k != Key.None);

    [Fact]
    public void Binding_a_key_another_action_holds_swaps_them_and_no_key_ever_serves_two_actions()
    {
        var store = new MemorySettings();
        var keys = new KeyBindings(store);
        Assert.Equal(Key.P, keys[KeyAction.Pause, 0]);
        // Pause holds P and steer left holds Left, so the swap hands P to steer left and neither
        // action loses a key.
        Assert.True(keys.Bind(KeyAction.Pause, 0, Key.Left));
        Assert.Equal(Key.Left, keys[KeyAction.Pause, 0]);
        Assert.Equal(Key.P, keys[KeyAction.SteerLeft, 0]);
        // Reserved keys are refused and change nothing.
        Assert.False(keys.Bind(KeyAction.Confirm, 0, Key.M));
        Assert.False(keys.Bind(KeyAction.Confirm, 1, Key.Tab));
        Assert.Equal(Key.Enter, keys[KeyAction.Confirm, 0]);

        // The fixed seed gives the same 500 binds in every run, so a failure can be repeated.
        // Bind's result is ignored because some of these binds may rightly be refused; the two
        // rules below must hold either way.
        var random = new Random(3);
        var bindable = Enum.GetValues<Key>().Where(k => !KeyBindings.Reserved.Contains(k)).ToArray();
        for (int i = 0; i < 500; i++)
        {
            keys.Bind(KeyBindings.Actions[random.Next(KeyBindings.Actions.Length)], random.Next(2), bindable[random.Next(bindable.Length)]);
            var bound = AllBound(keys).ToList();
            Assert.Equal(bound.Count, bound.Distinct().Count());
            // Only the second box may be empty; an action without a first key would break this
            // rule.
            Assert.All(KeyBindings.Actions, a => Assert.NotEqual(Key.None, keys[a, 0]));
        }
        // What is stored is what is bound, read back by the next launch.
        var again = new KeyBindings(store);
        Assert.All(KeyBindings.Actions, a => Assert.Equal((keys[a, 0], keys[a, 1]), (again[a, 0], again[a, 1])));
        // Nothing but the bindings writes to this store, so a name without the prefix would come
        // from them and could clash with the game's own settings.
        Assert.All(store.Snapshot().Select(p => p.Key), k => Assert.StartsWith(KeyBindings.KeyPrefix, k));

        keys.ResetToDefaults();
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.DefaultOf(a), (keys[a, 0], keys[a, 1])));
    }

    [Theory]
    // An empty second box given another action's first key: that action's second key steps up.
    [InlineData(KeyAction.Screenshot, Key.Enter, KeyAction.Confirm, Key.KeypadEnter, Key.None)]
    [InlineData(KeyAction.Pause, Key.Left, KeyAction.SteerLeft, Key.A, Key.None)]
    public void An_empty_second_box_given_a_first_key_never_leaves_that_action_without_a_first_key(
        KeyAction binding, Key key, KeyAction holder, Key holderFirst, Key holderSecond)
    {
        var store = new MemorySettings();
        var keys = new KeyBindings(store);
        // A plain swap would put the empty box's Key.None into the holder's first box. In the
        // first row Confirm has Enter and KeypadEnter: Screenshot takes Enter, KeypadEnter moves
        // up to box 0, and box 1 is left empty.
        Assert.True(keys.Bind(binding, 1, key));
        Assert.Equal(key, keys[binding, 1]);
        Assert.Equal((holderFirst, holderSecond), (keys[holder, 0], keys[holder, 1]));

        // The next launch reads the same keys back, the new binding included.
        var again = new KeyBindings(store);
        Assert.All(KeyBindings.Actions, a => Assert.Equal((keys[a, 0], keys[a, 1]), (again[a, 0], again[a, 1])));
    }

    [Fact]
    public void A_first_key_that_is_its_actions_only_key_cannot_be_taken_by_an_empty_second_box()
    {
        var keys = new KeyBindings(new MemorySettings());
        // Pause has P only; Fullscreen's second box is empty.
        Assert.False(keys.Bind(KeyAction.Fullscreen, 1, Key.P));
        // A refusal must leave both actions as they were, not just return false.
        Assert.Equal((Key.P, Key.None), (keys[KeyAction.Pause, 0], keys[KeyAction.Pause, 1]));
        Assert.Equal((Key.F11, Key.None), (keys[KeyAction.Fullscreen, 0], keys[KeyAction.Fullscreen, 1]));
        // Nor can an action's own empty second box take its first key away.
        Assert.False(keys.Bind(KeyAction.Pause, 1, Key.P));
        Assert.Equal((Key.P, Key.None), (keys[KeyAction.Pause, 0], keys[KeyAction.Pause, 1]));
    }

    [Fact]
    public void While_picking_a_key_a_refused_one_is_said_at_the_foot_of_the_page_and_the_pick_goes_on()
    {
        var keys = new KeyBindings(new MemorySettings());
        var page = new ControlsPage(keys);
        var dev = new FakeDevices();
        // Plays one frame in the order DeskRig.Step uses: devices set, page read, frame ended.
        void Press(Key key)
        {
            dev.Tap(key);
            page.Read(dev, Vector2.Zero);
            dev.EndFrame();
        }
        page.Open();
        // Uses the enum's number as the count of steps down, which works only while the page lists
        // its rows in enum order and opens on the first one.
        for (int i = 0; i < (int)KeyAction.Pause; i++) Press(Key.Down);
        // Right moves to Pause's second box, which is empty. That is why P is refused below:
        // moving it there would leave the first box with nothing.
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal("PRESS THE NEW KEY - ESC: NO CHANGE", page.FootLine);

        Press(Key.P);
        Assert.True(page.Capturing);
        Assert.Equal("P IS PAUSE'S ONLY KEY: PICK ANOTHER", page.FootLine);
        Press(Key.M);
        Assert.Equal("M IS THE WINDOW'S OWN: PICK ANOTHER", page.FootLine);

        Press(Key.Q);
        Assert.False(page.Capturing);
        Assert.Equal("Q: PAUSE", page.FootLine);
        Assert.Equal((Key.P, Key.Q), (keys[KeyAction.Pause, 0], keys[KeyAction.Pause, 1]));
    }

    [Fact]
    public void Stored_keys_that_are_unknown_reserved_or_taken_twice_fall_back_to_the_defaults()
    {
        var store = new MemorySettings();
        // The bad values go straight into the store, before KeyBindings is built, since Bind would
        // refuse or swap them. They are a number that is no known key, a reserved key, and a key
        // steer up holds by default.
        store.SetInt(KeyBindings.StoredKey(KeyAction.Pause, 0), 99999);
        store.SetInt(KeyBindings.StoredKey(KeyAction.Screenshot, 0), (int)Key.M);
        store.SetInt(KeyBindings.StoredKey(KeyAction.Back, 0), (int)Key.Up);
        var keys = new KeyBindings(store);
        Assert.Equal(Key.P, keys[KeyAction.Pause, 0]);
        Assert.Equal(Key.F12, keys[KeyAction.Screenshot, 0]);
        // Up is steer up's already: back keeps its own key.
        Assert.Equal(Key.Escape, keys[KeyAction.Back, 0]);
        var bound = AllBound(keys).ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }

    /// <summary>
    /// Opens the page through its button on the start screen. The click is only queued, so the Step
    /// after it is what opens the page.
    /// </summary>
    private static DeskRig PageOpen()
    {
        var rig = new DeskRig(seed: 4);
        rig.Step(3);
        rig.World.Input.QueueClick("ControlsButton");
        rig.Step();
        Assert.True(rig.Input.Page.IsOpen);
        return rig;
    }

    [Fact]
    public void On_the_page_a_new_key_is_picked_with_the_keys_stored_and_steers_in_the_next_run()
    {
        var rig = PageOpen();
        // Remembers which ship the hangar shows, since the same arrow keys turn the hangar when no
        // page is open.
        int hangar = rig.World.Find(Names.GameManager)!.Get<Starsign.Game.Flow.GameManager>()!.indexSpaceships;
        rig.Dev.Tap(Key.Down);
        rig.Step();
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.True(rig.Input.Page.Capturing);
        rig.Dev.Tap(Key.L);
        rig.Step();
        Assert.False(rig.Input.Page.Capturing);
        Assert.Equal(Key.L, rig.Input.Keys[KeyAction.SteerRight, 0]);
        // The name is spelled out rather than built with StoredKey, so a change to it fails here;
        // players' saved keys would no longer be found under a new name.
        Assert.Equal((int)Key.L, rig.Store.GetInt("starsign.key.steerRight"));
        // The arrows worked the page, not the hangar under it.
        Assert.Equal(hangar, rig.World.Find(Names.GameManager)!.Get<Starsign.Game.Flow.GameManager>()!.indexSpaceships);
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        Assert.False(rig.Input.Page.IsOpen);
        // Escape closed the page only: the options panel did not open.
        rig.Step(60);
        // The open options panel rests at X 0, so any other X after 60 frames means it stayed
        // shut.
        Assert.NotEqual(0f, rig.World.Find(Names.OptionsUI)!.Position.X);

        rig.StartRun();
        var from = rig.ShipAt;
        rig.Dev.Hold(Key.L);
        rig.Step(20);
        Assert.True(rig.ShipAt.X > from.X + 1f, $"L did not steer right: {from} to {rig.ShipAt}");
        rig.Dev.ReleaseAll();
        // L is let go first; otherwise it would still hold the pointer and hide whether Right
        // does.
        rig.Dev.Hold(Key.Right);
        rig.Step(20);
        Assert.False(rig.Held.PointerHeld, "the old key still steers");
    }

    [Fact]
    public void Escape_cancels_a_pick_reserved_keys_are_refused_and_the_second_key_can_be_cleared_by_mouse_and_keys()
    {
        var rig = PageOpen();
        var page = rig.Input.Page;
        // Pause, second slot, by mouse.
        var slot = ControlsPage.Slots[1];
        var canvas = new Vector2(slot.x + slot.w / 2, ControlsPage.RowTop + 4 * ControlsPage.RowHeight);
        // Turns a canvas point into a window point: scale first, then add the offset. With an
        // offset of 10 and a scale of 2, canvas 100 becomes 210.
        rig.Dev.Mouse = new Vector2(rig.View.OffsetX + canvas.X * rig.View.Scale, rig.View.OffsetY + canvas.Y * rig.View.Scale);
        rig.Dev.Click();
        rig.Step();
        Assert.Equal((4, 1), (page.Row, page.Slot));
        Assert.True(page.Capturing);
        rig.Dev.Tap(Key.M);
        rig.Step();
        Assert.True(page.Capturing, "a reserved key is refused and the page still waits");
        Assert.Contains("WINDOW'S OWN", page.Message);
        Assert.False(rig.Last.ToggleMute, "M did not mute while it was being refused");
        // During a pick Escape ends only the pick; it takes another Escape, with no pick going on,
        // to close the page.
        rig.Dev.Tap(Key.Escape);
        rig.Step();
        Assert.False(page.Capturing);
        Assert.True(page.IsOpen);
        Assert.Equal(Key.None, rig.Input.Keys[KeyAction.Pause, 1]);

        // The cancelled pick left the selection on Pause's second box, so Enter starts a new pick
        // there.
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        rig.Dev.Tap(Key.Space);
        rig.Step();
        Assert.Equal(Key.Space, rig.Input.Keys[KeyAction.Pause, 1]);
        rig.Dev.Tap(Key.Delete);
        rig.Step();
        Assert.Equal(Key.None, rig.Input.Keys[KeyAction.Pause, 1]);

        // Reset, then back, from the keys.
        rig.Input.Keys.Bind(KeyAction.Pause, 0, Key.K);
        // The selection is still on Pause's row, so five steps pass the actions below it and land
        // on the reset row.
        for (int i = 0; i < 5; i++)
        {
            rig.Dev.Tap(Key.Down);
            rig.Step();
        }
        Assert.Equal(ControlsPage.ResetRow, page.Row);
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.Equal(Key.P, rig.Input.Keys[KeyAction.Pause, 0]);
        rig.Dev.Tap(Key.Down);
        rig.Step();
        rig.Dev.Tap(Key.Enter);
        rig.Step();
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_the_old_one_does_not()
    {
        var store = new MemorySettings();
        // These bindings are dropped at once, so the rig can learn of K only from the store.
        new KeyBindings(store).Bind(KeyAction.Pause, 0, Key.K);
        var rig = new DeskRig(store, seed: 4);
        rig.StartRun();
        rig.Dev.Tap(Key.P);
        rig.Step();
        Assert.False(rig.Paused);
        rig.Dev.Tap(Key.K);
        rig.Step();
        Assert.True(rig.Paused);
    }
}
