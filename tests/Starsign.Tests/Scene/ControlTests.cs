/*
 * Drives the start screen's controls in a headless world and checks what each tap changes.
 * StartScreen loads a fresh world and runs it until the curtain is gone; a test then queues a
 * click by control name or feeds a raw InputFrame, steps some frames and reads the scene, settings
 * or app state. Queued input takes effect only when the runner steps, so frames must follow each
 * tap before anything is asserted.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Scene;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Scene;

/// <summary>Taps on the start screen's controls, after the curtain has lifted.</summary>
public sealed class ControlTests
{
    /// <summary>
    /// StartScreen runs this many frames before handing the world over, so that the tests do not
    /// act under the curtain.
    /// </summary>
    private const int CurtainFrames = 75;

    /// <summary>
    /// With null settings GameWorld supplies an empty store, so a test starts with no saved record,
    /// switches or ship progress.
    /// </summary>
    private static (World world, HeadlessRunner run) StartScreen(MemorySettings? settings = null)
    {
        var world = GameWorld.Load(settings);
        var run = new HeadlessRunner(world);
        GameWorld.Frames(run, CurtainFrames);
        return (world, run);
    }

    /// <summary>
    /// Reaches the label by child position, not name: the menu's hangar, its current-ship slot,
    /// then the slot's label. Reordering those children breaks it.
    /// </summary>
    private static string CurrentShipText(World world) =>
        GameWorld.Manager(world).UI.GetChild(Children.Hangar).GetChild(Children.CurrentShip).GetChild(Children.ShipLabel).Text!.Text;

    /// <summary>
    /// Searches the whole tree because World.Find passes over hidden objects. The first match in
    /// tree order is used, and a missing name throws.
    /// </summary>
    private static float X(World world, string name) => GameWorld.AllObjects(world).First(o => o.Name == name).Position.X;

    /// <summary>
    /// Each row holds a control, the frames to wait after its tap and a test of the result. Two
    /// frames do for an immediate change; the sliding panels get 60, since X must have come to rest
    /// at exactly 0. The sound and music rows read with a fallback of 1, so an unset key counts as
    /// on and cannot pass as switched off.
    /// </summary>
    public static TheoryData<string, int, Func<World, bool>> Taps => new()
    {
        { Names.ShipRight, 2, w => CurrentShipText(w) == "Defeat Aries three times" },
        { Names.ShipLeft, 2, w => CurrentShipText(w) == "Watch more than 30 adverts" },
        { "SoundOff_B", 2, w => w.Settings.GetInt("activeSound", 1) == 0 && GameWorld.Manager(w).SoundOn_B.Image!.Color.R == 1f },
        { "MusicOff_B", 2, w => w.Settings.GetInt("activeMusic", 1) == 0 && GameWorld.Manager(w).MusicOff_B.Image!.Color.R < 1f },
        { "OptionsButton", 60, w => X(w, Names.OptionsUI) == 0 && !GameWorld.Manager(w).MaxScore.ActiveSelf },
        { "StatsButton", 60, w => X(w, Names.StatsUI) == 0 },
        { "LinkButton", 2, w => w.App.OpenedLinks.SequenceEqual([SampleScene.LinkAddress]) },
        { "QuitButton", 2, w => w.App.QuitRequested },
        { "MusicStart", 70, w => w.Find(Names.AudioManager)!.Audio!.IsPlaying && w.Find(Names.AudioManager)!.Audio!.Volume == 1f },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Each_control_clicks_and_does_its_job(string control, int frames, Func<World, bool> done)
    {
        var (world, run) = StartScreen();
        // Taken before the tap, because Find would return null if the tap hid the control.
        var source = world.Find(control)!.Audio!;
        // The result must not hold yet, or the row would pass without the tap doing anything.
        Assert.False(done(world));

        world.Input.QueueClick(control);
        GameWorld.Frames(run, frames);

        Assert.True(done(world), control);
        // Exactly one click sound also shows that a single tap was not handled twice.
        Assert.Equal(1, source.OneShotCount);
        Assert.Equal("Click", source.LastOneShot!.Name);
    }

    [Fact]
    public void A_tap_on_a_panel_never_reaches_the_start_screen_under_it()
    {
        var (world, run) = StartScreen();
        world.Input.QueueClick("OptionsButton");
        GameWorld.Frames(run, 60);

        // A real press and release where the start button lies under the open panel.
        var at = world.Find(Names.StartButton)!.Position;
        // A pointer press is resolved by position, so the open panel can block it; QueueClick
        // names its target and would not test what lies on top. Press and release take separate
        // frames to form a tap.
        run.Step(new InputFrame { PointerHeld = true, Pointer = new(at.X, at.Y) });
        run.Step(new InputFrame { PointerHeld = false, Pointer = new(at.X, at.Y) });
        GameWorld.Frames(run, 60);

        Assert.Null(world.FindWithTag(Tags.Player));
        // The silent source shows that the button did not receive the tap at all, beyond the run
        // not having started.
        Assert.Equal(0, world.Find(Names.StartButton)!.Audio!.OneShotCount);
    }

    [Fact]
    public void The_back_key_slides_the_options_panel_in_and_its_back_button_out()
    {
        var (world, run) = StartScreen();
        run.Step(new InputFrame { BackPressed = true });
        GameWorld.Frames(run, 60);
        Assert.Equal(0, X(world, Names.OptionsUI));

        world.Input.QueueClick("OptionsBack");
        GameWorld.Frames(run, 60);
        // The panel must return to the exact position the scene gave it, and the record text
        // hidden while it was open must show again.
        Assert.Equal(SampleScene.OptionsRestX, X(world, Names.OptionsUI));
        Assert.True(GameWorld.Manager(world).MaxScore.ActiveSelf);
    }

    [Fact]
    public void The_start_button_flies_ship_zero_and_the_pause_button_freezes_the_game()
    {
        var (world, run) = StartScreen();
        world.Input.QueueClick(Names.StartButton);
        GameWorld.Frames(run, 60);

        var ship = world.FindWithTag(Tags.Player);
        Assert.NotNull(ship);
        Assert.Equal("Ship0(Clone)", ship!.Name);
        Assert.Same(world.Find("SpaceShipBuffer"), ship.Parent);
        var gm = GameWorld.Manager(world);
        Assert.False(gm.UI.ActiveSelf);
        Assert.True(gm.scoreText.SceneObject.ActiveSelf);
        Assert.True(gm.Spawners.ActiveSelf);
        // Disabled icons carry the same tag, so only enabled ones are counted: one for each life
        // of the first ship design.
        Assert.Equal(ShipDesigns.All[0].Life, world.FindAllWithTag(Tags.Lifes).Count(l => l.Image!.Enabled));

        world.Input.QueueClick(Names.PauseButton);
        run.Step(default);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal("Play", world.Find(Names.PauseButton)!.Image!.Sprite!.Name);
        // The second tap has to work at time scale 0, so button input must not depend on game time
        // passing.
        world.Input.QueueClick(Names.PauseButton);
        run.Step(default);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void A_locked_ship_shows_the_alert_instead_of_starting()
    {
        var (world, run) = StartScreen();
        world.Input.QueueClick(Names.ShipRight);
        // The step lets the ship change take effect before the start button is tapped; the ship
        // now shown is a locked one.
        run.Step(default);
        world.Input.QueueClick(Names.StartButton);
        GameWorld.Frames(run, 30);

        Assert.Null(world.FindWithTag(Tags.Player));
        var alert = GameWorld.Manager(world).AlertText;
        Assert.True(alert.SceneObject.ActiveInHierarchy);
        Assert.True(alert.Enabled);
        Assert.Equal(SampleScene.LockedText, alert.Text);
    }
}
