using System.Numerics;
using Starsign.Input;

namespace Starsign.Tests.Desktop;

/// <summary>Scripted keyboard, mouse and gamepad: what is held stays held, what was pressed lasts one frame.</summary>
internal sealed class FakeDevices : IDeviceInput
{
    private readonly HashSet<Key> down = new();
    private readonly List<Key> pressed = new();
    private readonly HashSet<PadButton> padDown = new();
    private readonly HashSet<PadButton> padPressed = new();

    public void Hold(params Key[] keys)
    {
        foreach (var k in keys)
            if (down.Add(k)) pressed.Add(k);
    }

    /// <summary>Presses the left button and lets it go before the next frame: a quick click.</summary>
    public void Click(int times = 1)
    {
        MousePresses += times;
        MouseActive = true;
    }

    /// <summary>Holds the left button down (a press, counted once).</summary>
    public void Press()
    {
        if (!MouseDown) MousePresses++;
        MouseDown = true;
        MouseActive = true;
    }

    public void Release(params Key[] keys)
    {
        foreach (var k in keys) down.Remove(k);
    }

    /// <summary>Down and up within one frame, as a quick tap on a key.</summary>
    public void Tap(params Key[] keys)
    {
        foreach (var k in keys) pressed.Add(k);
    }

    public void HoldPad(params PadButton[] buttons)
    {
        foreach (var b in buttons)
            if (padDown.Add(b)) padPressed.Add(b);
    }

    public void ReleasePad(params PadButton[] buttons)
    {
        foreach (var b in buttons) padDown.Remove(b);
    }

    public void TapPad(params PadButton[] buttons)
    {
        foreach (var b in buttons) padPressed.Add(b);
    }

    public void ReleaseAll()
    {
        down.Clear();
        padDown.Clear();
        LeftStick = Vector2.Zero;
    }

    /// <summary>Called after each frame: presses last one frame.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        padPressed.Clear();
        MouseActive = false;
        MousePresses = 0;
        EnterWithAlt = false;
    }

    public bool KeyDown(Key key) => down.Contains(key);
    public bool KeyPressed(Key key) => pressed.Contains(key);
    public IReadOnlyList<Key> KeysPressed => pressed;
    public bool AnyKeyPressed => pressed.Count > 0;
    /// <summary>Set for one frame: the Enter of this frame came with an Alt that is up again by now.</summary>
    public bool EnterWithAlt { get; set; }
    public Vector2 Mouse { get; set; } = new(270, 480);
    public bool MouseDown { get; set; }
    public int MousePresses { get; set; }
    public bool MouseActive { get; set; }
    public string? PadName { get; set; }
    public bool PadDown(PadButton button) => padDown.Contains(button);
    public bool PadPressed(PadButton button) => padPressed.Contains(button);
    public Vector2 LeftStick { get; set; }
    public bool Focused { get; set; } = true;
}
