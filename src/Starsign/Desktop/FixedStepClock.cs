using Starsign.Engine.Headless;
namespace Starsign.Desktop;

/// <summary>
/// Says how many game frames of exactly 1/60 s a drawn frame is worth. Real time is gathered
/// and paid out in whole frames; a drawn frame that comes a hair early or late still counts as
/// one, so the monitor's jitter does not make frames stutter in twos and noughts. When drawing
/// falls far behind, at most <see cref="MaxStepsPerDraw"/> frames are simulated and the rest of
/// the real time is let go: the game slows down instead of spiralling.
/// </summary>
public sealed class FixedStepClock
{
    public const double FrameSeconds = HeadlessRunner.FrameSeconds;
    public const int MaxStepsPerDraw = 4;

    /// <summary>How far off a whole frame a drawn frame may be and still count as one.</summary>
    public const double Slack = 0.002;

    private double owed;
    private bool started;

    /// <summary>Real time let go so far because drawing could not keep up.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>The frames to simulate for <paramref name="realSeconds"/> of real time since the last call.</summary>
    public int StepsFor(double realSeconds)
    {
        if (!started)
        {
            // The first drawn frame shows the first game frame, however long start-up took.
            started = true;
            owed = 0;
            return 1;
        }
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        owed += realSeconds;
        int steps = (int)Math.Floor((owed + Slack) / FrameSeconds);
        if (steps > MaxStepsPerDraw)
        {
            DroppedSeconds += owed - MaxStepsPerDraw * FrameSeconds;
            owed = 0;
            return MaxStepsPerDraw;
        }
        owed -= steps * FrameSeconds;
        return steps;
    }
}
