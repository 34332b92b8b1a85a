using Starsign.Engine.Time;

namespace Starsign.Engine.Scene;

/// <summary>
/// The behaviours' timed routines and timers, resumed once a frame in the order they were started.
/// Spent timers are kept and taken again, so a timer started on every hit allocates nothing.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly Stack<Routine> spareTimers = new();
    private readonly GameTime time;
    private readonly RunningCode running;

    public RoutineScheduler(GameTime time, RunningCode running)
    {
        this.time = time;
        this.running = running;
    }

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps);
        var o = owner.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            r.Kill();
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        Step(r, time.TimeExact);
        if (r.IsRunning) routines.Add(r);
        return r;
    }

    public bool StartTimer(Behaviour owner, float seconds, int what)
    {
        var o = owner.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        Routine r;
        if (spareTimers.Count > 0)
        {
            r = spareTimers.Pop();
            r.Rearm(owner, what);
        }
        else r = new Routine(owner, null) { TimerWhat = what };
        (owner.Routines ??= new List<Routine>()).Add(r);
        // The wait as a routine's first step would leave it.
        r.WaitFrame = time.FrameCount;
        r.WaitsFrame = false;
        r.WaitSeconds = seconds;
        r.WaitStart = time.TimeExact;
        routines.Add(r);
        return true;
    }

    private void Step(Routine r, double resumedAt)
    {
        if (r.Steps is null)
        {
            var then = running.Enter(r.Owner, "a timer");
            r.Owner.OnTimer(r.TimerWhat);
            running.Leave(then);
            if (!r.IsRunning) return;
            r.Finish();
            r.Owner.Routines?.Remove(r);
            return;
        }
        var was = running.Enter(r.Owner, "a routine");
        bool more = r.Steps.MoveNext();
        running.Leave(was);
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            r.Finish();
            r.Owner.Routines?.Remove(r);
            return;
        }
        var w = r.Steps.Current;
        r.WaitFrame = time.FrameCount;
        r.WaitsFrame = w.IsFrame;
        r.WaitSeconds = w.Seconds;
        r.WaitStart = resumedAt;
    }

    /// <summary>Goes on with every routine whose wait is over, in the order they were started.</summary>
    public void Resume()
    {
        int count = routines.Count;
        double now = time.TimeExact;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true } == false)
            {
                r.Kill();
                // A timer is taken again later: its old owner must not hold it then.
                if (r.IsTimer) r.Owner.Routines?.Remove(r);
                continue;
            }
            if (time.FrameCount <= r.WaitFrame) continue;
            if (r.WaitsFrame)
            {
                Step(r, now);
                continue;
            }
            // Due when the game time since the wait began reaches its length; the next wait starts
            // where this one was due, so chains of waits keep their rhythm.
            double due = r.WaitStart + r.WaitSeconds;
            if (now + 1e-7 >= due) Step(r, due);
        }
        // Ended routines leave in order; ended timers are kept for the next.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[kept++] = r;
            else if (r.IsTimer) spareTimers.Push(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }
}
