/*
 * Loads each generated sound path in a headless world and expects an empty clip named after the
 * path, then checks that sprites and the first scene still load.
 */
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Art.Sound;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Sound;

public class SilentSoundsTests
{
    [Fact]
    public void Headless_every_sound_is_an_empty_clip_under_its_name_and_pictures_are_still_made()
    {
        var world = new World(new MemorySettings(), 1);
        StarsignGame.Install(world);
        // Goes in front of what Install set up, so sounds are answered here while sprite requests
        // still reach the others.
        world.Resources.AddFirst(new SilentSounds());
        foreach (var path in SoundPaths.Generated)
        {
            var clip = world.Resources.LoadSound(path);
            Assert.Empty(clip.Samples);
            Assert.Equal(ResourceLibrary.NameOf(path), clip.Name);
        }
        Assert.True(world.Resources.LoadSprite("Sprites/meteoro").Width > 0);
        world.LoadSceneNow(StarsignGame.FirstScene);
        Assert.NotNull(world.Find(Names.AudioManager));
    }
}
