using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Input;

/// <summary>What the window itself must do after a frame's input.</summary>
public struct DesktopCommands
{
    public bool ToggleFullscreen;
    public bool Screenshot;
    public bool ToggleMute;
}

/// <summary>
/// The window's own keys, which work everywhere, demo included: fullscreen (its binding or
/// Alt+Enter), the screenshot, F9 for the pause on focus loss and M to mute for the session.
/// They change no rule of the game; the switches are kept under the program's own keys.
/// </summary>
public sealed class WindowKeys
{
    public const string FullscreenKey = "starsign.fullscreen";
    public const string PauseOnFocusLossKey = "starsign.pauseOnFocusLoss";

    private const double NoticeSeconds = 2.5;

    private readonly World world;
    private readonly IStoredSettings store;
    private double noticeLeft;

    public WindowKeys(World world, IStoredSettings store)
    {
        this.world = world;
        this.store = store;
    }

    public bool Fullscreen { get; set; }

    public bool StoredFullscreen => store.GetInt(FullscreenKey, 0) != 0;

    public bool PauseOnFocusLoss => store.GetInt(PauseOnFocusLossKey, 1) != 0;

    /// <summary>A short message for the player, shown for a moment.</summary>
    public string? Notice { get; private set; }

    /// <summary>The Enter of an Alt+Enter, which must not also press the focused control.</summary>
    public bool AltEnter { get; private set; }

    public DesktopCommands Read(IDeviceInput dev, KeyBindings keys, double dt)
    {
        var cmd = new DesktopCommands();
        // An Alt let go in the same frame as the Enter it went with still counts.
        bool alt = dev.KeyDown(Key.LeftAlt) || dev.KeyDown(Key.RightAlt) || dev.KeyPressed(Key.LeftAlt) || dev.KeyPressed(Key.RightAlt);
        AltEnter = dev.EnterWithAlt || (alt && (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter)));
        if (keys.Pressed(dev, KeyAction.Fullscreen) || AltEnter)
        {
            cmd.ToggleFullscreen = true;
            Fullscreen = !Fullscreen;
            store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        }
        if (keys.Pressed(dev, KeyAction.Screenshot)) cmd.Screenshot = true;
        if (dev.KeyPressed(Key.F9))
        {
            bool on = !PauseOnFocusLoss;
            store.SetInt(PauseOnFocusLossKey, on ? 1 : 0);
            Say(on ? "PAUSE ON FOCUS LOSS: ON" : "PAUSE ON FOCUS LOSS: OFF");
        }
        if (dev.KeyPressed(Key.M)) cmd.ToggleMute = true;
        if (noticeLeft > 0 && (noticeLeft -= dt) <= 0) Notice = null;
        return cmd;
    }

    public void Say(string text)
    {
        Notice = text;
        noticeLeft = NoticeSeconds;
        world.Log.Write(text.ToLowerInvariant());
    }
}
