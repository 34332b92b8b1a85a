using System.Numerics;

using Starsign.Engine.Audio;
using Starsign.Engine.Graphics;
using Starsign.Engine.Physics;
using Starsign.Engine.Resources;
namespace Starsign.Engine.Scene;

/// <summary>
/// An entity of the scene: name, tag, active flag, a transform relative to its parent, ordered
/// children and attached behaviours, plus at most one of each component (image, text label,
/// button, audio source, trigger shape, and any kind registered in <see cref="ComponentKinds"/>). An object outside any world is a template.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private string name;
    private string tag = Untagged;
    private SortingLayer? ownLayer;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private SceneObject? parent;
    private readonly List<SceneObject> children = new();
    private readonly List<Behaviour> behaviours = new();

    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix3x2 worldMatrix;
    private float worldRotation;
    private Vector3 worldScale;
    private float worldZ;

    public SceneObject(string name) => this.name = name;

    /// <summary>A template: an object outside the scene, cloned by the game.</summary>
    public static SceneObject Template(string name) => new(name);

    public World? World { get; internal set; }
    public bool IsTemplate => World is null;
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Creation order inside its world; lookups honour it. A clone made anew from a spent one
    /// takes a new number, so the number names one life of an object, never two.
    /// </summary>
    public long Serial { get; internal set; }

    // Where the lookups by name and by tag hold this object, so leaving marks it there.
    internal int NameSlot, TagSlot;

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var old = name;
            name = value;
            World?.Index.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            World?.Index.Retagged(this, old);
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>The layer this object and (unless they set their own) its children draw on.</summary>
    public SortingLayer Layer
    {
        get => ownLayer ?? parent?.Layer ?? SortingLayer.Play;
        set => ownLayer = value;
    }

    internal SortingLayer? OwnLayer => ownLayer;

    public bool SurvivesLoads { get; internal set; }

    // ---- hierarchy ------------------------------------------------------------------------

    public SceneObject? Parent => parent;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of the scene).</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        if (newParent is not null && newParent.World != World)
            throw new InvalidOperationException($"'{name}' and '{newParent.name}' belong to different worlds");

        Vector3 pos = default, scale = default;
        float rot = 0;
        if (keepWorldPlacement)
        {
            pos = Position;
            rot = Rotation;
            scale = WorldScale;
        }

        if (parent is not null) parent.children.Remove(this);
        else World?.RemoveRoot(this);
        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else World?.AddRoot(this);

        MarkDirty();
        if (keepWorldPlacement)
        {
            Position = pos;
            Rotation = rot;
            WorldScale = scale;
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new child object (inside a world it joins the scene at once).</summary>
    public SceneObject AddChild(string childName)
    {
        var child = new SceneObject(childName);
        child.parent = this;
        children.Add(child);
        child.activeInHierarchy = child.activeSelf && activeInHierarchy;
        World?.Adopt(child);
        return child;
    }

    /// <summary>First child with this exact name, or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
            if (c.name == childName) return c;
        return null;
    }

    // ---- activation -----------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;

    /// <summary>Active with all its ancestors; only such objects get hooks and contacts.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        // The whole tree changes first, then the world hears once, from the top: creation hooks
        // then run parent first, in scene order, and see every object of the tree already on.
        SetTreeActiveQuiet(now);
        if (World is { } w)
        {
            if (now) w.OnActivated(this);
            else w.OnDeactivated(this);
        }
    }

    private void SetTreeActiveQuiet(bool now)
    {
        activeInHierarchy = now;
        foreach (var c in children)
        {
            bool childNow = c.activeSelf && now;
            if (childNow != c.activeInHierarchy) c.SetTreeActiveQuiet(childNow);
        }
    }

    // ---- transform ------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Degrees about the axis out of the screen.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return new Vector3(worldMatrix.Translation, worldZ); }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            parent.EnsureWorld();
            Matrix3x2.Invert(parent.worldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local, value.Z - parent.worldZ);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set => LocalRotation = parent is null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, component by component (what the player sees).</summary>
    public Vector3 WorldScale
    {
        get { EnsureWorld(); return worldScale; }
        set
        {
            if (parent is null)
            {
                LocalScale = value;
                return;
            }
            var ps = parent.WorldScale;
            LocalScale = new Vector3(Div(value.X, ps.X), Div(value.Y, ps.Y), Div(value.Z, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Maps a point of this object's own space to world space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get { EnsureWorld(); return worldMatrix; }
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            worldScale = localScale;
            worldZ = localPosition.Z;
        }
        else
        {
            parent.EnsureWorld();
            worldMatrix = local * parent.worldMatrix;
            worldRotation = parent.worldRotation + localRotation;
            worldScale = parent.worldScale * localScale;
            worldZ = parent.worldZ + localPosition.Z;
        }
        worldDirty = false;
    }

    private void MarkDirty()
    {
        // A dirty object always has dirty descendants, so the walk can stop early.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    // ---- components -----------------------------------------------------------------------

    public Image? Image { get; private set; }
    public TextLabel? Text { get; private set; }
    public Button? Button { get; private set; }
    public AudioSource? Audio { get; private set; }
    public TriggerShape? Shape { get; private set; }

    /// <summary>Which kinds of part this object carries, a bit for each kind's id in <see cref="ComponentKinds"/>.</summary>
    internal uint Parts;

    // Parts of kinds added beside the engine's, by kind id.
    private object?[]? moreParts;

    internal object? PartAt(int id) => moreParts is { } p && id < p.Length ? p[id] : null;

    internal void SetPart(ComponentKind kind, object part)
    {
        if (moreParts is null || moreParts.Length <= kind.Id) Array.Resize(ref moreParts, kind.Id + 1);
        moreParts[kind.Id] = part;
        Parts |= kind.Bit;
    }

    public Image AddImage(Sprite? sprite = null)
    {
        if (Image is null)
        {
            Image = new Image(this);
            Parts |= ComponentKinds.ImageBit;
        }
        Image.Sprite = sprite;
        return Image;
    }

    public TextLabel AddText(string text = "")
    {
        if (Text is null)
        {
            Text = new TextLabel(this);
            Parts |= ComponentKinds.TextBit;
        }
        Text.Text = text;
        return Text;
    }

    public Button AddButton(Action? action = null)
    {
        if (Button is null)
        {
            Button = new Button(this);
            Parts |= ComponentKinds.ButtonBit;
            World?.RegisterButton(Button);
        }
        Button.Action = action;
        return Button;
    }

    public AudioSource AddAudioSource()
    {
        if (Audio is null)
        {
            Audio = new AudioSource(this);
            Parts |= ComponentKinds.AudioBit;
            World?.RegisterAudio(Audio);
        }
        return Audio;
    }

    public T SetShape<T>(T shape) where T : TriggerShape
    {
        if (Shape is not null) throw new InvalidOperationException($"'{name}' already has a trigger shape");
        shape.Attach(this);
        Shape = shape;
        Parts |= ComponentKinds.ShapeBit;
        World?.RegisterShape(shape);
        return shape;
    }

    public CircleShape AddCircle(float radius, Vector2 offset = default) => SetShape(new CircleShape(radius, offset));
    public BoxShape AddBox(Vector2 size, Vector2 offset = default) => SetShape(new BoxShape(size, offset));
    public PolygonShape AddPolygon(params Vector2[] points) => SetShape(new PolygonShape(points));

    // ---- behaviours -----------------------------------------------------------------------

    /// <summary>Attaches a new behaviour. Inside a running world its creation hook runs at once if the object is active.</summary>
    public T Add<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    internal void Attach(Behaviour b)
    {
        b.SceneObject = this;
        behaviours.Add(b);
        World?.OnBehaviourAdded(b);
    }

    /// <summary>The first behaviour of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>The first behaviour of type T on this object; it must be there.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{name}' carries no {typeof(T).Name}");

    /// <summary>First behaviour of type T on this object or any descendant (depth first), or null.</summary>
    public T? GetInChildren<T>() where T : class
    {
        if (Get<T>() is { } mine) return mine;
        foreach (var c in children)
            if (c.GetInChildren<T>() is { } found) return found;
        return null;
    }

    // ---- cloning --------------------------------------------------------------------------

    /// <summary>
    /// On a template: a destroyed clone is kept and made like the template again for the next
    /// clone, instead of a new one being made (for the shots fired by the hundred). Only for
    /// templates whose clones nobody keeps after their end: a reference kept to a destroyed clone
    /// would see it alive again as the next one.
    /// </summary>
    public bool RecycleClones { get; set; }

    /// <summary>The template this object was cloned from (on the clone's root only).</summary>
    internal SceneObject? CloneOf { get; set; }

    private string? cloneName, cloneNameOf;

    /// <summary>This object's name with "(Clone)", made once per name.</summary>
    internal string CloneName
    {
        get
        {
            if (!ReferenceEquals(cloneNameOf, name))
            {
                cloneName = name + "(Clone)";
                cloneNameOf = name;
            }
            return cloneName!;
        }
    }

    /// <summary>
    /// Deep copy of this tree, outside any world: components, flags, transforms, and for each
    /// behaviour a new one of its kind (its fields are copied once the whole tree is mapped).
    /// </summary>
    internal SceneObject CopyTree(CloneMap map)
    {
        var copy = new SceneObject(name)
        {
            tag = tag,
            ownLayer = ownLayer,
            activeSelf = activeSelf,
            localPosition = localPosition,
            localRotation = localRotation,
            localScale = localScale,
        };
        map.Add(this, copy);
        var kinds = ComponentKinds.Current.Kinds;
        for (uint bits = Parts; bits != 0;) kinds[ComponentKinds.Next(ref bits)].CopyInto(this, copy, map);
        foreach (var b in behaviours)
        {
            var nb = b.Kind.Make();
            map.Add(b, nb);
            nb.SceneObject = copy;
            copy.behaviours.Add(nb);
        }
        foreach (var c in children)
        {
            var cc = c.CopyTree(map);
            cc.parent = copy;
            copy.children.Add(cc);
        }
        return copy;
    }

    /// <summary>Whether a destroyed clone still has this template's make-up, so it can be made like it again.</summary>
    internal bool SameMakeUp(SceneObject template)
    {
        if (children.Count != template.children.Count || behaviours.Count != template.behaviours.Count) return false;
        if (Parts != template.Parts) return false;
        var table = ComponentKinds.Current;
        for (uint bits = Parts & table.Matching; bits != 0;)
            if (!table.Kinds[ComponentKinds.Next(ref bits)].SameShape(this, template)) return false;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i].GetType() != template.behaviours[i].GetType()) return false;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SameMakeUp(template.children[i])) return false;
        return true;
    }

    /// <summary>Makes a removed clone (of the same make-up) like <paramref name="template"/> again, outside any world.</summary>
    internal void RemakeFrom(SceneObject template, CloneMap map)
    {
        World = null;
        IsDestroyed = false;
        SurvivesLoads = false;
        CloneOf = null;
        name = template.name;
        tag = template.tag;
        ownLayer = template.ownLayer;
        activeSelf = template.activeSelf;
        activeInHierarchy = true;
        localPosition = template.localPosition;
        localRotation = template.localRotation;
        localScale = template.localScale;
        worldDirty = true;
        map.Add(template, this);
        var kinds = ComponentKinds.Current.Kinds;
        for (uint bits = Parts; bits != 0;) kinds[ComponentKinds.Next(ref bits)].Remake(template, this, map);
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            b.ResetForClone();
            b.SceneObject = this;
            map.Add(template.behaviours[i], b);
        }
        for (int i = 0; i < children.Count; i++) children[i].RemakeFrom(template.children[i], map);
    }

    /// <summary>Copies every behaviour's fields into the same place of <paramref name="copy"/>, through the map.</summary>
    internal void CopyBehaviourFields(SceneObject copy, CloneMap map)
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            b.Kind.Copy(b, copy.behaviours[i], map);
        }
        for (int i = 0; i < children.Count; i++) children[i].CopyBehaviourFields(copy.children[i], map);
    }

    internal void SetHierarchyActiveQuiet(bool parentActive)
    {
        activeInHierarchy = activeSelf && parentActive;
        foreach (var c in children) c.SetHierarchyActiveQuiet(activeInHierarchy);
    }

    // Set at the end of a frame on destroyed objects leaving their parent, and on the parent.
    internal bool Leaving;
    internal bool LosingChildren;

    /// <summary>Lets go of every child marked as leaving, in one walk.</summary>
    internal void DropLeavingChildren()
    {
        LosingChildren = false;
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Leaving)
            {
                c.Leaving = false;
                c.parent = null;
            }
            else children[kept++] = c;
        }
        children.RemoveRange(kept, children.Count - kept);
    }

    internal void AttachToParentQuiet(SceneObject? newParent)
    {
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>Names from the root down, joined by "/" (as the dump writes them).</summary>
    public string PathName => parent is null ? name : parent.PathName + "/" + name;

    public override string ToString() => IsTemplate ? $"{name} (template)" : name;
}
