using System.Numerics;
using Raylib_cs;

namespace Starsign.Input;

/// <summary>
/// The devices as Raylib sees them. Gamepads are looked for every frame, so one plugged in while
/// the game runs is picked up (the first of the four slots that has one).
/// </summary>
public sealed class RaylibDevices : IDeviceInput
{
    private const int PadSlots = 4;
    private int pad = -1;
    private string? padName;
    private readonly HashSet<KeyboardKey> queued = new();

    /// <summary>Reads what changes once a frame; call before the other queries.</summary>
    public void Poll()
    {
        // A quick tap can go down and up between two frames; the queue of presses still has it.
        queued.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            queued.Add(k);

        pad = -1;
        for (int i = 0; i < PadSlots; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            pad = i;
            break;
        }
        padName = pad < 0 ? null : NameOf(pad);
    }

    private static string NameOf(int slot)
    {
        var name = Raylib.GetGamepadName_(slot);
        return string.IsNullOrWhiteSpace(name) ? $"gamepad {slot}" : name;
    }

    public bool KeyDown(Key key) => Raylib.IsKeyDown(ToRaylib(key));

    public bool KeyPressed(Key key) => queued.Contains(ToRaylib(key)) || Raylib.IsKeyPressed(ToRaylib(key));

    public bool AnyKeyPressed => queued.Count > 0;

    public Vector2 Mouse => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool MouseActive =>
        Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0
        || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);

    public string? PadName => padName;

    public bool PadDown(PadButton button) => pad >= 0 && Raylib.IsGamepadButtonDown(pad, ToRaylib(button));

    public bool PadPressed(PadButton button) => pad >= 0 && Raylib.IsGamepadButtonPressed(pad, ToRaylib(button));

    public Vector2 LeftStick => pad < 0
        ? Vector2.Zero
        : new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    public bool Focused => Raylib.IsWindowFocused();

    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.W => KeyboardKey.W,
        Key.A => KeyboardKey.A,
        Key.S => KeyboardKey.S,
        Key.D => KeyboardKey.D,
        Key.Enter => KeyboardKey.Enter,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.P => KeyboardKey.P,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.F3 => KeyboardKey.F3,
        Key.F9 => KeyboardKey.F9,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        _ => KeyboardKey.Null,
    };

    private static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };
}
