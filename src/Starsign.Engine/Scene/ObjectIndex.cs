namespace Starsign.Engine.Scene;

/// <summary>
/// Lookups by exact name and by tag, in creation order. Destroyed and inactive objects are
/// skipped at lookup; destroyed ones leave the lists at the end of the frame, and only the
/// lists that held them are walked for it.
/// </summary>
internal sealed class ObjectIndex
{
    private sealed class Bucket
    {
        public readonly MarkList<SceneObject> Items = new();
        public readonly bool ByName;
        public bool HoldsGone;

        public Bucket(bool byName) => ByName = byName;
    }

    private readonly Dictionary<string, Bucket> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> byTag = new(StringComparer.Ordinal);
    private readonly List<Bucket> holdingGone = new();

    public void Add(SceneObject o)
    {
        Insert(byName, o.Name, o, true);
        Insert(byTag, o.Tag, o, false);
    }

    public void Renamed(SceneObject o, string oldName)
    {
        if (byName.TryGetValue(oldName, out var b)) b.Items.Remove(o);
        Insert(byName, o.Name, o, true);
    }

    public void Retagged(SceneObject o, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var b)) b.Items.Remove(o);
        Insert(byTag, o.Tag, o, false);
    }

    /// <summary>A destroyed object: marked in its two lists, which are compacted at the end of the frame.</summary>
    public void Gone(SceneObject o)
    {
        if (byName.TryGetValue(o.Name, out var n)) Flag(n, o);
        if (byTag.TryGetValue(o.Tag, out var t)) Flag(t, o);
    }

    private void Flag(Bucket b, SceneObject o)
    {
        b.Items.Mark(b.ByName ? o.NameSlot : o.TagSlot, o);
        Flag(b);
    }

    private void Flag(Bucket b)
    {
        if (b.HoldsGone) return;
        b.HoldsGone = true;
        holdingGone.Add(b);
    }

    public SceneObject? FindByName(string name) => First(byName, name);

    public SceneObject? FindByTag(string tag) => First(byTag, tag);

    public void AllByTag(string tag, List<SceneObject> into)
    {
        if (!byTag.TryGetValue(tag, out var b)) return;
        var list = b.Items;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) into.Add(list[i]);
    }

    public int CountByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var b)) return 0;
        var list = b.Items;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Drops destroyed objects from the lists that held them; called at the end of a frame.</summary>
    public void Compact()
    {
        for (int i = 0; i < holdingGone.Count; i++)
        {
            var b = holdingGone[i];
            b.HoldsGone = false;
            b.Items.Compact();
        }
        holdingGone.Clear();
    }

    private static SceneObject? First(Dictionary<string, Bucket> map, string key)
    {
        if (!map.TryGetValue(key, out var b)) return null;
        var list = b.Items;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    private void Insert(Dictionary<string, Bucket> map, string key, SceneObject o, bool byName)
    {
        if (!map.TryGetValue(key, out var b)) map[key] = b = new Bucket(byName);
        var list = b.Items;
        // Keep creation order even when an older object is renamed into the list.
        int i = list.Count;
        while (i > 0 && list[i - 1].Serial > o.Serial) i--;
        int slot = list.Insert(i, o);
        if (byName) o.NameSlot = slot;
        else o.TagSlot = slot;
        if (o.IsDestroyed) Flag(b, o);
    }
}
