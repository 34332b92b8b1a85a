namespace Starsign.Engine.Resources;

/// <summary>
/// Put first in the chain when nothing will ever be heard (headless): every sound is an empty
/// clip under its own name, so no music or effect is composed or read for nothing.
/// </summary>
public sealed class SilentSounds : IResourceProvider
{
    private static readonly short[] Nothing = [];

    public Sprite? LoadSprite(string path) => null;

    public SoundClip? LoadSound(string path) => new(ResourceLibrary.NameOf(path), 44100, 1, Nothing);
}
