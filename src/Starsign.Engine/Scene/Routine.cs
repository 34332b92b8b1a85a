namespace Starsign.Engine;

/// <summary>What a timed routine waits for before its next step. A value, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool frame)
    {
        Seconds = seconds;
        IsFrame = frame;
    }

    public float Seconds { get; }
    public bool IsFrame { get; }

    /// <summary>Waits this many seconds of game time (stands still at time scale 0).</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);

    /// <summary>Waits until the next frame.</summary>
    public static Wait NextFrame => new(0, true);
}

/// <summary>
/// A running timed routine. It belongs to the behaviour that started it and dies with that
/// behaviour's object (destroyed or deactivated).
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    public bool IsRunning { get; private set; } = true;

    // What the current wait is and when it began.
    internal bool WaitsFrame;
    internal long WaitFrame;
    internal double WaitStart;
    internal float WaitSeconds;

    internal void Kill()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Steps.Dispose();
    }

    internal void Finish() => IsRunning = false;
}
