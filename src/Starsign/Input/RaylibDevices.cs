using System.Numerics;
using Raylib_cs;

namespace Starsign.Input;

/// <summary>
/// The devices as Raylib sees them. Raylib keeps only the state at each poll of the system's
/// events, so a click that goes down and up between two polls would be lost: the window polls
/// many times a frame (<see cref="Desktop.FramePacer"/>) and <see cref="Sample"/> gathers what
/// each poll saw (and, on Linux, <see cref="MouseButtonWatch"/> sees every press, even one
/// released within the same poll); <see cref="BeginFrame"/> hands the gathered presses to the frame. Gamepads are
/// looked for every frame, so one plugged in while the game runs is picked up (the first of the
/// four slots that has one).
/// </summary>
public sealed class RaylibDevices : IDeviceInput
{
    private const int PadSlots = 4;
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private int pad = -1;
    private string? padName;

    // Gathered since the last frame began.
    private readonly List<Key> gatheredKeys = new();
    private readonly HashSet<PadButton> gatheredPad = new();
    private int gatheredPresses;
    private bool gatheredActive;
    private bool leftWasDown;

    private readonly AltEnterWatch altEnter = new();

    // What this frame reads.
    private readonly List<Key> keys = new();
    private readonly HashSet<PadButton> padPressed = new();

    /// <summary>Call after every poll of the system's events.</summary>
    private static readonly Key[] NoKeys = [];

    public void Sample()
    {
        int before = gatheredKeys.Count;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Enum.IsDefined(typeof(Key), k)) gatheredKeys.Add((Key)k);
        // Polled a hundred times a frame: most polls see no key, and those must allocate nothing.
        IReadOnlyList<Key> polled = gatheredKeys.Count == before ? NoKeys : gatheredKeys.GetRange(before, gatheredKeys.Count - before);
        altEnter.Poll(polled, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonWatch.Installed) gatheredPresses += MouseButtonWatch.TakePresses();
        else if (left && !leftWasDown) gatheredPresses++;
        leftWasDown = left;
        if (Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Right))
            gatheredActive = true;

        if (pad >= 0)
            foreach (var b in PadButtons)
                if (Raylib.IsGamepadButtonPressed(pad, ToRaylib(b))) gatheredPad.Add(b);
    }

    /// <summary>Takes what the polls since the last frame gathered; call once at the start of a frame.</summary>
    public void BeginFrame()
    {
        EnterWithAlt = altEnter.TakeFrame();
        keys.Clear();
        keys.AddRange(gatheredKeys);
        gatheredKeys.Clear();
        padPressed.Clear();
        padPressed.UnionWith(gatheredPad);
        gatheredPad.Clear();
        MousePresses = gatheredPresses;
        gatheredPresses = 0;
        MouseActive = gatheredActive || MousePresses > 0;
        gatheredActive = false;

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

    public bool KeyDown(Key key) => key != Key.None && Raylib.IsKeyDown((KeyboardKey)(int)key);

    public bool KeyPressed(Key key) => key != Key.None && keys.Contains(key);

    public IReadOnlyList<Key> KeysPressed => keys;

    public bool AnyKeyPressed => keys.Count > 0;

    public bool EnterWithAlt { get; private set; }

    public Vector2 Mouse => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public int MousePresses { get; private set; }

    public bool MouseActive { get; private set; }

    public string? PadName => padName;

    public bool PadDown(PadButton button) => pad >= 0 && Raylib.IsGamepadButtonDown(pad, ToRaylib(button));

    public bool PadPressed(PadButton button) => padPressed.Contains(button);

    public Vector2 LeftStick => pad < 0
        ? Vector2.Zero
        : new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    public bool Focused => Raylib.IsWindowFocused();

    private static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        _ => GamepadButton.Unknown,
    };
}
