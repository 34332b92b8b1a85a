using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine;
using Starsign.Game.Flow;
using Starsign.Game.Ui;

namespace Starsign.Input;

/// <summary>What the window itself must do after a frame's input.</summary>
public struct DesktopCommands
{
    public bool ToggleFullscreen;
    public bool Screenshot;
}

/// <summary>
/// Turns the player's keyboard, mouse, gamepad and window focus into the game's input: the
/// pointer and back key of the frame and taps on the scene's controls. It never touches a rule
/// of the game; everything it does, a finger on the screen could do too.
/// <list type="bullet">
/// <item>In a run, the arrows, WASD, the d-pad and the left stick move the point the ship
/// follows, with the pointer held while they are used; P and the pad's Start tap the pause button.</item>
/// <item>On the start screen, the arrows turn the hangar, up and down (or Tab) move the focus
/// between the controls one can reach, Enter or the pad's A presses the focused one, and the pad's
/// Start or B is the back key.</item>
/// <item>F11 and Alt+Enter toggle fullscreen, F12 asks for a screenshot, F9 switches the pause on
/// focus loss.</item>
/// <item>A window that loses focus during a run pauses it through the pause button.</item>
/// <item>A minute without input on the start screen starts the demo: the pilot plays on a copy
/// of the stored settings in memory until the player touches anything.</item>
/// </list>
/// </summary>
public sealed class DesktopInput
{
    /// <summary>The program's own stored keys; the game never reads them.</summary>
    public const string FullscreenKey = "starsign.fullscreen";
    public const string PauseOnFocusLossKey = "starsign.pauseOnFocusLoss";

    /// <summary>How fast the keys and a full stick move the followed point, in world units a second.</summary>
    public const float SteerSpeed = 7f;

    /// <summary>How far the followed point may run ahead of the ship (a hit ship does not follow).</summary>
    public const float MaxLead = 1.2f;

    public const float StickDeadZone = 0.25f;

    /// <summary>A stick pushed past this on the start screen counts as one press of that direction.</summary>
    public const float StickFlick = 0.6f;

    public const double AttractSeconds = 60;

    public const string DemoLabel = "DEMO";

    private const double NoticeSeconds = 2.5;

    private readonly World world;
    private readonly IStoredSettings store;
    private readonly Func<int, IInputDriver>? pilotFactory;
    private readonly string? firstScene;
    private readonly List<Button> reachable = new();

    private bool steering;
    private Vector2 point;
    private string? focus;
    private Vector2 lastStick;
    private bool wasFocused = true;
    private string? padName;
    private bool mouseSwallowed;
    private double idle;
    private IInputDriver? pilot;
    private InputFrame demoFrame;
    private int demoRuns;
    private double noticeLeft;

    /// <param name="store">The player's stored settings: what <see cref="World.Settings"/> is outside the demo.</param>
    /// <param name="pilotFactory">Makes the demo's pilot from a seed; null, no demo.</param>
    /// <param name="firstScene">The scene of the start screen, loaded for the demo and after it.</param>
    public DesktopInput(World world, IStoredSettings store, Func<int, IInputDriver>? pilotFactory, string? firstScene)
    {
        this.world = world;
        this.store = store;
        this.pilotFactory = pilotFactory;
        this.firstScene = firstScene;
    }

    /// <summary>Off for scripted and autoplayed launches, whose runs must go as they were written.</summary>
    public bool AttractEnabled { get; set; } = true;

    /// <summary>
    /// Whether the player at the window plays: off for scripted and autoplayed launches, whose
    /// game frames take their input from the drivers alone, as headless, so the same seed and
    /// script give the same game in a window and without one. The window's own keys still work.
    /// </summary>
    public bool PlayerPlays { get; set; } = true;

    /// <summary>Whether the window is fullscreen now (the window sets it at start-up).</summary>
    public bool Fullscreen { get; set; }

    public bool StoredFullscreen => store.GetInt(FullscreenKey, 0) != 0;

    public bool PauseOnFocusLoss => store.GetInt(PauseOnFocusLossKey, 1) != 0;

    public bool DemoActive => pilot is not null;

    public double IdleSeconds => idle;

    /// <summary>The start-screen control that Enter presses, once the keys or a pad have been used.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>The name of the focused control, even while its frame is hidden.</summary>
    public string? Focus => focus;

    /// <summary>A short message for the player, shown for a moment.</summary>
    public string? Notice { get; private set; }

    public DesktopCommands Frame(IDeviceInput dev, ViewMapping view, double dt, ref InputFrame frame)
    {
        var cmd = new DesktopCommands();
        // An Alt let go in the same frame as the Enter it went with still counts.
        bool alt = dev.KeyDown(Key.LeftAlt) || dev.KeyDown(Key.RightAlt) || dev.KeyPressed(Key.LeftAlt) || dev.KeyPressed(Key.RightAlt);
        bool enter = dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter);
        if (dev.KeyPressed(Key.F11) || (alt && enter))
        {
            cmd.ToggleFullscreen = true;
            Fullscreen = !Fullscreen;
            store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        }
        if (dev.KeyPressed(Key.F12)) cmd.Screenshot = true;
        if (dev.KeyPressed(Key.F9))
        {
            bool on = !PauseOnFocusLoss;
            store.SetInt(PauseOnFocusLossKey, on ? 1 : 0);
            Say(on ? "PAUSE ON FOCUS LOSS: ON" : "PAUSE ON FOCUS LOSS: OFF");
        }
        if (noticeLeft > 0 && (noticeLeft -= dt) <= 0) Notice = null;
        WatchPad(dev);
        if (!PlayerPlays) return cmd;

        var stick = DeadZoned(dev.LeftStick);
        // A screenshot is not play: it can catch the demo without ending it.
        bool activity = (dev.AnyKeyPressed && !dev.KeyPressed(Key.F12)) || dev.MouseActive || dev.MouseDown || AnyPadPress(dev)
                        || stick != Vector2.Zero || SteerDirection(dev, Vector2.Zero) != Vector2.Zero;

        if (pilot is not null)
        {
            if (activity)
            {
                StopDemo();
                // The touch that ends the demo does nothing else, not even on the start screen.
                frame = new InputFrame { Pointer = view.WindowToWorld(dev.Mouse), AnyActivity = true };
                mouseSwallowed = dev.MouseDown;
                lastStick = stick;
                return cmd;
            }
            frame = demoFrame;
            frame.BackPressed = false;
            frame.AnyActivity = false;
            pilot.Drive(world, ref frame);
            demoFrame = frame;
            return cmd;
        }

        if (mouseSwallowed && !dev.MouseDown) mouseSwallowed = false;
        frame.Pointer = view.WindowToWorld(dev.Mouse);
        frame.PointerHeld = dev.MouseDown && !mouseSwallowed;
        frame.BackPressed = dev.KeyPressed(Key.Escape);
        frame.AnyActivity = activity;

        bool inRun = GameStatus.InRun(world);
        if (inRun)
        {
            FocusedButton = null;
            Steer(dev, stick, dt, ref frame);
            if (dev.KeyPressed(Key.P) || dev.PadPressed(PadButton.Start)) Tap("PauseButton");
        }
        else
        {
            steering = false;
            Menus(dev, stick, enter && !alt, ref frame);
        }
        lastStick = stick;

        bool focused = dev.Focused;
        if (wasFocused && !focused && inRun && PauseOnFocusLoss && !GameStatus.Paused(world))
        {
            world.Log.Write("the window lost focus: the run is paused");
            Tap("PauseButton");
        }
        wasFocused = focused;

        bool onStartScreen = GameStatus.OnStartScreen(world);
        if (!AttractEnabled || activity || !onStartScreen) idle = 0;
        else idle += dt;
        if (idle >= AttractSeconds && pilotFactory is not null && firstScene is not null) StartDemo();
        return cmd;
    }

    // ---- steering -------------------------------------------------------------------------

    private static Vector2 SteerDirection(IDeviceInput dev, Vector2 stick)
    {
        var dir = Vector2.Zero;
        if (dev.KeyDown(Key.Left) || dev.KeyDown(Key.A) || dev.PadDown(PadButton.DpadLeft)) dir.X -= 1;
        if (dev.KeyDown(Key.Right) || dev.KeyDown(Key.D) || dev.PadDown(PadButton.DpadRight)) dir.X += 1;
        if (dev.KeyDown(Key.Up) || dev.KeyDown(Key.W) || dev.PadDown(PadButton.DpadUp)) dir.Y += 1;
        if (dev.KeyDown(Key.Down) || dev.KeyDown(Key.S) || dev.PadDown(PadButton.DpadDown)) dir.Y -= 1;
        if (dir != Vector2.Zero) return Vector2.Normalize(dir);
        // Pads report +y down; the world has +y up.
        return new Vector2(stick.X, -stick.Y);
    }

    private void Steer(IDeviceInput dev, Vector2 stick, double dt, ref InputFrame frame)
    {
        var dir = SteerDirection(dev, stick);
        var ship = world.FindWithTag("Player");
        if (dir == Vector2.Zero || ship is null)
        {
            steering = false;
            return;
        }
        var at = new Vector2(ship.Position.X, ship.Position.Y);
        // The first press lands on the ship itself, as a finger put down on it would.
        if (!steering) point = at;
        steering = true;
        if (world.Time.TimeScale > 0) point += dir * SteerSpeed * (float)dt;
        var lead = point - at;
        if (lead.Length() > MaxLead) point = at + Vector2.Normalize(lead) * MaxLead;
        point = new Vector2(
            Math.Clamp(point.X, -ViewMapping.HalfWidth, ViewMapping.HalfWidth),
            Math.Clamp(point.Y, -ViewMapping.HalfHeight, ViewMapping.HalfHeight));
        frame.PointerHeld = true;
        frame.Pointer = point;
        frame.AnyActivity = true;
    }

    private static Vector2 DeadZoned(Vector2 stick)
    {
        float len = stick.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1 - StickDeadZone));
        return stick / len * scaled;
    }

    // ---- start screen ---------------------------------------------------------------------

    private void Menus(IDeviceInput dev, Vector2 stick, bool press, ref InputFrame frame)
    {
        if (dev.PadPressed(PadButton.Start) || dev.PadPressed(PadButton.B)) frame.BackPressed = true;
        if (dev.MouseActive) FocusedButton = null;

        CollectReachable();
        if (reachable.Count == 0)
        {
            FocusedButton = null;
            return;
        }
        int at = IndexOf(focus);
        if (at < 0)
        {
            at = IndexOf("StartButton");
            if (at < 0) at = reachable.Count - 1;
            focus = reachable[at].SceneObject.Name;
        }

        bool shift = dev.KeyDown(Key.LeftShift) || dev.KeyDown(Key.RightShift);
        bool tab = dev.KeyPressed(Key.Tab);
        bool left = dev.KeyPressed(Key.Left) || dev.KeyPressed(Key.A) || dev.PadPressed(PadButton.DpadLeft) || Flick(stick.X, lastStick.X, -1);
        bool right = dev.KeyPressed(Key.Right) || dev.KeyPressed(Key.D) || dev.PadPressed(PadButton.DpadRight) || Flick(stick.X, lastStick.X, 1);
        bool up = dev.KeyPressed(Key.Up) || dev.KeyPressed(Key.W) || dev.PadPressed(PadButton.DpadUp) || Flick(stick.Y, lastStick.Y, -1) || (tab && shift);
        bool down = dev.KeyPressed(Key.Down) || dev.KeyPressed(Key.S) || dev.PadPressed(PadButton.DpadDown) || Flick(stick.Y, lastStick.Y, 1) || (tab && !shift);
        press |= dev.PadPressed(PadButton.A);

        bool used = left || right || up || down || press;
        // Left and right turn the hangar while it can be reached; on a panel they move the focus.
        if (left && !Tap("ShipLeft")) at = Step(at, -1);
        if (right && !Tap("ShipRight")) at = Step(at, 1);
        if (up) at = Step(at, -1);
        if (down) at = Step(at, 1);
        focus = reachable[at].SceneObject.Name;
        if (press) Tap(focus);
        if (used) FocusedButton = reachable[at];
        else if (FocusedButton is not null) FocusedButton = reachable[at];
    }

    private static bool Flick(float now, float before, int sign) => now * sign > StickFlick && before * sign <= StickFlick;

    private int Step(int at, int by) => ((at + by) % reachable.Count + reachable.Count) % reachable.Count;

    private int IndexOf(string? name)
    {
        if (name is null) return -1;
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i].SceneObject.Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The controls a tap could reach now: active, with an action, on screen and not covered by
    /// another control (an open panel covers the start screen), in reading order.
    /// </summary>
    private void CollectReachable()
    {
        reachable.Clear();
        foreach (var b in world.Buttons)
            if (b.SceneObject.Name != "PauseButton" && IsReachable(b)) reachable.Add(b);
        reachable.Sort(static (a, b) =>
        {
            var pa = a.SceneObject.Position;
            var pb = b.SceneObject.Position;
            int row = MathF.Round(pb.Y * 4).CompareTo(MathF.Round(pa.Y * 4));
            return row != 0 ? row : pa.X.CompareTo(pb.X);
        });
    }

    private bool IsReachable(Button b)
    {
        var o = b.SceneObject;
        if (b.Action is null || !b.Interactable || o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var c = new Vector2(o.Position.X, o.Position.Y);
        if (MathF.Abs(c.X) > ViewMapping.HalfWidth || MathF.Abs(c.Y) > ViewMapping.HalfHeight) return false;
        return world.TopButtonAt(c) == b;
    }

    /// <summary>Taps the control on the object of that name if a finger could reach it now.</summary>
    private bool Tap(string name)
    {
        if (world.Find(name)?.Button is not { } b || !IsReachable(b)) return false;
        world.Input.QueueClick(name);
        return true;
    }

    // ---- devices --------------------------------------------------------------------------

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

    private void Say(string text)
    {
        Notice = text;
        noticeLeft = NoticeSeconds;
        world.Log.Write(text.ToLowerInvariant());
    }

    // ---- the demo -------------------------------------------------------------------------

    private void StartDemo()
    {
        idle = 0;
        steering = false;
        FocusedButton = null;
        // The demo plays on a copy: no record, counter or unlock of the player's can change.
        world.Settings = new MemorySettings(store.Snapshot());
        pilot = pilotFactory!(unchecked(Environment.TickCount + demoRuns++));
        demoFrame = default;
        world.Log.Write("demo: the pilot plays until any input");
        world.LoadSceneNow(firstScene!);
    }

    private void StopDemo()
    {
        pilot = null;
        idle = 0;
        world.Settings = store;
        // A demo stopped in the slow motion of a hit or in a pause must not leave it behind.
        world.Time.TimeScale = 1;
        world.Log.Write("demo over: back to the start screen");
        world.LoadSceneNow(firstScene!);
    }
}
