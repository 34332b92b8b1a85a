namespace Starsign.Engine.Resources;

/// <summary>
/// Sprites and sounds by path ("Sprites/meteoro"). Providers are asked in order; the first answer
/// wins and is kept, so a file an artist drops in the assets folder replaces the generated picture.
/// The name of what comes back is always the last segment of its path.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly List<IResourceProvider> providers = new();
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> sounds = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public ResourceLibrary(params IResourceProvider[] chain) => providers.AddRange(chain);

    /// <summary>Adds a provider at the end of the chain (lowest priority).</summary>
    public void Add(IResourceProvider provider) => providers.Add(provider);

    /// <summary>Adds a provider at the front of the chain (highest priority).</summary>
    public void AddFirst(IResourceProvider provider) => providers.Insert(0, provider);

    public static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The sprite at this path; a missing resource is a fault of the scene.</summary>
    public Sprite LoadSprite(string path) =>
        TryLoadSprite(path) ?? throw new KeyNotFoundException($"no sprite at '{path}'");

    public SoundClip LoadSound(string path) =>
        TryLoadSound(path) ?? throw new KeyNotFoundException($"no sound at '{path}'");

    public Sprite? TryLoadSprite(string path) =>
        TryLoad(path, sprites, static (p, at) => p.LoadSprite(at), static (s, name) => s.WithName(name));

    public SoundClip? TryLoadSound(string path) =>
        TryLoad(path, sounds, static (p, at) => p.LoadSound(at), static (c, name) => c.WithName(name));

    // The first provider that knows the path wins; what it gives is named after the path and kept.
    private T? TryLoad<T>(string path, Dictionary<string, T> cache, Func<IResourceProvider, string, T?> fetch, Func<T, string, T> rename)
        where T : class
    {
        lock (gate)
            if (cache.TryGetValue(path, out var hit)) return hit;
        foreach (var p in providers)
        {
            if (fetch(p, path) is not { } found) continue;
            found = rename(found, NameOf(path));
            lock (gate) return cache.TryAdd(path, found) ? found : cache[path];
        }
        return null;
    }
}
