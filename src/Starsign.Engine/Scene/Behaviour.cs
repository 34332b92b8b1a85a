using Starsign.Engine.Input;
using Starsign.Engine.Physics;
using Starsign.Engine.Platform;
using Starsign.Engine.Resources;
using Starsign.Engine.Settings;
using Starsign.Engine.Time;

namespace Starsign.Engine.Scene;

/// <summary>
/// A piece of game logic attached to a scene object. Its public fields are tuning values set by
/// the scene. Hooks are opt-in: override only those you need; the others cost nothing.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? owner;
    internal bool CreatedDone;
    internal bool StartDone;
    internal bool StartQueued;
    internal List<Routine>? Routines;
    // Where the world's hook lists hold this behaviour, so leaving marks it there.
    internal int FrameSlot, PhysicsSlot;

    public SceneObject SceneObject
    {
        get => owner ?? throw new InvalidOperationException("behaviour is not attached");
        internal set => owner = value;
    }

    /// <summary>The world this behaviour's object lives in (not valid on templates).</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException($"'{SceneObject.Name}' is a template");

    // ---- hooks ----------------------------------------------------------------------------

    /// <summary>When the object is first active in a world (at once for clones).</summary>
    public virtual void Created() { }

    /// <summary>Before the first physics step or frame hook of this behaviour.</summary>
    public virtual void BeforeFirstFrame() { }

    public virtual void EachFrame() { }

    public virtual void EachPhysicsStep() { }

    /// <summary>A timer of this behaviour ran out (see <see cref="StartTimer"/>).</summary>
    public virtual void OnTimer(int what) { }

    /// <summary>A trigger contact began between this object's shape and <paramref name="other"/>.</summary>
    public virtual void OnContact(TriggerShape other) { }

    // Found once per behaviour: contacts ask for the hooks on every delivery.
    internal BehaviourKind Kind => kind ??= BehaviourKind.Of(GetType());
    private BehaviourKind? kind;

    internal HookSet Hooks => Kind.Hooks;

    // ---- services -------------------------------------------------------------------------

    public GameTime Time => World.Time;
    public GameRandom Random => World.Random;
    public IStoredSettings Settings => World.Settings;
    /// <summary>The rules' own lines: in the log file, on the console only with --verbose.</summary>
    public RulesLog Log => World.Log.Rules;
    public InputState Input => World.Input;
    public ResourceLibrary Resources => World.Resources;

    public SceneObject? Find(string name) => World.Find(name);
    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public SceneObject[] FindAllWithTag(string tag) => World.FindAllWithTag(tag);
    public SceneObject Clone(SceneObject template, SceneObject? parent = null) => World.Clone(template, parent);
    public void Destroy(SceneObject obj) => World.Destroy(obj);
    public T? Get<T>() where T : class => SceneObject.Get<T>();

    /// <summary>Starts a timed routine: its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.StartRoutine(this, steps);

    /// <summary>
    /// Calls <see cref="OnTimer"/> with <paramref name="what"/> once this many seconds of game
    /// time have gone by, exactly when a routine waiting that long would go on, and stops with
    /// this behaviour's routines. Spent timers are kept for the next, so one started on every hit
    /// allocates nothing. False, and nothing started, on an object that is gone or switched off.
    /// </summary>
    public bool StartTimer(float seconds, int what = 0) => World.StartTimer(this, seconds, what);

    /// <summary>Stops one routine of this behaviour; a finished or foreign one is left alone.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Kill();
        Routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines) r.Kill();
        Routines.Clear();
    }

    // ---- cloning --------------------------------------------------------------------------

    /// <summary>Makes this behaviour fresh for a clone: no object, no hooks run, no routines.</summary>
    internal void ResetForClone()
    {
        owner = null;
        CreatedDone = false;
        StartDone = false;
        StartQueued = false;
        Routines?.Clear();
    }
}
