using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;

namespace Starsign.Input;

/// <summary>
/// Turns the player's keyboard, mouse, gamepad and window focus into the game's input: the
/// pointer and back key of the frame and taps on the scene's controls. It never touches a rule
/// of the game; everything it does, a finger on the screen could do too. The jobs live apart:
/// <see cref="WindowKeys"/> (fullscreen, screenshot, switches), <see cref="PointerTaps"/> (every
/// click once), <see cref="ShipSteering"/> (keys and pad in a run), <see cref="MenuFocus"/>
/// (keys and pad on the menus) and <see cref="DemoMode"/> (the attract mode).
/// <list type="bullet">
/// <item>In a run, the pause key, Escape and the pad's Start tap the pause button; the game's
/// back key stays for the start screen.</item>
/// <item>A window that loses focus during a run the player flies pauses it through the pause
/// button; a run the pilot flies goes on.</item>
/// </list>
/// </summary>
public sealed class DesktopInput
{
    public const string FullscreenKey = WindowKeys.FullscreenKey;
    public const string PauseOnFocusLossKey = WindowKeys.PauseOnFocusLossKey;
    public const float SteerSpeed = ShipSteering.SteerSpeed;
    public const float MaxLead = ShipSteering.MaxLead;
    public const double AttractSeconds = DemoMode.AttractSeconds;
    public const string DemoLabel = "DEMO";

    private readonly World world;
    private readonly WindowKeys windowKeys;
    private readonly PointerTaps taps = new();
    private readonly ShipSteering steering = new();
    private readonly MenuFocus menus;
    private readonly DemoMode demo;
    private bool wasFocused = true;
    private string? padName;
    private bool mouseSwallowed;

    /// <param name="store">The player's stored settings: what <see cref="World.Settings"/> is outside the demo.</param>
    /// <param name="pilotFactory">Makes the demo's pilot from a seed; null, no demo.</param>
    /// <param name="firstScene">The scene of the start screen, loaded for the demo and after it.</param>
    public DesktopInput(World world, IStoredSettings store, Func<int, IInputDriver>? pilotFactory, string? firstScene)
    {
        this.world = world;
        windowKeys = new WindowKeys(world, store);
        // Over a paused run the round is the pause menu's: the run's own pause button lies under its veil.
        menus = new MenuFocus(world) { Holding = () => GameStatus.Paused(world) ? world.Find(Game.Scene.SceneContract.Names.PauseMenu) : null };
        demo = new DemoMode(world, pilotFactory, firstScene);
        Keys = new KeyBindings(store);
        Page = new ControlsPage(Keys);
        GameEvents.Of(world).Listen(OnGameEvent);
    }

    public KeyBindings Keys { get; }

    /// <summary>The page of controls, opened by CONTROLS in the options.</summary>
    public ControlsPage Page { get; }

    private void OnGameEvent(in GameEvent e)
    {
        if (e.Kind == GameEventKind.ControlsAsked && PlayerPlays && !demo.Active) Page.Open();
    }

    /// <summary>Off for scripted and autoplayed launches, whose runs must go as they were written.</summary>
    public bool AttractEnabled
    {
        get => demo.Enabled;
        set => demo.Enabled = value;
    }

    /// <summary>
    /// Whether the player at the window plays: off for scripted and autoplayed launches, whose
    /// game frames take their input from the drivers alone, as headless, so the same seed and
    /// script give the same game in a window and without one (and a focus loss pauses nothing).
    /// The window's own keys still work.
    /// </summary>
    public bool PlayerPlays { get; set; } = true;

    /// <summary>Whether the window is fullscreen now (the window sets it at start-up).</summary>
    public bool Fullscreen
    {
        get => windowKeys.Fullscreen;
        set => windowKeys.Fullscreen = value;
    }

    public bool StoredFullscreen => windowKeys.StoredFullscreen;

    public bool PauseOnFocusLoss => windowKeys.PauseOnFocusLoss;

    public bool DemoActive => demo.Active;

    /// <summary>Plays the best recorded run as the demo when there is one (the replays set it).</summary>
    public Func<bool>? PlayBestRun
    {
        get => demo.PlayBestRun;
        set => demo.PlayBestRun = value;
    }

    public double IdleSeconds => demo.IdleSeconds;

    /// <summary>The menu control that confirm presses, once the keys or a pad have been used.</summary>
    public Button? FocusedButton => menus.Focused;

    /// <summary>Where the focus frame shows, in canvas pixels (a scene control or one of the window's), or null.</summary>
    public System.Drawing.RectangleF? FocusFrame => menus.FrameBox;

    /// <summary>The window's own controls that the keys reach beside the scene's (see <see cref="MenuFocus.WindowControls"/>).</summary>
    public List<Action<List<WindowControl>>> WindowControls => menus.WindowControls;

    /// <summary>The name of the focused control, even while its frame is hidden.</summary>
    public string? Focus => menus.Name;

    /// <summary>A short message for the player, shown for a moment.</summary>
    public string? Notice => windowKeys.Notice;

    public void Say(string text) => windowKeys.Say(text);

    /// <summary>
    /// The window was taken over for a while (the replays): the menu focus, the steering and a
    /// press still held start afresh, so nothing done there carries into the game.
    /// </summary>
    public void Interrupt(bool mouseDown)
    {
        // The focus keeps its place (back from a page it is on the button that opened it), its frame hidden.
        menus.Hide();
        steering.Reset();
        taps.Forget(mouseDown);
        mouseSwallowed = mouseDown;
    }

    private bool held, keysLast;

    /// <summary>
    /// Says, each frame, whether another screen holds the window (a page, a replay, the hit map);
    /// a change interrupts. Given back to a player of the keys, the frame shows where the focus is.
    /// </summary>
    public void Held(bool byAnother, bool mouseDown)
    {
        if (byAnother == held) return;
        held = byAnother;
        Interrupt(mouseDown);
        if (!byAnother && keysLast && !GameStatus.InRun(world)) menus.ShowOnNextRead = true;
    }

    /// <summary>Whether the keys (or a pad) were used last, rather than the mouse.</summary>
    private void SeeHands(IDeviceInput dev)
    {
        if (dev.MouseActive) keysLast = false;
        else if (dev.AnyKeyPressed || AnyPadPress(dev)) keysLast = true;
    }

    /// <param name="windowTaken">Another screen holds the window (the replays): only the window's own keys are read.</param>
    /// <summary>The share of real time the game runs at (below 1 only in an assisted practice).</summary>
    public Func<double> GameSpeed { get; set; } = () => 1;

    public DesktopCommands Frame(IDeviceInput dev, ViewMapping view, double dt, ref InputFrame frame, bool windowTaken = false)
    {
        // A key being bound is not also the window's key.
        var cmd = Page.Capturing ? default : windowKeys.Read(dev, Keys, dt);
        WatchPad(dev);
        SeeHands(dev);
        Held(windowTaken, dev.MouseDown);
        if (!PlayerPlays || windowTaken) return cmd;
        if (Page.IsOpen) return ReadPage(dev, view, ref frame, cmd);

        var stick = ShipSteering.DeadZoned(dev.LeftStick);
        // A screenshot is not play: it can catch the demo without ending it.
        bool screenshotOnly = dev.KeysPressed.Count == 1 && Keys.Pressed(dev, KeyAction.Screenshot);
        bool activity = (dev.AnyKeyPressed && !screenshotOnly) || dev.MouseActive || dev.MouseDown || AnyPadPress(dev)
                        || stick != Vector2.Zero || ShipSteering.Direction(dev, Keys, Vector2.Zero) != Vector2.Zero;

        if (demo.Active)
        {
            if (activity)
            {
                demo.Stop();
                // The touch that ends the demo does nothing else, not even on the start screen.
                frame = new InputFrame { Pointer = view.WindowToWorld(dev.Mouse), AnyActivity = true };
                mouseSwallowed = dev.MouseDown;
                taps.Forget(dev.MouseDown);
                menus.Track(stick);
                return cmd;
            }
            demo.Drive(ref frame);
            return cmd;
        }

        bool held = taps.Next(dev.MouseDown, dev.MousePresses);
        if (mouseSwallowed && !held) mouseSwallowed = false;
        frame.Pointer = view.WindowToWorld(dev.Mouse);
        frame.PointerHeld = held && !mouseSwallowed;
        frame.BackPressed = false;
        frame.AnyActivity = activity;

        bool inRun = GameStatus.InRun(world);
        bool back = Keys.Pressed(dev, KeyAction.Back);
        if (inRun)
        {
            // In a run the desktop's Escape is the pause (a step back in its menu), as the pause key is.
            bool pause = Keys.Pressed(dev, KeyAction.Pause) || dev.PadPressed(PadButton.Start);
            // Paused by a key, the menu shows the frame where confirm will act.
            if ((pause || back) && !GameStatus.Paused(world))
            {
                // The menu opens on its first control, wherever the focus was left before.
                menus.Forget();
                menus.ShowOnNextRead = true;
            }
            if (pause) menus.Tap(GameStatus.PauseControl);
            else if (back || (dev.PadPressed(PadButton.B) && GameStatus.Paused(world))) menus.Tap(GameStatus.BackControl(world));
        }
        else if (back || dev.PadPressed(PadButton.Start) || dev.PadPressed(PadButton.B))
        {
            // On an open panel a step back closes it (its BACK), rather than open OPTIONS over it.
            if (GameStatus.OpenPanelBack(world) is { } close) menus.Tap(close);
            else frame.BackPressed = true;
            // The keys are in use: the frame shows where confirm will act.
            menus.ShowOnNextRead = true;
        }

        bool confirm = Keys.Pressed(dev, KeyAction.Confirm) && !windowKeys.AltEnter;
        if (inRun && !GameStatus.Paused(world))
        {
            menus.Hide();
            menus.Track(stick);
            // An assisted practice's slower game: the keys steer at the game's pace, as the finger's ship follows.
            steering.Steer(ShipSteering.Direction(dev, Keys, stick), GameStatus.ShipPosition(world), world.Time.TimeScale, dt * GameSpeed(), ref frame);
        }
        else
        {
            steering.Reset();
            menus.Read(dev, Keys, stick, confirm, GameStatus.PreferredControl(world), GameStatus.HangarControls(world));
        }

        bool focused = dev.Focused;
        if (wasFocused && !focused && inRun && PauseOnFocusLoss && !GameStatus.Paused(world))
        {
            world.Log.Write("the window lost focus: the run is paused");
            menus.Tap(GameStatus.PauseControl);
        }
        wasFocused = focused;

        demo.Tick(activity, dt);
        if (demo.Active)
        {
            steering.Reset();
            menus.Forget();
        }
        return cmd;
    }

    /// <summary>While the page of controls is open it takes every input; the game gets none.</summary>
    private DesktopCommands ReadPage(IDeviceInput dev, ViewMapping view, ref InputFrame frame, DesktopCommands cmd)
    {
        var m = dev.Mouse;
        Page.Read(dev, new Vector2((m.X - view.OffsetX) / view.Scale, (m.Y - view.OffsetY) / view.Scale));
        frame.PointerHeld = false;
        frame.BackPressed = false;
        frame.AnyActivity = true;
        menus.Track(ShipSteering.DeadZoned(dev.LeftStick));
        if (!Page.IsOpen)
        {
            // The click or key that closed the page does nothing underneath.
            taps.Forget(dev.MouseDown);
            mouseSwallowed = dev.MouseDown;
        }
        return cmd;
    }

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private static bool AnyPadPress(IDeviceInput dev)
    {
        foreach (var b in PadButtons)
            if (dev.PadPressed(b)) return true;
        return false;
    }

    private void WatchPad(IDeviceInput dev)
    {
        var name = dev.PadName;
        if (name == padName) return;
        if (name is not null) world.Log.Write($"gamepad connected: {name}");
        else world.Log.Write($"gamepad disconnected: {padName}");
        padName = name;
    }
}
