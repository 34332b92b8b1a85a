using System.Numerics;

using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
namespace Starsign.Engine.Input;

/// <summary>
/// The scene's controls: taps by name (scripts, the pilot) and the pointer, which presses the
/// control drawn on top where it goes down and clicks it if it comes up over it.
/// </summary>
internal sealed class Controls
{
    private readonly List<Button> buttons = new();
    private readonly World world;
    private readonly RunningCode running;
    private Button? pressed;
    private bool holdsGone;

    public Controls(World world, RunningCode running)
    {
        this.world = world;
        this.running = running;
    }

    public IReadOnlyList<Button> Buttons => buttons;

    // A control given to an object already destroyed leaves with it at the end of the frame too.
    public void Register(Button b)
    {
        buttons.Add(b);
        if (b.SceneObject.IsDestroyed) holdsGone = true;
    }

    /// <summary>An object destroyed: its control leaves at the end of the frame, and a press on it is let go.</summary>
    public void Leaving(SceneObject o)
    {
        if (o.Button is not null) holdsGone = true;
        if (pressed?.SceneObject == o) pressed = null;
    }

    /// <summary>A tree switched off: a press on a control in it is let go.</summary>
    public void SwitchedOff()
    {
        if (pressed is not null && !pressed.SceneObject.ActiveInHierarchy) pressed = null;
    }

    public void Compact()
    {
        if (!holdsGone) return;
        holdsGone = false;
        buttons.RemoveAll(static b => b.SceneObject.IsDestroyed);
    }

    public void Handle(InputState input)
    {
        var clicks = input.PendingClicks;
        if (clicks.Count > 0)
        {
            var names = clicks.ToArray();
            input.ClearClicks();
            foreach (var name in names)
            {
                var b = world.Find(name)?.Button;
                if (b is { Interactable: true }) Click(b);
                else world.Log.Warn($"click: no active control named '{name}'");
            }
        }

        if (input.PointerWentDown)
        {
            pressed = TopAt(input.PointerWorld);
            if (pressed is not null) pressed.IsPressed = true;
        }
        else if (input.PointerWentUp && pressed is { } p)
        {
            pressed = null;
            p.IsPressed = false;
            if (p.Interactable && p.SceneObject.ActiveInHierarchy && p.Contains(input.PointerWorld)) Click(p);
        }
    }

    /// <summary>
    /// The control drawn on top at this point: highest layer, then the one drawn last within it,
    /// the latest in scene order (parents before children, children in order), as drawing goes.
    /// </summary>
    public Button? TopAt(Vector2 point)
    {
        Button? best = null;
        foreach (var b in buttons)
        {
            var o = b.SceneObject;
            if (!b.Interactable || !o.ActiveInHierarchy || !b.Contains(point)) continue;
            if (best is null || o.Layer > best.SceneObject.Layer
                || (o.Layer == best.SceneObject.Layer && DrawnAfter(o, best.SceneObject)))
                best = b;
        }
        return best;
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in scene order.</summary>
    private bool DrawnAfter(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        // A descendant is drawn after its ancestor.
        while (da > db) { a = a.Parent!; da--; if (a == b) return true; }
        while (db > da) { b = b.Parent!; db--; if (a == b) return false; }
        if (a == b) return false;
        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return SiblingIndex(a) > SiblingIndex(b);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private int SiblingIndex(SceneObject o) => IndexOf(o.Parent is { } p ? p.Children : world.Roots, o);

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == o) return i;
        return -1;
    }

    private void Click(Button b)
    {
        var was = running.Enter(b.SceneObject, "a click");
        b.Click();
        running.Leave(was);
    }
}
