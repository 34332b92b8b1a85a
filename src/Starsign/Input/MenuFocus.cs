using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Input;

/// <summary>
/// A control the window draws over the game (PRACTICE, RECORDS, the run summary's buttons): where
/// it is on the canvas, in canvas pixels, and what a press of it does.
/// </summary>
public sealed record WindowControl(string Name, RectangleF Box, Action Press);

/// <summary>
/// Keyboard and pad on the menus: the arrows (or Tab) move a focus between the controls a
/// finger could reach now, in reading order; confirm presses the focused one. Left and right
/// turn the hangar while it can be reached; on a panel they move the focus. Every press goes
/// through a tap on the control, as a finger's would.
/// </summary>
public sealed class MenuFocus
{
    /// <summary>A stick pushed past this counts as one press of that direction.</summary>
    public const float StickFlick = 0.6f;

    private readonly World world;
    private readonly List<Target> reachable = new();
    private readonly List<WindowControl> offered = new();
    private Vector2 lastStick;
    private Target? focused;

    public MenuFocus(World world) => this.world = world;

    /// <summary>One control the focus can rest on: the scene's, or the window's own.</summary>
    private readonly record struct Target(Button? Button, WindowControl? Window, Vector2 Centre)
    {
        public string Name => Button?.SceneObject.Name ?? Window!.Name;
    }

    /// <summary>The scene's menu that holds the round while it shows (the pause menu over a paused run), or null: what lies under its veil is left out.</summary>
    public Func<SceneObject?> Holding { get; set; } = () => null;

    /// <summary>Fill in the window's own controls shown now, each frame (the pages and the summary offer theirs).</summary>
    public List<Action<List<WindowControl>>> WindowControls { get; } = new();

    /// <summary>The scene's control confirm presses, while the keys or a pad are in use (its frame shows).</summary>
    public Button? Focused => focused?.Button;

    /// <summary>Where the focus frame goes, in canvas pixels, while it shows: around a scene control or a window's.</summary>
    public RectangleF? FrameBox => focused is not { } f ? null
        : f.Window is { } w ? w.Box
        : BoxOf(f.Button!);

    private static RectangleF BoxOf(Button b)
    {
        var o = b.SceneObject;
        var centre = ViewMapping.WorldToCanvas(new Vector2(o.Position.X, o.Position.Y));
        var scale = o.WorldScale;
        float w = b.HitSize.X * MathF.Abs(scale.X) * ViewMapping.PixelsPerUnit;
        float h = b.HitSize.Y * MathF.Abs(scale.Y) * ViewMapping.PixelsPerUnit;
        return new RectangleF(centre.X - w / 2, centre.Y - h / 2, w, h);
    }

    /// <summary>Shows the frame where confirm would act, though no key moved it (a panel opened by a key).</summary>
    public bool ShowOnNextRead { get; set; }

    /// <summary>The name of the focused control, even while its frame is hidden.</summary>
    public string? Name { get; private set; }

    /// <summary>Hides the frame (the mouse took over, or a run is flying).</summary>
    public void Hide() => focused = null;

    public void Forget()
    {
        focused = null;
        Name = null;
    }

    /// <summary>Remembers the stick without moving the focus (frames spent elsewhere).</summary>
    public void Track(Vector2 stick) => lastStick = stick;

    /// <param name="preferred">The control to focus first when the focus is on nothing reachable.</param>
    /// <param name="hangar">The controls that turn the hangar left and right, when there is one.</param>
    public void Read(IDeviceInput dev, KeyBindings keys, Vector2 stick, bool confirm, string? preferred, (string left, string right)? hangar)
    {
        var before = lastStick;
        lastStick = stick;
        if (dev.MouseActive) focused = null;

        CollectReachable();
        if (reachable.Count == 0)
        {
            focused = null;
            return;
        }
        int at = IndexOf(Name);
        if (at < 0)
        {
            at = IndexOf(preferred);
            if (at < 0) at = 0;
            Name = reachable[at].Name;
        }

        bool shift = dev.KeyDown(Key.LeftShift) || dev.KeyDown(Key.RightShift);
        bool tab = dev.KeyPressed(Key.Tab);
        bool left = keys.Pressed(dev, KeyAction.SteerLeft) || dev.PadPressed(PadButton.DpadLeft) || Flick(stick.X, before.X, -1);
        bool right = keys.Pressed(dev, KeyAction.SteerRight) || dev.PadPressed(PadButton.DpadRight) || Flick(stick.X, before.X, 1);
        bool up = keys.Pressed(dev, KeyAction.SteerUp) || dev.PadPressed(PadButton.DpadUp) || Flick(stick.Y, before.Y, -1) || (tab && shift);
        bool down = keys.Pressed(dev, KeyAction.SteerDown) || dev.PadPressed(PadButton.DpadDown) || Flick(stick.Y, before.Y, 1) || (tab && !shift);
        confirm |= dev.PadPressed(PadButton.A);

        bool used = left || right || up || down || confirm || ShowOnNextRead;
        ShowOnNextRead = false;
        if (left && !(hangar is { } h1 && Tap(h1.left))) at = Step(at, -1);
        if (right && !(hangar is { } h2 && Tap(h2.right))) at = Step(at, 1);
        if (up) at = Step(at, -1);
        if (down) at = Step(at, 1);
        var target = reachable[at];
        Name = target.Name;
        if (used || focused is not null) focused = target;
        if (confirm) Press(target);
    }

    private void Press(Target t)
    {
        if (t.Window is { } w) w.Press();
        else world.Input.QueueClick(t.Name);
    }

    private static bool Flick(float now, float before, int sign) => now * sign > StickFlick && before * sign <= StickFlick;

    private int Step(int at, int by) => ((at + by) % reachable.Count + reachable.Count) % reachable.Count;

    private int IndexOf(string? name)
    {
        if (name is null) return -1;
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The controls a tap could reach now: active, with an action, on screen and not covered by
    /// another control (an open panel covers the start screen), in reading order.
    /// </summary>
    private void CollectReachable()
    {
        reachable.Clear();
        var holding = Holding();
        foreach (var b in world.Buttons)
            if (IsReachable(b) && (holding is null || Within(b.SceneObject, holding)))
                reachable.Add(new Target(b, null, new Vector2(b.SceneObject.Position.X, b.SceneObject.Position.Y)));
        // Under an advert nothing of the window's is pressed either.
        if (!world.Ads.IsShowing)
        {
            offered.Clear();
            foreach (var offer in WindowControls) offer(offered);
            foreach (var w in offered)
                reachable.Add(new Target(null, w, ViewMapping.CanvasToWorld(new Vector2(w.Box.X + w.Box.Width / 2, w.Box.Y + w.Box.Height / 2))));
        }
        reachable.Sort(static (a, b) =>
        {
            int row = MathF.Round(b.Centre.Y * 4).CompareTo(MathF.Round(a.Centre.Y * 4));
            return row != 0 ? row : a.Centre.X.CompareTo(b.Centre.X);
        });
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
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
    public bool Tap(string name)
    {
        if (world.Find(name)?.Button is not { } b || !IsReachable(b)) return false;
        world.Input.QueueClick(name);
        return true;
    }
}
