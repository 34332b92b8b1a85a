namespace Starsign.Engine.Scene;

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
    internal Routine(Behaviour owner, IEnumerator<Wait>? steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; private set; }

    // Null for a timer: one wait, then the owner's timer hook.
    internal IEnumerator<Wait>? Steps { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>What the owner's timer hook is told when the wait is over.</summary>
    internal int TimerWhat;

    internal bool IsTimer => Steps is null;

    /// <summary>A spent timer taken again, for another owner.</summary>
    internal void Rearm(Behaviour owner, int what)
    {
        Owner = owner;
        TimerWhat = what;
        IsRunning = true;
    }

    // What the current wait is and when it began.
    internal bool WaitsFrame;
    internal long WaitFrame;
    internal double WaitStart;
    internal float WaitSeconds;

    internal void Kill()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Steps?.Dispose();
    }

    internal void Finish() => IsRunning = false;
}
