using System.Collections.Concurrent;
using Starsign.Engine.Resources;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;

namespace Starsign.Game.Balance;

/// <summary>
/// The generated pictures and sounds, made once and handed to every world of a batch: they are
/// the same on every load, and the music alone takes seconds to make.
/// </summary>
public sealed class SharedArt : IResourceProvider
{
    private readonly GeneratedArt art = new();
    private readonly GeneratedSound sound = new();
    private readonly ConcurrentDictionary<string, Sprite?> sprites = new();
    private readonly ConcurrentDictionary<string, SoundClip?> sounds = new();

    public Sprite? LoadSprite(string path) => sprites.GetOrAdd(path, art.LoadSprite);

    public SoundClip? LoadSound(string path) => sounds.GetOrAdd(path, sound.LoadSound);
}
