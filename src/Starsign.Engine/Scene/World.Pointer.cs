using System.Numerics;

namespace Starsign.Engine;

/// <summary>Taps by name (scripts, the pilot) and the pointer on the controls.</summary>
public sealed partial class World
{
    private Button? pressed;

    private void HandleControls()
    {
        var clicks = Input.PendingClicks;
        if (clicks.Count > 0)
        {
            var names = clicks.ToArray();
            Input.ClearClicks();
            foreach (var name in names)
            {
                var b = Find(name)?.Button;
                if (b is { Interactable: true }) Click(b);
                else Log.Warn($"click: no active control named '{name}'");
            }
        }

        if (Input.PointerWentDown)
        {
            pressed = TopButtonAt(Input.PointerWorld);
            if (pressed is not null) pressed.IsPressed = true;
        }
        else if (Input.PointerWentUp && pressed is { } p)
        {
            pressed = null;
            p.IsPressed = false;
            if (p.Interactable && p.SceneObject.ActiveInHierarchy && p.Contains(Input.PointerWorld)) Click(p);
        }
    }

    /// <summary>
    /// The control drawn on top at this point: highest layer, then the one drawn last within it,
    /// the latest in scene order (parents before children, children in order), as drawing goes.
    /// </summary>
    public Button? TopButtonAt(Vector2 point)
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

    private int SiblingIndex(SceneObject o) => o.Parent is { } p ? IndexOfChild(p, o) : roots.IndexOf(o);

    private static int IndexOfChild(SceneObject parent, SceneObject child)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] == child) return i;
        return -1;
    }

    private void Click(Button b)
    {
        var was = running;
        running = (null, b.SceneObject, "a click");
        b.Click();
        running = was;
    }
}
