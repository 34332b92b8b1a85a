using System.Numerics;

namespace Starsign.Input;

/// <summary>The keys the desktop layer listens to.</summary>
public enum Key
{
    Left, Right, Up, Down,
    W, A, S, D,
    Enter, KeypadEnter, Escape, Tab, P,
    LeftShift, RightShift, LeftAlt, RightAlt,
    F3, F9, F11, F12,
}

/// <summary>Gamepad buttons by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    A, B, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// The raw state of the player's devices for one frame: keyboard, mouse, the first gamepad and
/// the window's focus. The window reads it from Raylib; tests script it.
/// </summary>
public interface IDeviceInput
{
    bool KeyDown(Key key);

    /// <summary>The key went down this frame.</summary>
    bool KeyPressed(Key key);

    /// <summary>Any key at all went down this frame (for the idle clock).</summary>
    bool AnyKeyPressed { get; }

    /// <summary>Mouse position in window pixels.</summary>
    Vector2 Mouse { get; }

    bool MouseDown { get; }

    /// <summary>The mouse moved, scrolled or had a button go down this frame.</summary>
    bool MouseActive { get; }

    /// <summary>The name of the gamepad in use, or null when none is plugged in.</summary>
    string? PadName { get; }

    bool PadDown(PadButton button);

    bool PadPressed(PadButton button);

    /// <summary>The left stick, each axis from -1 to 1, +y pointing down as pads report it.</summary>
    Vector2 LeftStick { get; }

    bool Focused { get; }
}
