namespace Starsign.Engine.Scene;

/// <summary>Scenes are built by code: a name maps to a builder that makes the scene's objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<World> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException($"no scene named '{name}'");
}
