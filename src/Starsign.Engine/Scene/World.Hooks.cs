namespace Starsign.Engine;

/// <summary>The behaviours' creation and start hooks, and their timed routines and timers.</summary>
public sealed partial class World
{
    private readonly List<Behaviour> pendingStart = new();
    private readonly MarkList<Behaviour> frameHooks = new();
    private readonly MarkList<Behaviour> physicsHooks = new();
    private readonly List<Routine> routines = new();
    private readonly Stack<Routine> spareTimers = new();

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (building || !b.SceneObject.ActiveInHierarchy) return;
        Create(b);
    }

    internal void OnActivated(SceneObject o)
    {
        if (!building) RunCreated(o);
    }

    internal void OnDeactivated(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].StopAllRoutines();
        for (int i = 0; i < o.ChildCount; i++) OnDeactivated(o.GetChild(i));
        if (pressed is not null && !pressed.SceneObject.ActiveInHierarchy) pressed = null;
    }

    /// <summary>Creation hooks of every active behaviour in this tree not yet created, in scene order.</summary>
    private void RunCreated(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            // A hook that switched its object off (or destroyed it) holds back the rest until it is on again.
            if (!o.ActiveInHierarchy) return;
            if (!list[i].CreatedDone) Create(list[i]);
        }
        for (int i = 0; i < o.ChildCount; i++) RunCreated(o.GetChild(i));
    }

    private void Create(Behaviour b)
    {
        b.CreatedDone = true;
        var was = Enter(b, "Created");
        b.Created();
        running = was;
        if (!b.StartQueued)
        {
            b.StartQueued = true;
            pendingStart.Add(b);
        }
    }

    /// <summary>Before-first-frame hooks of everything created since the last call.</summary>
    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        int kept = 0;
        // Index loop: a start may create more behaviours, which join the end of the list.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            var o = b.SceneObject;
            if (o.IsDestroyed) continue;
            if (!o.ActiveInHierarchy)
            {
                pendingStart[kept++] = b;
                continue;
            }
            b.StartDone = true;
            var hooks = b.Hooks;
            if (hooks.Start)
            {
                var was = Enter(b, "BeforeFirstFrame");
                b.BeforeFirstFrame();
                running = was;
            }
            if (hooks.Frame) b.FrameSlot = frameHooks.Add(b);
            if (hooks.Physics) b.PhysicsSlot = physicsHooks.Add(b);
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps);
        var o = owner.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            r.Kill();
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        Step(r, Time.TimeExact);
        if (r.IsRunning) routines.Add(r);
        return r;
    }

    internal bool StartTimer(Behaviour owner, float seconds, int what)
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
        r.WaitFrame = Time.FrameCount;
        r.WaitsFrame = false;
        r.WaitSeconds = seconds;
        r.WaitStart = Time.TimeExact;
        routines.Add(r);
        return true;
    }

    private void Step(Routine r, double resumedAt)
    {
        if (r.Steps is null)
        {
            var then = Enter(r.Owner, "a timer");
            r.Owner.OnTimer(r.TimerWhat);
            running = then;
            if (!r.IsRunning) return;
            r.Finish();
            r.Owner.Routines?.Remove(r);
            return;
        }
        var was = Enter(r.Owner, "a routine");
        bool more = r.Steps.MoveNext();
        running = was;
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            r.Finish();
            r.Owner.Routines?.Remove(r);
            return;
        }
        var w = r.Steps.Current;
        r.WaitFrame = Time.FrameCount;
        r.WaitsFrame = w.IsFrame;
        r.WaitSeconds = w.Seconds;
        r.WaitStart = resumedAt;
    }

    private void ResumeRoutines()
    {
        int count = routines.Count;
        double now = Time.TimeExact;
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
            if (Time.FrameCount <= r.WaitFrame) continue;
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
