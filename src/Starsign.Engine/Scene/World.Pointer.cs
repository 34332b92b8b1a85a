/*
 * Turns queued click names and pointer presses into button clicks. Each HandleControls call serves
 * the named clicks first, then the pointer, whose press is held in `pressed` until release; both
 * routes end in Click.
 */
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
            // Copied and cleared before any click runs, so a name queued by a click's own handler
            // waits for the next call.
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
            // The release must fall on the button that took the press, still interactable and
            // active; sliding off it cancels the click.
            if (p.Interactable && p.SceneObject.ActiveInHierarchy && p.Contains(Input.PointerWorld)) Click(p);
        }
    }

    /// <summary>The control drawn on top at this point: highest layer, then latest made.</summary>
    public Button? TopButtonAt(Vector2 point)
    {
        Button? best = null;
        foreach (var b in buttons)
        {
            var o = b.SceneObject;
            if (!b.Interactable || !o.ActiveInHierarchy || !b.Contains(point)) continue;
            // Layer 2 beats layer 1; on equal layers, serial 9 beats serial 4.
            if (best is null || o.Layer > best.SceneObject.Layer
                || (o.Layer == best.SceneObject.Layer && o.Serial > best.SceneObject.Serial))
                best = b;
        }
        return best;
    }

    private void Click(Button b)
    {
        var was = running;
        running = (null, b.SceneObject, "a click");
        b.Click();
        running = was;
    }
}
