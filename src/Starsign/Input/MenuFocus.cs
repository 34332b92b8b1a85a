using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine;

namespace Starsign.Input;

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
    private readonly List<Button> reachable = new();
    private Vector2 lastStick;

    public MenuFocus(World world) => this.world = world;

    /// <summary>The control confirm presses, while the keys or a pad are in use (its frame shows).</summary>
    public Button? Focused { get; private set; }

    /// <summary>The name of the focused control, even while its frame is hidden.</summary>
    public string? Name { get; private set; }

    /// <summary>Hides the frame (the mouse took over, or a run is flying).</summary>
    public void Hide() => Focused = null;

    public void Forget()
    {
        Focused = null;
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
        if (dev.MouseActive) Focused = null;

        CollectReachable();
        if (reachable.Count == 0)
        {
            Focused = null;
            return;
        }
        int at = IndexOf(Name);
        if (at < 0)
        {
            at = IndexOf(preferred);
            if (at < 0) at = 0;
            Name = reachable[at].SceneObject.Name;
        }

        bool shift = dev.KeyDown(Key.LeftShift) || dev.KeyDown(Key.RightShift);
        bool tab = dev.KeyPressed(Key.Tab);
        bool left = keys.Pressed(dev, KeyAction.SteerLeft) || dev.PadPressed(PadButton.DpadLeft) || Flick(stick.X, before.X, -1);
        bool right = keys.Pressed(dev, KeyAction.SteerRight) || dev.PadPressed(PadButton.DpadRight) || Flick(stick.X, before.X, 1);
        bool up = keys.Pressed(dev, KeyAction.SteerUp) || dev.PadPressed(PadButton.DpadUp) || Flick(stick.Y, before.Y, -1) || (tab && shift);
        bool down = keys.Pressed(dev, KeyAction.SteerDown) || dev.PadPressed(PadButton.DpadDown) || Flick(stick.Y, before.Y, 1) || (tab && !shift);
        confirm |= dev.PadPressed(PadButton.A);

        bool used = left || right || up || down || confirm;
        if (left && !(hangar is { } h1 && Tap(h1.left))) at = Step(at, -1);
        if (right && !(hangar is { } h2 && Tap(h2.right))) at = Step(at, 1);
        if (up) at = Step(at, -1);
        if (down) at = Step(at, 1);
        Name = reachable[at].SceneObject.Name;
        if (confirm) Tap(Name);
        if (used || Focused is not null) Focused = reachable[at];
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
            if (IsReachable(b)) reachable.Add(b);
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
    public bool Tap(string name)
    {
        if (world.Find(name)?.Button is not { } b || !IsReachable(b)) return false;
        world.Input.QueueClick(name);
        return true;
    }
}
