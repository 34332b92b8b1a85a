namespace Starsign.Engine.Scene;

/// <summary>
/// What the engine knows of one behaviour class: how to make one, how to copy every field from
/// another, and which hooks it overrides. Written for each class at build time (the project's
/// generator), so cloning and hook lookup look nothing up at run time.
/// </summary>
public abstract class BehaviourKind
{
    private static readonly Dictionary<Type, BehaviourKind> Kinds = new();
    private static readonly object Gate = new();

    protected BehaviourKind(bool created, bool start, bool frame, bool physics, bool contact) =>
        Hooks = new HookSet(created, start, frame, physics, contact);

    internal HookSet Hooks { get; }

    public abstract Behaviour Make();

    /// <summary>Copies every field of <paramref name="from"/> into <paramref name="to"/>, through the clone's map.</summary>
    public abstract void Copy(Behaviour from, Behaviour to, CloneMap map);

    /// <summary>Called once per class when its assembly loads.</summary>
    public static void Register(Type type, BehaviourKind kind)
    {
        lock (Gate) Kinds[type] = kind;
    }

    internal static BehaviourKind Of(Type type)
    {
        lock (Gate)
        {
            if (Kinds.TryGetValue(type, out var kind)) return kind;
        }
        throw new InvalidOperationException(
            $"behaviour '{type.FullName}' has no generated kind: its project must use the behaviour generator, and the class must not be private");
    }
}

/// <summary>Which hooks a behaviour type overrides.</summary>
internal readonly record struct HookSet(bool Created, bool Start, bool Frame, bool Physics, bool Contact);

/// <summary>
/// The originals of a cloned tree and their copies: references into the tree point at the copy,
/// others stay; arrays, lists, sets and dictionaries are copied, so a clone never shares one with its template
/// (the generator refuses a behaviour with any other kind of collection).
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    internal void Clear() => map.Clear();

    public T Map<T>(T value) where T : class? =>
        value is not null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    public T[] Array<T>(T[] from)
    {
        if (from is null) return null!;
        var copy = new T[from.Length];
        if (typeof(T).IsValueType) from.AsSpan().CopyTo(copy);
        else for (int i = 0; i < from.Length; i++) copy[i] = (T)Map((object?)from[i])!;
        return copy;
    }

    public List<T> List<T>(List<T> from)
    {
        if (from is null) return null!;
        var copy = new List<T>(from.Count);
        if (typeof(T).IsValueType) copy.AddRange(from);
        else foreach (var e in from) copy.Add((T)Map((object?)e)!);
        return copy;
    }

    public HashSet<T> HashSet<T>(HashSet<T> from)
    {
        if (from is null) return null!;
        var copy = new HashSet<T>(from.Count, from.Comparer);
        foreach (var e in from) copy.Add(typeof(T).IsValueType ? e : (T)Map((object?)e)!);
        return copy;
    }

    public Dictionary<TKey, TValue> Dictionary<TKey, TValue>(Dictionary<TKey, TValue> from) where TKey : notnull
    {
        if (from is null) return null!;
        var copy = new Dictionary<TKey, TValue>(from.Count, from.Comparer);
        foreach (var (k, v) in from) copy[k] = typeof(TValue).IsValueType ? v : (TValue)Map((object?)v)!;
        return copy;
    }
}
