using Starsign.Engine;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;
using Starsign.Game.Scene;

namespace Starsign.Game;

/// <summary>Puts the game into a world: its pictures, its sounds and its one scene.</summary>
public static class StarsignGame
{
    public const string FirstScene = SampleScene.Name;

    /// <summary>
    /// The generated art and sound go last in the resource chain, so files the program puts
    /// in front of them (an assets folder) replace them.
    /// </summary>
    public static void Install(World world)
    {
        world.Resources.Add(new GeneratedArt());
        world.Resources.Add(new GeneratedSound());
        world.Scenes.Register(SampleScene.Name, SampleScene.Build);
    }
}
