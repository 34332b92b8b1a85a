namespace Starsign.Engine.Time;

/// <summary>Everything the clock carries from frame to frame, so a moment can be brought back exactly.</summary>
public readonly record struct ClockState(long FrameCount, double Time, double FixedTime, float TimeScale, double RealTime);

/// <summary>
/// The one clock: scaled, unscaled and fixed time, computed once a frame in one place.
/// Game time runs on across scene loads, and so does the time scale.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const double MaxFrameDelta = 1.0 / 3.0;

    private double time;
    private double fixedTime;
    private float timeScale = 1f;

    /// <summary>Game time of this frame (scaled); inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDelta;

    /// <summary>Game time of this frame, whatever phase is running.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real time of this frame, capped at a third of a second.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game time since the application started.</summary>
    public float Time => (float)time;
    public double TimeExact => time;
    public float FixedTime => (float)fixedTime;
    public double RealTime { get; private set; }
    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Global speed of the game: 1 normally, 0 paused. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    internal void Advance(double unscaledDelta)
    {
        if (double.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaxFrameDelta) unscaledDelta = MaxFrameDelta;
        UnscaledDeltaTime = (float)unscaledDelta;
        RealTime += unscaledDelta;
        FrameDelta = (float)(unscaledDelta * timeScale);
        time += FrameDelta;
    }

    public ClockState State => new(FrameCount, time, fixedTime, timeScale, RealTime);

    /// <summary>Puts the clock where it stood at <paramref name="state"/> (between frames only).</summary>
    public void Restore(ClockState state)
    {
        FrameCount = state.FrameCount;
        time = state.Time;
        fixedTime = state.FixedTime;
        TimeScale = state.TimeScale;
        RealTime = state.RealTime;
    }

    /// <summary>Takes the next physics step if one is due.</summary>
    internal bool TryFixedStep()
    {
        // A tiny slack keeps 50 steps in every second of game time despite rounding.
        if (fixedTime + FixedStep > time + 1e-9) return false;
        fixedTime += FixedStep;
        return true;
    }
}
