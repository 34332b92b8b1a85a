using System.Numerics;

namespace Starsign.Engine.Scene;

/// <summary>
/// One kind of part an object carries at most once (a picture, a label, a control, a sound, a
/// trigger shape...): how it joins and leaves a world, is copied into a clone, is made like its
/// template again in a kept clone, and whether a kept clone's part still matches. A kind is
/// registered once in <see cref="ComponentKinds"/>; the world and the objects walk the registry
/// instead of naming each kind.
/// </summary>
public abstract class ComponentKind
{
    protected ComponentKind(string name) => Name = name;

    public string Name { get; }

    /// <summary>The kind's place in the registry (-1 until registered).</summary>
    public int Id { get; internal set; } = -1;

    internal uint Bit => 1u << Id;

    /// <summary>Whether the world keeps a list of this kind's parts: only then are <see cref="Joined"/>, <see cref="Leaving"/> and <see cref="Compact"/> called.</summary>
    protected internal virtual bool KeepsWorldList => false;

    /// <summary>Whether two parts of this kind can differ in make-up: only then is <see cref="SameShape"/> called.</summary>
    protected internal virtual bool TellsMakeUpsApart => false;

    /// <summary>An object carrying this kind joined a world (made, adopted or cloned into it).</summary>
    protected internal virtual void Joined(World world, SceneObject owner) { }

    /// <summary>An object carrying this kind was destroyed: its part leaves at the end of the frame.</summary>
    protected internal virtual void Leaving(World world, SceneObject owner) { }

    /// <summary>The end of a frame in which objects left: the world's lists let go of the gone.</summary>
    protected internal virtual void Compact(World world) { }

    /// <summary>Gives <paramref name="copy"/> (outside any world) a copy of <paramref name="original"/>'s part, mapped.</summary>
    protected internal abstract void CopyInto(SceneObject original, SceneObject copy, CloneMap map);

    /// <summary>Makes a kept clone's part like the template's again, mapped.</summary>
    protected internal abstract void Remake(SceneObject template, SceneObject kept, CloneMap map);

    /// <summary>Whether a kept clone's part can be made like the template's (both carry the kind).</summary>
    protected internal virtual bool SameShape(SceneObject kept, SceneObject template) => true;

    /// <summary>
    /// The world's own state for this kind (its list of parts, say), made on first use. Only for
    /// kinds added beside the engine's; the engine's kinds keep theirs in the world's seams.
    /// </summary>
    protected TState StateIn<TState>(World world) where TState : class, new() => world.KindState<TState>(Id);
}

/// <summary>
/// The mark of a part an object carries: a behaviour's field holding one points into the clone
/// once cloned, as a field holding an object does.
/// </summary>
public interface IComponentPart;

/// <summary>A kind of part kept in the object's own slots, for kinds added beside the engine's.</summary>
public abstract class ComponentKind<T> : ComponentKind where T : class, IComponentPart
{
    protected ComponentKind(string name) : base(name) { }

    /// <summary>A new part of this kind on <paramref name="owner"/>, as the template would be before copying.</summary>
    protected abstract T Make(SceneObject owner);

    /// <summary>Copies what a clone takes over from the template's part.</summary>
    protected abstract void CopyState(T from, T into);

    protected internal override bool KeepsWorldList => true;

    protected virtual void Joined(World world, T part) { }

    protected virtual void Leaving(World world, T part) { }

    /// <summary>This object's part of the kind, or null.</summary>
    public T? Of(SceneObject obj) => (T?)obj.PartAt(Id);

    /// <summary>Gives the object its part of this kind (the one it has, if it has one).</summary>
    public T Add(SceneObject obj)
    {
        if (Id < 0) throw new InvalidOperationException($"the kind '{Name}' is not registered");
        if (Of(obj) is { } had) return had;
        var part = Make(obj);
        obj.SetPart(this, part);
        if (obj.World is { } w)
        {
            Joined(w, part);
            // A part given to an object already destroyed leaves with it at the end of the frame.
            if (obj.IsDestroyed) Leaving(w, part);
        }
        return part;
    }

    protected internal sealed override void Joined(World world, SceneObject owner) => Joined(world, Of(owner)!);

    protected internal sealed override void Leaving(World world, SceneObject owner) => Leaving(world, Of(owner)!);

    protected internal sealed override void CopyInto(SceneObject original, SceneObject copy, CloneMap map)
    {
        var from = Of(original)!;
        var part = Make(copy);
        CopyState(from, part);
        copy.SetPart(this, part);
        map.Add(from, part);
    }

    protected internal sealed override void Remake(SceneObject template, SceneObject kept, CloneMap map)
    {
        var from = Of(template)!;
        var part = Of(kept)!;
        CopyState(from, part);
        map.Add(from, part);
    }
}

/// <summary>
/// The one registry of component kinds. The engine's five come first, in a fixed order; a new
/// kind is registered once, before any object carries it.
/// </summary>
public static class ComponentKinds
{
    internal const uint ImageBit = 1u << 0, TextBit = 1u << 1, ButtonBit = 1u << 2, AudioBit = 1u << 3, ShapeBit = 1u << 4;

    private static readonly object gate = new();
    private static Table current = new([new ImageKind(), new TextKind(), new ButtonKind(), new AudioKind(), new ShapeKind()]);

    /// <summary>Every registered kind, by id.</summary>
    public static IReadOnlyList<ComponentKind> All => Volatile.Read(ref current).Kinds;

    /// <summary>The registry as it stands (a new one on each registration, so a walk never sees it change).</summary>
    internal static Table Current => Volatile.Read(ref current);

    /// <summary>Registers a new kind once; objects may carry it from now on.</summary>
    public static T Register<T>(T kind) where T : ComponentKind
    {
        lock (gate)
        {
            var kinds = current.Kinds;
            if (kind.Id >= 0) throw new InvalidOperationException($"the kind '{kind.Name}' is registered already");
            if (kinds.Length == 32) throw new InvalidOperationException("an object carries at most 32 kinds of part");
            var next = new ComponentKind[kinds.Length + 1];
            kinds.CopyTo(next, 0);
            next[^1] = kind;
            Volatile.Write(ref current, new Table(next));
        }
        return kind;
    }

    /// <summary>
    /// The kinds by id, and which of them have each hook, so a shot made and destroyed by the
    /// hundred calls only the hooks that do something.
    /// </summary>
    internal sealed class Table
    {
        public readonly ComponentKind[] Kinds;
        public readonly uint Joining, Leaving, Matching;
        public readonly ComponentKind[] Compacting;

        public Table(ComponentKind[] kinds)
        {
            Kinds = kinds;
            var compacting = new List<ComponentKind>();
            for (int i = 0; i < kinds.Length; i++)
            {
                var k = kinds[i];
                k.Id = i;
                if (k.KeepsWorldList)
                {
                    Joining |= k.Bit;
                    compacting.Add(k);
                }
                if (k.TellsMakeUpsApart) Matching |= k.Bit;
            }
            Leaving = Joining;
            Compacting = compacting.ToArray();
        }
    }

    /// <summary>The kind of each bit set, lowest first.</summary>
    internal static int Next(ref uint bits)
    {
        int i = BitOperations.TrailingZeroCount(bits);
        bits &= bits - 1;
        return i;
    }

    private sealed class ImageKind() : ComponentKind("image")
    {
        protected internal override void CopyInto(SceneObject original, SceneObject copy, CloneMap map)
        {
            var i = copy.AddImage();
            i.CopyFrom(original.Image!);
            map.Add(original.Image!, i);
        }

        protected internal override void Remake(SceneObject template, SceneObject kept, CloneMap map)
        {
            kept.Image!.CopyFrom(template.Image!);
            map.Add(template.Image!, kept.Image!);
        }
    }

    private sealed class TextKind() : ComponentKind("text")
    {
        protected internal override void CopyInto(SceneObject original, SceneObject copy, CloneMap map)
        {
            var t = copy.AddText();
            t.CopyFrom(original.Text!);
            map.Add(original.Text!, t);
        }

        protected internal override void Remake(SceneObject template, SceneObject kept, CloneMap map)
        {
            kept.Text!.CopyFrom(template.Text!);
            map.Add(template.Text!, kept.Text!);
        }
    }

    private sealed class ButtonKind() : ComponentKind("button")
    {
        protected internal override bool KeepsWorldList => true;
        protected internal override void Joined(World world, SceneObject owner) => world.RegisterButton(owner.Button!);
        protected internal override void Leaving(World world, SceneObject owner) => world.ButtonLeaving(owner);
        protected internal override void Compact(World world) => world.CompactButtons();

        protected internal override void CopyInto(SceneObject original, SceneObject copy, CloneMap map)
        {
            var b = copy.AddButton();
            b.CopyFrom(original.Button!);
            map.Add(original.Button!, b);
        }

        protected internal override void Remake(SceneObject template, SceneObject kept, CloneMap map)
        {
            kept.Button!.CopyFrom(template.Button!);
            map.Add(template.Button!, kept.Button!);
        }
    }

    private sealed class AudioKind() : ComponentKind("audio")
    {
        protected internal override bool KeepsWorldList => true;
        protected internal override void Joined(World world, SceneObject owner) => world.RegisterAudio(owner.Audio!);
        protected internal override void Leaving(World world, SceneObject owner) => world.AudioLeaving();
        protected internal override void Compact(World world) => world.CompactAudio();

        protected internal override void CopyInto(SceneObject original, SceneObject copy, CloneMap map)
        {
            var a = copy.AddAudioSource();
            a.CopyFrom(original.Audio!);
            map.Add(original.Audio!, a);
        }

        protected internal override void Remake(SceneObject template, SceneObject kept, CloneMap map)
        {
            kept.Audio!.CopyFrom(template.Audio!);
            map.Add(template.Audio!, kept.Audio!);
        }
    }

    private sealed class ShapeKind() : ComponentKind("shape")
    {
        protected internal override bool KeepsWorldList => true;
        protected internal override bool TellsMakeUpsApart => true;
        protected internal override void Joined(World world, SceneObject owner) => world.RegisterShape(owner.Shape!);
        protected internal override void Leaving(World world, SceneObject owner) => world.ShapeLeaving(owner.Shape!);
        protected internal override void Compact(World world) => world.CompactShapes();

        protected internal override void CopyInto(SceneObject original, SceneObject copy, CloneMap map)
        {
            var s = original.Shape!.Copy();
            copy.SetShape(s);
            map.Add(original.Shape!, s);
        }

        protected internal override void Remake(SceneObject template, SceneObject kept, CloneMap map)
        {
            kept.Shape!.CopyStateFrom(template.Shape!);
            map.Add(template.Shape!, kept.Shape!);
        }

        protected internal override bool SameShape(SceneObject kept, SceneObject template) =>
            kept.Shape!.GetType() == template.Shape!.GetType();
    }
}
