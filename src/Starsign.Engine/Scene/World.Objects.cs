using Starsign.Engine.Audio;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;

namespace Starsign.Engine.Scene;

/// <summary>The world's objects: making, cloning, destroying, lookups, and the lists they join.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> destroyedTops = new();
    private readonly List<SceneObject> tagScratch = new();
    private readonly List<SceneObject> recyclable = new();
    private readonly Dictionary<SceneObject, Stack<SceneObject>> recycled = new(ReferenceEqualityComparer.Instance);
    // The spent clones the last scene left, by its template's name, for the same template built anew.
    private readonly List<(string Name, Stack<SceneObject> Kept)> carried = new();
    private readonly CloneMap cloneMap = new();
    private long serial;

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
        if (original.RecycleClones && SpentClonesOf(original, make: false) is { Count: > 0 } kept)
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
        if (!lifecycle.Building) lifecycle.RunCreated(copy);
        return copy;
    }

    // A template's spent clones; the first time a template of a new scene asks, those its
    // namesake of the last scene left, if they are still of its make-up.
    private Stack<SceneObject>? SpentClonesOf(SceneObject template, bool make)
    {
        if (recycled.TryGetValue(template, out var kept)) return kept;
        for (int i = 0; i < carried.Count; i++)
        {
            var (name, stack) = carried[i];
            if (name != template.Name || !stack.Peek().SameMakeUp(template)) continue;
            carried.RemoveAt(i);
            recycled[template] = stack;
            return stack;
        }
        if (!make) return null;
        recycled[template] = kept = new Stack<SceneObject>();
        return kept;
    }

    // At a scene load: the templates go, their spent clones wait for the new scene's.
    private void CarrySpentClones()
    {
        // What the scene before the last left and nobody asked for goes now.
        carried.Clear();
        foreach (var (template, kept) in recycled)
            if (kept.Count > 0) carried.Add((template.Name, kept));
        recycled.Clear();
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

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Takes a new child object (and anything under it) into the scene.</summary>
    internal void Adopt(SceneObject o)
    {
        Register(o);
        if (!lifecycle.Building && o.ActiveInHierarchy) lifecycle.RunCreated(o);
    }

    private void Register(SceneObject o)
    {
        o.World = this;
        o.Serial = ++serial;
        Index.Add(o);
        LiveObjectCount++;
        if (o.Parts != 0)
        {
            var table = ComponentKinds.Current;
            for (uint bits = o.Parts & table.Joining; bits != 0;) table.Kinds[ComponentKinds.Next(ref bits)].Joined(this, o);
        }
        for (int i = 0; i < o.ChildCount; i++) Register(o.GetChild(i));
    }

    // A part given to an object already destroyed leaves with it at the end of the frame too.
    internal void RegisterShape(TriggerShape s) => contacts.Register(s);

    internal void RegisterButton(Button b) => controls.Register(b);

    internal void RegisterAudio(AudioSource a)
    {
        a.Output = audioOutput;
        audioSources.Add(a);
        if (a.SceneObject.IsDestroyed) audioHoldsGone = true;
    }

    // The doors the engine's component kinds use when an object leaves and at the end of the frame.
    internal void ShapeLeaving(TriggerShape s) => contacts.Leaving(s);
    internal void CompactShapes() => contacts.Compact();
    internal void ButtonLeaving(SceneObject o) => controls.Leaving(o);
    internal void CompactButtons() => controls.Compact();
    internal void AudioLeaving() => audioHoldsGone = true;

    internal void CompactAudio()
    {
        if (!audioHoldsGone) return;
        audioHoldsGone = false;
        audioSources.RemoveAll(static a =>
        {
            if (!a.SceneObject.IsDestroyed) return false;
            a.Stop();
            return true;
        });
    }

    // The state of kinds added beside the engine's, by kind id.
    private object?[]? kindStates;

    internal TState KindState<TState>(int id) where TState : class, new()
    {
        if (kindStates is null || kindStates.Length <= id) Array.Resize(ref kindStates, id + 1);
        return (TState)(kindStates[id] ??= new TState());
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        LiveObjectCount--;
        Index.Gone(o);
        // Noted, so the end of the frame walks only the lists that hold the gone.
        if (o.Parts != 0)
        {
            var table = ComponentKinds.Current;
            for (uint bits = o.Parts & table.Leaving; bits != 0;) table.Kinds[ComponentKinds.Next(ref bits)].Leaving(this, o);
        }
        // Index loops: these run for every shot, and an interface foreach would allocate.
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++) lifecycle.Leaving(behaviours[i]);
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i) is { IsDestroyed: false } c) MarkDestroyed(c);
    }
}
