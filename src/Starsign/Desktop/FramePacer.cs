using System.Diagnostics;
using Raylib_cs;
using Starsign.Input;

namespace Starsign.Desktop;

/// <summary>
/// Ends a drawn frame in place of Raylib's own frame end, and holds the window at 60 frames a
/// second. Raylib's frame end saves a "screenshotNNN.png" of its own on F12 and starts a GIF
/// recorder on Ctrl+F12, both into the working folder; ours does the same drawing work (flush,
/// swap, pace, poll) without them. While it waits it polls the system's events about once a
/// millisecond, so the devices see a click whose press and release fall between two frames.
/// </summary>
public sealed class FramePacer
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>How long to sleep between polls while waiting for the next frame.</summary>
    private const double PollSeconds = 0.001;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double next;

    /// <summary>
    /// The player asked the window to close. Raylib reads the request afresh at every poll and
    /// forgets it at the next, so it is gathered here.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>One poll now, between the frame's long steps, so a click in their shadow is seen too.</summary>
    public void Poll(RaylibDevices devices)
    {
        Raylib.PollInputEvents();
        devices.Sample();
        if (Raylib.WindowShouldClose()) CloseRequested = true;
    }

    public void EndFrame(RaylibDevices devices)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();

        double now = clock.Elapsed.TotalSeconds;
        // Far behind (a stall, a window drag): start the rhythm again instead of racing to catch up.
        if (now - next > FrameSeconds) next = now;
        next += FrameSeconds;
        do
        {
            Poll(devices);
            double left = next - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > PollSeconds * 1.5) Thread.Sleep(1);
            else Thread.Yield();
        }
        while (true);
    }
}
