using Starsign.Engine.Resources;
namespace Starsign.Game.Scene;

/// <summary>
/// The pictures and sounds the scene puts on its objects, loaded through the world's resource
/// chain. A path nobody serves is a fault of the scene and stops the build; every path asked
/// for is remembered so the scene's whole list of resources can be checked.
/// </summary>
public sealed class SceneAssets
{
    private readonly ResourceLibrary library;
    private readonly HashSet<string> spritePaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> soundPaths = new(StringComparer.Ordinal);

    public SceneAssets(ResourceLibrary library) => this.library = library;

    public IReadOnlyCollection<string> SpritePaths => spritePaths;
    public IReadOnlyCollection<string> SoundPaths => soundPaths;

    public Sprite Sprite(string path)
    {
        spritePaths.Add(path);
        return library.LoadSprite(path);
    }

    public SoundClip Sound(string path)
    {
        soundPaths.Add(path);
        return library.LoadSound(path);
    }

    /// <summary>Marks a path the behaviours load by themselves at run time, so it is checked too.</summary>
    public void Expect(string spritePath) => spritePaths.Add(spritePath);
}
