using System.Numerics;

namespace Starsign.Engine;

/// <summary>
/// The running game: the scene's objects, the clock, the behaviours' hooks and routines, trigger
/// contacts, controls, and the platform services. One loop, one thread; <see cref="Frame"/> runs
/// one frame in the fixed order of the engine.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> frameHooks = new();
    private readonly List<Behaviour> physicsHooks = new();
    private readonly List<Routine> routines = new();
    private readonly Stack<Routine> spareTimers = new();
    private readonly List<TriggerShape> shapes = new();
    private readonly List<Button> buttons = new();
    private readonly List<AudioSource> audioSources = new();
    private readonly List<SceneObject> destroyedTops = new();
    private readonly List<SceneObject> tagScratch = new();
    private readonly List<SceneObject> recyclable = new();
    private readonly Dictionary<SceneObject, Stack<SceneObject>> recycled = new(ReferenceEqualityComparer.Instance);
    private readonly CloneMap cloneMap = new();

    private readonly List<TriggerShape> liveShapes = new();
    private readonly List<(TriggerShape a, TriggerShape b)> newContacts = new();
    private HashSet<long> touching = new();
    private HashSet<long> touchingNext = new();
    private readonly UniformGrid grid = new();
    private readonly Action<int, int> onCandidate;

    private string? pendingScene;
    private bool building;
    private long serial;
    private int shapeIds;
    private Button? pressed;
    private IAudioOutput? audioOutput;

    public World(IStoredSettings? settings = null, int? seed = null)
    {
        Settings = settings ?? new MemorySettings();
        Preferences = Settings;
        Random = new GameRandom(seed);
        Log = new GameLog();
        App = new ApplicationServices(Log);
        onCandidate = OnCandidate;
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public IStoredSettings Settings { get; set; }

    /// <summary>
    /// The program's own preferences (the "starsign." keys: volumes, switches, keys, window): the
    /// store the world was made with, never swapped, so a sandboxed run still sounds and looks as
    /// the player set it.
    /// </summary>
    public IStoredSettings Preferences { get; }
    public GameLog Log { get; }
    public InputState Input { get; } = new();
    public ResourceLibrary Resources { get; set; } = new();
    public ApplicationServices App { get; }
    public SceneRegistry Scenes { get; } = new();

    /// <summary>Watches scene loads, input and frames from outside (the replay recorder); null, nobody.</summary>
    public IWorldObserver? Observer { get; set; }

    /// <summary>The shared rewarded-video object: it lasts as long as the application.</summary>
    public IRewardedVideo Ads { get; set; } = new SimulatedRewardedVideo();

    public IAudioOutput? AudioOutput
    {
        get => audioOutput;
        set
        {
            audioOutput = value;
            foreach (var a in audioSources) a.Output = value;
        }
    }

    public string? SceneName { get; private set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<AudioSource> AudioSources => audioSources;
    public IReadOnlyList<Button> Buttons => buttons;
    public int LiveObjectCount { get; private set; }
    public int RunningRoutineCount => routines.Count;
    public int ShapeCount => shapes.Count;

    /// <summary>Every trigger shape in the scene, in the order they were made.</summary>
    public IReadOnlyList<TriggerShape> Shapes => shapes;

    /// <summary>Whether objects kept across loads are in the scene (a load is then not the world's first).</summary>
    public bool HasSurvivors
    {
        get
        {
            foreach (var r in roots)
                if (r.SurvivesLoads && !r.IsDestroyed) return true;
            return false;
        }
    }

    internal ObjectIndex Index { get; } = new();

    // ---- objects --------------------------------------------------------------------------

    /// <summary>Makes a new object in the scene (under <paramref name="parent"/>, or as a root).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null) return parent.AddChild(name);
        var o = new SceneObject(name);
        roots.Add(o);
        Adopt(o);
        return o;
    }

    /// <summary>
    /// Clones a template (or any object) with its behaviours, as a child of <paramref name="parent"/>
    /// keeping the template's local placement, named after it with "(Clone)". References inside the
    /// template's tree point into the clone; others stay. Creation hooks run at once.
    /// </summary>
    public SceneObject Clone(SceneObject original, SceneObject? parent = null)
    {
        if (parent is { IsDestroyed: true }) parent = null;
        var map = cloneMap;
        SceneObject copy;
        if (original.RecycleClones && recycled.TryGetValue(original, out var kept) && kept.Count > 0)
        {
            copy = kept.Pop();
            copy.RemakeFrom(original, map);
        }
        else copy = original.CopyTree(map);
        original.CopyBehaviourFields(copy, map);
        map.Clear();
        copy.Name = original.CloneName;
        copy.CloneOf = original;
        if (parent is null) roots.Add(copy);
        else copy.AttachToParentQuiet(parent);
        copy.SetHierarchyActiveQuiet(parent?.ActiveInHierarchy ?? true);
        Register(copy);
        if (!building) RunCreated(copy);
        return copy;
    }

    /// <summary>
    /// Marks an object and its descendants as gone: from now on no lookup finds them and they get
    /// no hooks or contacts; their routines stop. They leave the scene at the end of the frame.
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.World != this) return;
        MarkDestroyed(obj);
        destroyedTops.Add(obj);
    }

    /// <summary>Keeps a root object (and its routines) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesLoads = true;
    }

    public SceneObject? Find(string name) => Index.FindByName(name);

    public SceneObject? FindWithTag(string tag) => Index.FindByTag(tag);

    /// <summary>Every active object with this tag, in creation order (a new array).</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        tagScratch.Clear();
        Index.AllByTag(tag, tagScratch);
        return tagScratch.ToArray();
    }

    /// <summary>Every active object with this tag, in creation order, into a list of the caller's.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        Index.AllByTag(tag, into);
    }

    public int CountWithTag(string tag) => Index.CountByTag(tag);

    /// <summary>Whether trigger shapes on these two layers can meet; all layers meet unless told otherwise.</summary>
    public void SetLayersMeet(int a, int b, bool meet) => grid.SetLayersMeet(a, b, meet);

    public bool LayersMeet(int a, int b) => grid.LayersMeet(a, b);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);
    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Takes a new child object (and anything under it) into the scene.</summary>
    internal void Adopt(SceneObject o)
    {
        Register(o);
        if (!building && o.ActiveInHierarchy) RunCreated(o);
    }

    private void Register(SceneObject o)
    {
        o.World = this;
        o.Serial = ++serial;
        Index.Add(o);
        LiveObjectCount++;
        if (o.Shape is { } s) RegisterShape(s);
        if (o.Button is { } b) buttons.Add(b);
        if (o.Audio is { } a) RegisterAudio(a);
        for (int i = 0; i < o.ChildCount; i++) Register(o.GetChild(i));
    }

    internal void RegisterShape(TriggerShape s)
    {
        s.Id = shapeIds++;
        shapes.Add(s);
    }

    internal void RegisterButton(Button b) => buttons.Add(b);

    internal void RegisterAudio(AudioSource a)
    {
        a.Output = audioOutput;
        audioSources.Add(a);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        LiveObjectCount--;
        Index.Gone(o);
        // Noted, so the end of the frame walks only the lists that hold the gone.
        if (o.Shape is not null) gone |= Gone.Shapes;
        if (o.Button is not null) gone |= Gone.Buttons;
        if (o.Audio is not null) gone |= Gone.Audio;
        // Index loops: these run for every shot, and an interface foreach would allocate.
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            b.StopAllRoutines();
            if (b.StartDone)
            {
                var hooks = b.Hooks;
                if (hooks.Frame) gone |= Gone.FrameHooks;
                if (hooks.Physics) gone |= Gone.PhysicsHooks;
            }
            else if (b.StartQueued) gone |= Gone.PendingStarts;
        }
        if (pressed?.SceneObject == o) pressed = null;
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i) is { IsDestroyed: false } c) MarkDestroyed(c);
    }

    // ---- behaviours -----------------------------------------------------------------------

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
            if (o.IsDestroyed) return;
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
            if (hooks.Frame) frameHooks.Add(b);
            if (hooks.Physics) physicsHooks.Add(b);
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    // ---- routines -------------------------------------------------------------------------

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

    // ---- scenes ---------------------------------------------------------------------------

    /// <summary>Asks for a scene load; it happens at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new KeyNotFoundException($"no scene named '{name}'");
        pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up and tests, never from inside a frame).</summary>
    public void LoadSceneNow(string name)
    {
        try
        {
            LoadSceneCore(name);
        }
        catch (Exception e) when (e is not BehaviourFailure and not KeyNotFoundException)
        {
            throw Failure(e);
        }
    }

    private void LoadSceneCore(string name)
    {
        var build = Scenes.Get(name);
        pendingScene = null;
        if (Observer is { } watcher)
            try { watcher.SceneLoading(this, name); }
            catch (Exception e) { StopWatching(watcher, "SceneLoading", e); }
        foreach (var r in roots.ToArray())
            if (!r.SurvivesLoads) Destroy(r);
        RemoveDestroyed();
        // The old scene's templates go with it, and so do the clones kept for them.
        recycled.Clear();
        SceneName = name;
        building = true;
        int firstNew = roots.Count;
        try
        {
            build(this);
        }
        finally
        {
            building = false;
        }
        // Every object is made; now the creation hooks, in scene order.
        for (int i = firstNew; i < roots.Count; i++) RunCreated(roots[i]);
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>Runs one frame: load, clock, starts, physics steps and contacts, controls and frame hooks, routines, clean-up.</summary>
    public void Frame(double unscaledDelta, in InputFrame input)
    {
        try
        {
            RunFrame(unscaledDelta, input);
        }
        catch (Exception e) when (e is not BehaviourFailure)
        {
            throw Failure(e);
        }
    }

    private void RunFrame(double unscaledDelta, in InputFrame input)
    {
        if (pendingScene is { } next) LoadSceneCore(next);

        Time.FrameCount++;
        Time.Advance(unscaledDelta);
        Input.Apply(Ads.IsShowing ? default : input);
        if (Ads.IsShowing) Input.ClearClicks();
        if (Observer is { } watcher)
            try { watcher.FrameInput(this, Input.PendingClicks); }
            catch (Exception e) { StopWatching(watcher, "FrameInput", e); }

        RunPendingStarts();
        // After the start hooks, so a scene loaded this frame has its advert handlers attached
        // before the events raised while the last scene was ending arrive.
        Ads.FrameBoundary(unscaledDelta);

        while (Time.TryFixedStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                RunPendingStarts();
                for (int i = 0; i < physicsHooks.Count; i++)
                {
                    var b = physicsHooks[i];
                    if (!b.SceneObject.ActiveInHierarchy) continue;
                    var was = Enter(b, "EachPhysicsStep");
                    b.EachPhysicsStep();
                    running = was;
                }
                FindAndDeliverContacts();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        HandleControls();
        RunPendingStarts();
        for (int i = 0; i < frameHooks.Count; i++)
        {
            var b = frameHooks[i];
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var was = Enter(b, "EachFrame");
            b.EachFrame();
            running = was;
        }

        ResumeRoutines();
        RemoveDestroyed();
        audioOutput?.Update(audioSources);
        if (Observer is { } after)
            try { after.FrameEnded(this); }
            catch (Exception e) { StopWatching(after, "FrameEnded", e); }
    }

    private void HandleControls()
    {
        var clicks = Input.PendingClicks;
        if (clicks.Count > 0)
        {
            var names = clicks.ToArray();
            Input.ClearClicks();
            foreach (var name in names)
            {
                var b = Find(name)?.Button;
                if (b is { Interactable: true }) Click(b);
                else Log.Warn($"click: no active control named '{name}'");
            }
        }

        if (Input.PointerWentDown)
        {
            pressed = TopButtonAt(Input.PointerWorld);
            if (pressed is not null) pressed.IsPressed = true;
        }
        else if (Input.PointerWentUp && pressed is { } p)
        {
            pressed = null;
            p.IsPressed = false;
            if (p.Interactable && p.SceneObject.ActiveInHierarchy && p.Contains(Input.PointerWorld)) Click(p);
        }
    }

    /// <summary>The control drawn on top at this point: highest layer, then latest made.</summary>
    public Button? TopButtonAt(Vector2 point)
    {
        Button? best = null;
        foreach (var b in buttons)
        {
            var o = b.SceneObject;
            if (!b.Interactable || !o.ActiveInHierarchy || !b.Contains(point)) continue;
            if (best is null || o.Layer > best.SceneObject.Layer
                || (o.Layer == best.SceneObject.Layer && o.Serial > best.SceneObject.Serial))
                best = b;
        }
        return best;
    }

    // ---- contacts -------------------------------------------------------------------------

    private void FindAndDeliverContacts()
    {
        liveShapes.Clear();
        foreach (var s in shapes)
        {
            if (!s.Live) continue;
            s.Refresh();
            liveShapes.Add(s);
        }
        touchingNext.Clear();
        newContacts.Clear();
        grid.FindPairs(liveShapes, onCandidate);
        (touching, touchingNext) = (touchingNext, touching);

        if (newContacts.Count == 0) return;
        RunPendingStarts();
        for (int i = 0; i < newContacts.Count; i++)
        {
            var (a, b) = newContacts[i];
            if (!a.Live || !b.Live) continue;
            DeliverContact(a.SceneObject, b);
            DeliverContact(b.SceneObject, a);
        }
    }

    private void OnCandidate(int j, int i)
    {
        var a = liveShapes[j];
        var b = liveShapes[i];
        if (!Overlap.Test(a, b)) return;
        long key = PairKey(a.Id, b.Id);
        touchingNext.Add(key);
        if (!touching.Contains(key)) newContacts.Add((a, b));
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DeliverContact(SceneObject receiver, TriggerShape other)
    {
        var list = receiver.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (!receiver.ActiveInHierarchy) return;
            var b = list[i];
            if (!b.StartDone || !b.Hooks.Contact) continue;
            var was = Enter(b, "OnContact");
            b.OnContact(other);
            running = was;
        }
    }

    // ---- failures -------------------------------------------------------------------------

    // Who is running game code now, so a failure can say where it happened.
    private (Behaviour? Behaviour, SceneObject? Object, string Hook) running;

    private (Behaviour?, SceneObject?, string) Enter(Behaviour b, string hook)
    {
        var was = running;
        running = (b, null, hook);
        return was;
    }

    private void Click(Button b)
    {
        var was = running;
        running = (null, b.SceneObject, "a click");
        b.Click();
        running = was;
    }

    // A watcher only watches: its fault is its own, so it is switched off and the game goes on.
    private void StopWatching(IWorldObserver watcher, string hook, Exception e)
    {
        if (ReferenceEquals(Observer, watcher)) Observer = null;
        Log.Write($"ERROR: {watcher.GetType().Name} failed in {hook} at frame {Time.FrameCount} and is switched off; the game goes on: {e}");
    }

    private BehaviourFailure Failure(Exception e)
    {
        var (b, o, hook) = running;
        running = default;
        return new BehaviourFailure(Time.FrameCount, b?.GetType().Name, b?.SceneObject.PathName ?? o?.PathName, hook ?? "the engine", e);
    }

    // ---- end of frame ---------------------------------------------------------------------

    /// <summary>The end of a frame alone: destroyed objects leave (tests and benchmarks).</summary>
    internal void EndFrameForTests() => RemoveDestroyed();

    // Which of the world's lists hold destroyed members until the end of the frame.
    [Flags]
    private enum Gone
    {
        None = 0,
        FrameHooks = 1,
        PhysicsHooks = 2,
        PendingStarts = 4,
        Shapes = 8,
        Buttons = 16,
        Audio = 32,
    }

    private Gone gone;
    private readonly List<SceneObject> losingChildren = new();

    private void RemoveDestroyed()
    {
        if (destroyedTops.Count == 0) return;
        // Each parent drops all its leaving children in one walk: a thousand shots leaving one
        // buffer would otherwise walk its list a thousand times.
        bool rootsLeave = false;
        foreach (var o in destroyedTops)
        {
            if (o.Parent is { } p)
            {
                if (p.IsDestroyed) continue;
                o.Leaving = true;
                if (!p.LosingChildren)
                {
                    p.LosingChildren = true;
                    losingChildren.Add(p);
                }
            }
            else
            {
                o.Leaving = true;
                rootsLeave = true;
            }
        }
        foreach (var p in losingChildren) p.DropLeavingChildren();
        losingChildren.Clear();
        if (rootsLeave)
        {
            int kept = 0;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (!r.Leaving) roots[kept++] = r;
                r.Leaving = false;
            }
            roots.RemoveRange(kept, roots.Count - kept);
        }
        foreach (var o in destroyedTops)
            if (o.Parent is null && o.CloneOf is { RecycleClones: true } t && o.SameMakeUp(t)) recyclable.Add(o);
        destroyedTops.Clear();
        var g = gone;
        gone = Gone.None;
        if ((g & Gone.FrameHooks) != 0) frameHooks.RemoveAll(static b => b.SceneObject.IsDestroyed);
        if ((g & Gone.PhysicsHooks) != 0) physicsHooks.RemoveAll(static b => b.SceneObject.IsDestroyed);
        if ((g & Gone.PendingStarts) != 0) pendingStart.RemoveAll(static b => b.SceneObject.IsDestroyed);
        if ((g & Gone.Shapes) != 0) shapes.RemoveAll(static s => s.SceneObject.IsDestroyed);
        if ((g & Gone.Buttons) != 0) buttons.RemoveAll(static b => b.SceneObject.IsDestroyed);
        if ((g & Gone.Audio) != 0)
            audioSources.RemoveAll(static a =>
            {
                if (!a.SceneObject.IsDestroyed) return false;
                a.Stop();
                return true;
            });
        Index.Compact();
        // Only now, with no list of the world holding them, can removed clones be made anew.
        foreach (var o in recyclable)
        {
            var t = o.CloneOf!;
            if (!recycled.TryGetValue(t, out var kept)) recycled[t] = kept = new Stack<SceneObject>();
            kept.Push(o);
        }
        recyclable.Clear();
    }

    // ---- drawing --------------------------------------------------------------------------

    /// <summary>
    /// Every visible image and label, in draw order: sorting layer first, then scene order
    /// (parents before children, children in order).
    /// </summary>
    public void CollectDrawables(DrawList into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], roots[i].Layer, into);
        into.SortByLayer();
    }

    private static void Collect(SceneObject o, SortingLayer inherited, DrawList into)
    {
        if (!o.ActiveInHierarchy) return;
        var layer = o.OwnLayer ?? inherited;
        if (o.Image is { Enabled: true, Sprite: not null } img && img.Color.A > 0) into.Add(o, img, null, layer);
        if (o.Text is { Enabled: true } txt && txt.Text.Length > 0 && txt.Color.A > 0) into.Add(o, null, txt, layer);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], layer, into);
    }
}
