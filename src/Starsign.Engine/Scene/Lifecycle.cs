namespace Starsign.Engine.Scene;

/// <summary>
/// The behaviours' lifecycle: creation hooks when an object is first active, start hooks before
/// the first step or frame, then the physics-step and frame hooks, in the order the behaviours
/// started. A destroyed behaviour is marked and leaves the hook lists at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour> pendingStart = new();
    private readonly MarkList<Behaviour> frameHooks = new();
    private readonly MarkList<Behaviour> physicsHooks = new();
    private readonly RunningCode running;
    private bool pendingHoldsGone;

    public Lifecycle(RunningCode running) => this.running = running;

    /// <summary>While a scene is being built: creation hooks wait until every object is made.</summary>
    public bool Building { get; set; }

    public void BehaviourAdded(Behaviour b)
    {
        if (Building || !b.SceneObject.ActiveInHierarchy) return;
        Create(b);
    }

    /// <summary>Creation hooks of every active behaviour in this tree not yet created, in scene order.</summary>
    public void RunCreated(SceneObject o)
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
        var was = running.Enter(b, "Created");
        b.Created();
        running.Leave(was);
        if (!b.StartQueued)
        {
            b.StartQueued = true;
            pendingStart.Add(b);
        }
    }

    /// <summary>Before-first-frame hooks of everything created since the last call.</summary>
    public void RunPendingStarts()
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
                var was = running.Enter(b, "BeforeFirstFrame");
                b.BeforeFirstFrame();
                running.Leave(was);
            }
            if (hooks.Frame) b.FrameSlot = frameHooks.Add(b);
            if (hooks.Physics) b.PhysicsSlot = physicsHooks.Add(b);
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    public void RunPhysicsHooks()
    {
        for (int i = 0; i < physicsHooks.Count; i++)
        {
            var b = physicsHooks[i];
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var was = running.Enter(b, "EachPhysicsStep");
            b.EachPhysicsStep();
            running.Leave(was);
        }
    }

    public void RunFrameHooks()
    {
        for (int i = 0; i < frameHooks.Count; i++)
        {
            var b = frameHooks[i];
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var was = running.Enter(b, "EachFrame");
            b.EachFrame();
            running.Leave(was);
        }
    }

    /// <summary>A behaviour whose object is destroyed: its routines stop, and it leaves the lists at the end of the frame.</summary>
    public void Leaving(Behaviour b)
    {
        b.StopAllRoutines();
        if (b.StartDone)
        {
            var hooks = b.Hooks;
            if (hooks.Frame) frameHooks.Mark(b.FrameSlot, b);
            if (hooks.Physics) physicsHooks.Mark(b.PhysicsSlot, b);
        }
        else if (b.StartQueued) pendingHoldsGone = true;
    }

    /// <summary>The end of a frame: the destroyed leave the lists.</summary>
    public void Compact()
    {
        frameHooks.Compact();
        physicsHooks.Compact();
        if (!pendingHoldsGone) return;
        pendingHoldsGone = false;
        pendingStart.RemoveAll(static b => b.SceneObject.IsDestroyed);
    }
}
