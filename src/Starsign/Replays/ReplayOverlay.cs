using System.Globalization;
using Starsign.Desktop;
using Starsign.Input;
using static Starsign.Desktop.PagePalette;
using static Starsign.Replays.ReplayInk;

namespace Starsign.Replays;

/// <summary>
/// What is over a replay watched: the "REPLAY" label with its speed (or PAUSED), ship and date, the
/// keys for a moment after each key, the mouse's bar (pause, slower, faster, back, PLAY FROM HERE),
/// the word when the replay went its own way; over the demo, "DEMO" alone. It reads the keys, the
/// pad and the mouse that steer the watching.
/// </summary>
internal sealed class ReplayOverlay(ReplayScreen screen, ReplayTimeline timeline)
{
    /// <summary>Slow motion beside the fast speeds; keys 1 to 4 give 1× to 8×, − and + step through all.</summary>
    public static readonly double[] Speeds = [0.25, 0.5, 1, 2, 4, 8];
    private const int NormalSpeed = 2;
    private const double HintSeconds = 5;

    private int speed;
    private bool paused;
    private double hintLeft;

    public double Speed => Speeds[speed];
    public bool Paused => paused;

    /// <summary>A replay begins: at 1×, playing, the keys shown.</summary>
    public void Reset()
    {
        speed = NormalSpeed;
        paused = false;
        hintLeft = HintSeconds;
    }

    public void Tick(double realSeconds)
    {
        if (hintLeft > 0) hintLeft -= realSeconds;
    }

    public void Read(IDeviceInput dev, ViewMapping view)
    {
        if (screen.Demo)
        {
            if (Touched(dev)) screen.Stop();
            return;
        }
        if (screen.CanPlayFromHere && (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)
                                       || (dev.MousePresses > 0 && Inside(new ReplayLayout(view).FromHere, dev.Mouse))))
        {
            screen.TakeOver();
            return;
        }
        timeline.Look(screen.Player!);
        if (dev.AnyKeyPressed || dev.MousePresses > 0) hintLeft = HintSeconds;
        if (dev.MousePresses > 0)
        {
            // The mouse does what the keys do: the game's pause button and the bar under the run.
            var l = new ReplayLayout(view);
            if (Inside(l.PauseButton, dev.Mouse) || Inside(l.PlayPause, dev.Mouse)) paused = !paused;
            else if (Inside(l.Slower, dev.Mouse)) speed = Math.Max(0, speed - 1);
            else if (Inside(l.Faster, dev.Mouse)) speed = Math.Min(Speeds.Length - 1, speed + 1);
            else if (Inside(l.Leave, dev.Mouse))
            {
                screen.Stop();
                return;
            }
        }
        for (int i = 0; i < 4; i++)
            if (dev.KeyPressed(Key.One + i) || dev.KeyPressed(Key.Keypad1 + i)) speed = NormalSpeed + i;
        if (dev.KeyPressed(Key.Minus) || dev.KeyPressed(Key.KeypadSubtract) || dev.PadPressed(PadButton.LeftShoulder)) speed = Math.Max(0, speed - 1);
        if (dev.KeyPressed(Key.Equal) || dev.KeyPressed(Key.KeypadAdd) || dev.PadPressed(PadButton.RightShoulder)) speed = Math.Min(Speeds.Length - 1, speed + 1);
        if (dev.KeyPressed(Key.Space) || dev.PadPressed(PadButton.Start)) paused = !paused;
        var p = screen.Player!;
        if (dev.KeyPressed(Key.Left) || dev.PadPressed(PadButton.DpadLeft)) screen.SeekTo(p.Frame - ReplayScreen.SeekFrames);
        if (dev.KeyPressed(Key.Right) || dev.PadPressed(PadButton.DpadRight)) screen.SeekTo(p.Frame + ReplayScreen.SeekFrames);
        // One frame at a time while paused.
        if (paused && dev.KeyPressed(Key.Period)) screen.SeekTo(screen.Player!.Frame + 1);
        if (paused && dev.KeyPressed(Key.Comma)) screen.SeekTo(screen.Player!.Frame - 1);
        if (dev.MousePresses > 0 && ReplayTimeline.At(new ReplayLayout(view), dev.Mouse) is { } at) screen.SeekTo((int)Math.Round(at * screen.Player!.Replay.Frames));
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B)) screen.Stop();
    }

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    /// <summary>Anything the player does, but a screenshot, which may catch the demo without ending it.</summary>
    private static bool Touched(IDeviceInput dev)
    {
        bool keys = dev.AnyKeyPressed && dev.KeysPressed.Any(k => k != Key.F12);
        bool pad = PadButtons.Any(dev.PadPressed) || dev.LeftStick.Length() > 0.25f;
        return keys || dev.MouseActive || dev.MouseDown || pad;
    }

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        var l = new ReplayLayout(view);
        var p = screen.Player!;
        var r = p.Replay;
        if (screen.Demo)
        {
            // As the pilot's demo: steady enough to read, pulsing so it is not taken for the game.
            byte alpha = (byte)(170 + 85 * MathF.Sin((float)canvas.Seconds * 3f));
            Text(canvas, l, ReplayScreen.DemoLabel, 135, 170, 30, Gold with { A = alpha / 255f }, 0);
            Text(canvas, l, "THE BEST RUN SO FAR", 135, 200, 10, Ink, 0);
            return;
        }
        string state = paused ? "PAUSED" : string.Create(CultureInfo.InvariantCulture, $"{Speed}x");
        string ship = ShipName(r.Ship);
        // Top middle, between the pause button and the score.
        Text(canvas, l, ReplayScreen.Label, 135, 5, 16, Gold, 0);
        Text(canvas, l, $"{state}   {ship}   {r.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}", 135, 24, 10, Ink, 0, fit: 170);
        timeline.Draw(canvas, l, p);
        // The keys, for a moment after the start and after each key: clear of the lives row at the bottom.
        if (hintLeft > 0)
        {
            // Under the boss's life bar, clear of it, the pause button and the lap label.
            canvas.Open("hint");
            Text(canvas, l, "1-4 -/+ SPEED  SPACE PAUSE", 135, 64, 10, Dim, 0, fit: 180);
            Text(canvas, l, paused ? "<- -> 5 S  , . ONE FRAME" : "<- -> 5 S  BAR: GO  ESC BACK", 135, 76, 10, Dim, 0, fit: 180);
            canvas.Close();
        }
        Button(canvas, l, l.PlayPause, paused ? ">" : "II");
        Button(canvas, l, l.Slower, "-");
        Button(canvas, l, l.Faster, "+");
        Button(canvas, l, l.Leave, "BACK");
        if (screen.CanPlayFromHere)
        {
            Button(canvas, l, l.FromHere, "PLAY FROM HERE");
        }
        if (p.FirstMismatch is { } at)
            Text(canvas, l, $"THIS REPLAY WENT ITS OWN WAY AT FRAME {at}", 135, hintLeft > 0 ? 88 : 64, 10, Alert, 0, fit: 200);
    }
}
