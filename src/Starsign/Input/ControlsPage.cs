using System.Numerics;
using Starsign.Desktop;

namespace Starsign.Input;

/// <summary>
/// The page of controls, the program's own, opened by CONTROLS in the options: it lists the
/// mouse, keyboard and pad, and lets the player bind each keyboard action's two keys (pick a
/// slot, press the new key; Delete clears a second key), or reset them all. While it is open the
/// game gets no input. The arrows, Enter and Escape always work the page, whatever is bound.
/// </summary>
public sealed class ControlsPage
{
    /// <summary>Rows of the page: one per action, then reset, then back.</summary>
    public static readonly int ResetRow = KeyBindings.Actions.Length, BackRow = KeyBindings.Actions.Length + 1;

    // The page's layout, in canvas pixels (270 x 480).
    public const float RowTop = 168, RowHeight = 19, SlotY = -7, SlotHeight = 15;
    public static readonly (float x, float w)[] Slots = [(118, 66), (190, 66)];
    public const float ResetY = RowTop + 9 * RowHeight + 10, BackY = ResetY + 30;
    public static readonly (float x, float w) Wide = (55, 160);

    private readonly KeyBindings keys;

    public ControlsPage(KeyBindings keys) => this.keys = keys;

    public bool IsOpen { get; private set; }

    /// <summary>The row and key slot picked (the slot matters on action rows only).</summary>
    public int Row { get; private set; }
    public int Slot { get; private set; }

    /// <summary>Waiting for the key to bind to the picked slot.</summary>
    public bool Capturing { get; private set; }

    /// <summary>What the last change did, for the foot of the page.</summary>
    public string? Message { get; private set; }

    /// <summary>The foot of the page: what a key refused while picking says, else what to do now.</summary>
    public string FootLine => Capturing
        ? Message ?? "PRESS THE NEW KEY - ESC: NO CHANGE"
        : Message ?? "ENTER: CHANGE   DEL: CLEAR 2ND   ESC: BACK";

    public void Open()
    {
        IsOpen = true;
        Row = 0;
        Slot = 0;
        Capturing = false;
        Message = null;
    }

    public void Close()
    {
        IsOpen = false;
        Capturing = false;
    }

    /// <param name="mouseCanvas">The mouse in canvas pixels.</param>
    public void Read(IDeviceInput dev, Vector2 mouseCanvas)
    {
        if (!IsOpen) return;
        if (Capturing)
        {
            if (dev.MousePresses > 0 || dev.PadPressed(PadButton.B))
            {
                Capturing = false;
                Message = "NOTHING CHANGED";
                return;
            }
            foreach (var key in dev.KeysPressed) Capture(key);
            return;
        }

        if (dev.MousePresses > 0 && HitAt(mouseCanvas) is { } hit)
        {
            (Row, Slot) = hit;
            Press();
            return;
        }
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B))
        {
            Close();
            return;
        }
        if (dev.KeyPressed(Key.Up) || dev.PadPressed(PadButton.DpadUp)) Row = (Row + BackRow) % (BackRow + 1);
        if (dev.KeyPressed(Key.Down) || dev.PadPressed(PadButton.DpadDown) || dev.KeyPressed(Key.Tab)) Row = (Row + 1) % (BackRow + 1);
        if (dev.KeyPressed(Key.Left) || dev.PadPressed(PadButton.DpadLeft)) Slot = 0;
        if (dev.KeyPressed(Key.Right) || dev.PadPressed(PadButton.DpadRight)) Slot = 1;
        if (Row < ResetRow && (dev.KeyPressed(Key.Delete) || dev.KeyPressed(Key.Backspace)))
        {
            if (Slot == 1)
            {
                keys.Clear(KeyBindings.Actions[Row], 1);
                Message = $"{Title(KeyBindings.Actions[Row])}: SECOND KEY CLEARED";
            }
            else Message = "THE FIRST KEY CAN ONLY BE CHANGED";
        }
        if (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)) Press();
    }

    private void Press()
    {
        if (Row == BackRow) Close();
        else if (Row == ResetRow)
        {
            keys.ResetToDefaults();
            Message = "ALL KEYS AS THEY CAME";
        }
        else
        {
            Capturing = true;
            Message = null;
        }
    }

    private void Capture(Key key)
    {
        if (!Capturing) return;
        var action = KeyBindings.Actions[Row];
        if (key == Key.Escape && keys[action, Slot] != Key.Escape)
        {
            // Escape cancels, unless the player means to give Escape to this very slot again.
            Capturing = false;
            Message = "NOTHING CHANGED";
            return;
        }
        if (KeyBindings.Reserved.Contains(key))
        {
            Message = $"{KeyName(key)} IS THE WINDOW'S OWN: PICK ANOTHER";
            return;
        }
        var other = keys.ActionOf(key, out int otherSlot);
        if (!keys.Bind(action, Slot, key))
        {
            Message = $"{KeyName(key)} IS {Title(other ?? action)}'S ONLY KEY: PICK ANOTHER";
            return;
        }
        Capturing = false;
        Message = other is { } o && o != action
            ? $"{KeyName(key)}: {Title(action)}; {Title(o)} TAKES {KeyName(keys[o, otherSlot])}"
            : $"{KeyName(key)}: {Title(action)}";
    }

    /// <summary>The row and slot under a point of the canvas, if any.</summary>
    public static (int row, int slot)? HitAt(Vector2 p)
    {
        for (int r = 0; r < ResetRow; r++)
        {
            float y = RowTop + r * RowHeight + SlotY;
            if (p.Y < y || p.Y > y + SlotHeight) continue;
            for (int s = 0; s < 2; s++)
                if (p.X >= Slots[s].x && p.X <= Slots[s].x + Slots[s].w) return (r, s);
        }
        if (p.X >= Wide.x && p.X <= Wide.x + Wide.w)
        {
            if (p.Y >= ResetY + SlotY && p.Y <= ResetY + SlotY + SlotHeight + 4) return (ResetRow, 0);
            if (p.Y >= BackY + SlotY && p.Y <= BackY + SlotY + SlotHeight + 4) return (BackRow, 0);
        }
        return null;
    }

    public static string Title(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => "STEER LEFT",
        KeyAction.SteerRight => "STEER RIGHT",
        KeyAction.SteerUp => "STEER UP",
        KeyAction.SteerDown => "STEER DOWN",
        KeyAction.Pause => "PAUSE",
        KeyAction.Confirm => "CONFIRM",
        KeyAction.Back => "BACK",
        KeyAction.Screenshot => "SCREENSHOT",
        KeyAction.Fullscreen => "FULLSCREEN",
        _ => action.ToString().ToUpperInvariant(),
    };

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "ESC",
        Key.KeypadEnter => "KP ENTER",
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        >= Key.Zero and <= Key.Nine => ((int)key - (int)Key.Zero).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "KP " + ((int)key - (int)Key.Keypad0),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>The lines about the mouse, the pad and the keys that cannot be bound.</summary>
    public static readonly string[] FixedLines =
    [
        "MOUSE  hold the left button: the ship follows",
        "       click: press a control",
        "PAD    stick or d-pad: steer and move   A: press",
        "       B: back   Start: pause",
        "ALWAYS Tab: next control   M: mute   F9: focus pause",
        "       Alt+Enter: fullscreen",
    ];
}
