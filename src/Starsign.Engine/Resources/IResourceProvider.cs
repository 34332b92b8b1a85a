namespace Starsign.Engine.Resources;

/// <summary>
/// One link of the resource chain. A provider answers null for a path it does not know;
/// the chain then asks the next one.
/// </summary>
public interface IResourceProvider
{
    Sprite? LoadSprite(string path);
    SoundClip? LoadSound(string path);
}
