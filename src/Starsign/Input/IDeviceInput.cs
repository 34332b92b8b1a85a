using System.Numerics;

namespace Starsign.Input;

/// <summary>
/// Keyboard keys by their Raylib (GLFW) code, so a stored binding is the code itself. Only keys
/// a player can sensibly bind or that the desktop layer listens to are named.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal = 330, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347, Menu = 348,
}

/// <summary>Gamepad buttons by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    A, B, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
}

/// <summary>
/// The raw state of the player's devices for one frame: keyboard, mouse, the first gamepad and
/// the window's focus. Presses are queued between frames, so a tap that goes down and up before
/// the next frame still counts once. The window reads it from Raylib; tests script it.
/// </summary>
public interface IDeviceInput
{
    bool KeyDown(Key key);

    /// <summary>The key went down since the last frame.</summary>
    bool KeyPressed(Key key);

    /// <summary>Every key that went down since the last frame, in order.</summary>
    IReadOnlyList<Key> KeysPressed { get; }

    /// <summary>Any key at all went down since the last frame (for the idle clock).</summary>
    bool AnyKeyPressed { get; }

    /// <summary>An Enter went down while an Alt was held, since the last frame (the Alt may be up by now).</summary>
    bool EnterWithAlt { get; }

    /// <summary>Mouse position in window pixels.</summary>
    Vector2 Mouse { get; }

    bool MouseDown { get; }

    /// <summary>How often the left button went down since the last frame, quick clicks included.</summary>
    int MousePresses { get; }

    /// <summary>The mouse moved, scrolled or had a button go down since the last frame.</summary>
    bool MouseActive { get; }

    /// <summary>The name of the gamepad in use, or null when none is plugged in.</summary>
    string? PadName { get; }

    bool PadDown(PadButton button);

    bool PadPressed(PadButton button);

    /// <summary>The left stick, each axis from -1 to 1, +y pointing down as pads report it.</summary>
    Vector2 LeftStick { get; }

    bool Focused { get; }
}
