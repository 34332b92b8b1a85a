namespace Starsign.Engine;

/// <summary>
/// Lookups by exact name and by tag, in creation order. Destroyed and inactive objects are
/// skipped at lookup; destroyed ones leave the lists at the end of the frame.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    private bool dirty;

    public void Add(SceneObject o)
    {
        Insert(byName, o.Name, o);
        Insert(byTag, o.Tag, o);
    }

    public void Renamed(SceneObject o, string oldName)
    {
        if (byName.TryGetValue(oldName, out var l)) l.Remove(o);
        Insert(byName, o.Name, o);
    }

    public void Retagged(SceneObject o, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var l)) l.Remove(o);
        Insert(byTag, o.Tag, o);
    }

    public void MarkDirty() => dirty = true;

    public SceneObject? FindByName(string name) => First(byName, name);

    public SceneObject? FindByTag(string tag) => First(byTag, tag);

    public void AllByTag(string tag, List<SceneObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.ActiveInHierarchy) into.Add(o);
    }

    public int CountByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list)
            if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Drops destroyed objects; called once at the end of a frame that destroyed any.</summary>
    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        foreach (var l in byName.Values) l.RemoveAll(static o => o.IsDestroyed);
        foreach (var l in byTag.Values) l.RemoveAll(static o => o.IsDestroyed);
    }

    private static SceneObject? First(Dictionary<string, List<SceneObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    private static void Insert(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>();
        // Keep creation order even when an older object is renamed into the list.
        int i = list.Count;
        while (i > 0 && list[i - 1].Serial > o.Serial) i--;
        list.Insert(i, o);
    }
}
