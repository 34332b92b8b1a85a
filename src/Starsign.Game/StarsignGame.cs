using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;
using Starsign.Game.Scene;

namespace Starsign.Game;

/// <summary>Puts the game into a world: its pictures, its sounds and its one scene.</summary>
public static class StarsignGame
{
    public const string FirstScene = SceneContract.Scene;

    /// <summary>
    /// The generated art and sound go last in the resource chain, so files the program puts
    /// in front of them (an assets folder) replace them.
    /// </summary>
    public static void Install(World world)
    {
        world.Resources.Add(new GeneratedArt());
        world.Resources.Add(new GeneratedSound());
        world.Scenes.Register(SceneContract.Scene, SampleScene.Build);
    }

    /// <summary>Every picture, then the sounds in the background: for callers that do not open a window.</summary>
    public static void Preload(World world)
    {
        PreloadPictures(world);
        StartSounds(world);
    }

    /// <summary>
    /// Makes every picture of the game at once, spread over the machine's cores, so the scene finds
    /// them ready and the first frame comes sooner than if each were made on demand.
    /// </summary>
    public static void PreloadPictures(World world)
    {
        var library = world.Resources;
        var work = new List<Action>();
        foreach (var path in ArtPaths.All) work.Add(() => library.TryLoadSprite(path));
        Parallel.ForEach(work, static w => w());
    }

    /// <summary>
    /// Starts making the sounds in the background, the long music first; one played before it is
    /// made starts once it is, and is never made on the game thread. The window calls this once
    /// its first frame is drawn: made earlier, the sounds take the cores that opening the window
    /// needs.
    /// </summary>
    public static void StartSounds(World world)
    {
        var library = world.Resources;
        foreach (var path in SoundPaths.Generated.OrderByDescending(p => p.StartsWith("Sounds/Music/", StringComparison.Ordinal)))
            library.TryLoadSound(path)?.ReadyOrMaking();
    }
}
